/*
 * Sets the client up to run the game server in its own process, through the network settings and a
 * start delegate for the launcher.
 */
using Orvane.General.DB;
using Orvane.Network;
using Orvane.Server.Launcher;
using Quenk.Network.GameServer;

namespace Orvane.Client;

/// <summary>Local play (./play --local): "LOC" starts the game server inside the client, on the checkout's database.</summary>
public static class LocalPlay
{
    public static void Arm(string? databaseClientFile)
    {
        // Without a path, database stays null and no warning is logged.
        DatabaseSettings? database = databaseClientFile == null ? null : LocalDatabase.TryRead(databaseClientFile);
        if (databaseClientFile != null && database == null)
        {
            Log.Warning("No database settings in " + databaseClientFile + "; the local server uses those of server.xml");
        }

        NetworkSettings.Instance.StartInProcessServer = true;
        NetworkSettings.Instance.SetClientServerId(ServerInfo.LOCAL_ID);
        // Nothing starts here: the server starts when this delegate is called with a port.
        GameLauncher.StartLocalServer = port => LocalServer.Start(ProtocolCatalogue.Register(new NetworkOperationFactory()), port, database: database);
    }
}
