namespace Orvane.Client;

/// <summary>Holds the client application of this process.</summary>
public static class Launcher
{
    public static ClientApplication? ClientApplication { get; private set; }

    /// <summary>Starts the client application; a second call does nothing (the managers register once per process).</summary>
    public static void Start()
    {
        if (ClientApplication != null)
        {
            return;
        }

        ClientApplication = ClientApplication.Instance;
        ClientApplication.Start();
    }
}
