namespace Quenk.Server.Network;

/// <summary>The write pool of the running network engine.</summary>
public static class WriteThreadPool
{
    public static bool AddOperation(int index, Action operation)
    {
        BaseThreadPool? pool = ServerThreads.Current?.WritePool;
        if (pool == null)
        {
            Log.Error("Configurate ThreadPool first");
            return false;
        }

        return pool.AddOperation(index, operation);
    }
}
