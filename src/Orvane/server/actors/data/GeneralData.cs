namespace Orvane.Server.ActorData;

/// <summary>The actor's general part; it holds only its owner.</summary>
public sealed class GeneralData
{
    public GeneralData(Actor actor)
    {
        Actor = actor;
    }

    public Actor Actor { get; }
}
