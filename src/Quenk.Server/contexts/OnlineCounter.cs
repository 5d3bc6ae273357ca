namespace Quenk.Server.Context;

/// <summary>Online counts of the running contexts.</summary>
public static class OnlineCounter
{
    public sealed class Model
    {
        /// <summary>Peers in all contexts.</summary>
        public int Total { get; set; }

        /// <summary>Peers per context class name.</summary>
        public Dictionary<string, int> Context { get; } = new();
    }
}
