namespace Orvane.Client.ConnectionState;

/// <summary>The step of the connection chain.</summary>
public enum StateType
{
    None = 0,
    ServerSelection = 1,
    Authorization = 2,
    Connection = 3,
    Disconnect = 4,
}

/// <summary>Marks an episode of the connection chain with its step.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StateAttribute : Attribute
{
    public StateAttribute(StateType stateType)
    {
        StateType = stateType;
    }

    public StateType StateType { get; }
}
