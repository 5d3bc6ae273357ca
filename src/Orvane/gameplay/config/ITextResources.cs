namespace Orvane.Gameplay.Config;

/// <summary>Finds text resources by path ("Configs/gameworld"), the way the engine does.</summary>
public interface ITextResources
{
    /// <summary>The resource at that path, or null when there is none.</summary>
    TextResource? Load(string path);
}
