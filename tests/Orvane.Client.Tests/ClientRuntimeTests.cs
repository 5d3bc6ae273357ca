using System.Text.Json;
using Orvane.Client.Tests.Support;

namespace Orvane.Client.Tests;

/// <summary>
/// The desktop client runs on the base .NET runtime: a player's machine has no reason to hold ASP.NET Core,
/// which only the standalone server's WebSocket listener needs. (The window tests start it on such a runtime.)
/// </summary>
public sealed class ClientRuntimeTests
{
    [Fact]
    public void The_client_program_asks_for_the_base_runtime_alone()
    {
        string folder = Path.GetDirectoryName(WindowProcess.ClientDll())!;
        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Orvane.Client.runtimeconfig.json")));
        JsonElement options = config.RootElement.GetProperty("runtimeOptions");
        List<string> frameworks = options.TryGetProperty("frameworks", out JsonElement list)
            ? list.EnumerateArray().Select(f => f.GetProperty("name").GetString()!).ToList()
            : new List<string> { options.GetProperty("framework").GetProperty("name").GetString()! };

        Assert.Equal(new[] { "Microsoft.NETCore.App" }, frameworks);
        string deps = File.ReadAllText(Path.Combine(folder, "Orvane.Client.deps.json"));
        Assert.DoesNotContain("Microsoft.AspNetCore", deps, StringComparison.Ordinal);
        Assert.DoesNotContain("Quenk.Server.Web", deps, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "Quenk.Server.Web.dll")), "the WebSocket listener's assembly is beside the client");
    }
}
