namespace Orvane.Gameplay.Environment;

/// <summary>A map object with states that clients are told about (stun walls, teleports).</summary>
public interface IVariableStatesObject
{
    byte GetState();

    int GetId();

    /// <summary>Re-sends the object's spawn together with its current state, for a world sync.</summary>
    void SyncAction(GameplayConfig.Map.ObjectsCode objectCode);
}
