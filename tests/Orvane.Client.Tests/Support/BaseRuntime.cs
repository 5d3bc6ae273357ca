namespace Orvane.Client.Tests.Support;

/// <summary>
/// A .NET root that holds the host and the base runtime (Microsoft.NETCore.App) and nothing else, as a player's
/// machine may: no ASP.NET Core. The host is a copy, as it looks for the runtimes beside its own real path;
/// the runtime and the host resolver are links to those this test runs on.
/// </summary>
internal static class BaseRuntime
{
    private const string PREFIX = "orvane-base-runtime-";
    private static readonly Lazy<string> _host = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The <c>dotnet</c> host of that root.</summary>
    public static string Host => _host.Value;

    private static string Make()
    {
        // .../shared/Microsoft.NETCore.App/<version>/System.Private.CoreLib.dll
        var version = new DirectoryInfo(Path.GetDirectoryName(typeof(object).Assembly.Location)!);
        DirectoryInfo runtimes = version.Parent!;
        DirectoryInfo root = runtimes.Parent!.Parent!;
        RemoveLeftOvers(runtimes.Name);
        string folder = Path.Combine(Path.GetTempPath(), PREFIX + Environment.ProcessId);
        string fxr = Path.Combine(folder, "host", "fxr");
        string shared = Path.Combine(folder, "shared", runtimes.Name);
        Remove(folder, fxr, shared);
        Directory.CreateDirectory(Path.GetDirectoryName(fxr)!);
        Directory.CreateDirectory(Path.GetDirectoryName(shared)!);
        string host = Path.Combine(folder, "dotnet");
        File.Copy(Path.Combine(root.FullName, "dotnet"), host);
        Directory.CreateSymbolicLink(fxr, Path.Combine(root.FullName, "host", "fxr"));
        Directory.CreateSymbolicLink(shared, runtimes.FullName);
        return host;
    }

    /// <summary>The test host ends without running exit handlers, so each run removes the roots of runs that are gone.</summary>
    private static void RemoveLeftOvers(string runtimeName)
    {
        foreach (string folder in Directory.EnumerateDirectories(Path.GetTempPath(), PREFIX + "*"))
        {
            if (!int.TryParse(Path.GetFileName(folder).AsSpan(PREFIX.Length), out int pid) || IsRunning(pid))
            {
                continue;
            }

            try
            {
                Remove(folder, Path.Combine(folder, "host", "fxr"), Path.Combine(folder, "shared", runtimeName));
            }
            catch (IOException)
            {
                // Another test process is removing it too.
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Remove(string folder, string fxr, string shared)
    {
        // The links go first and alone, so nothing behind them is touched.
        foreach (string link in new[] { fxr, shared })
        {
            if (Directory.Exists(link) || File.Exists(link))
            {
                Directory.Delete(link);
            }
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }
}
