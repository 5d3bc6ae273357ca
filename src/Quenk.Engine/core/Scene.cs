namespace Quenk.Engine;

/// <summary>A loaded scene: the root nodes made while it is active, destroyed when another scene loads.</summary>
public sealed class Scene
{
    private readonly EngineHost _host;

    internal Scene(EngineHost host, SceneDefinition definition)
    {
        _host = host;
        Definition = definition;
    }

    public SceneDefinition Definition { get; }

    public int BuildIndex => Definition.Index;

    public string Name => Definition.Name;

    /// <summary>True until another scene replaced this one.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Makes a root node of this scene.</summary>
    public Node CreateNode(string name) => _host.Scenes.CreateRoot(name, this);
}
