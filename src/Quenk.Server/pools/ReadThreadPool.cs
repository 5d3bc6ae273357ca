namespace Quenk.Server.Network;

/// <summary>The read pool of the running network engine.</summary>
public static class ReadThreadPool
{
    public static bool AddOperation(int index, Action operation)
    {
        BaseThreadPool? pool = ServerThreads.Current?.ReadPool;
        if (pool == null)
        {
            Log.Error("Configurate ThreadPool first");
            return false;
        }

        return pool.AddOperation(index, operation);
    }
}
