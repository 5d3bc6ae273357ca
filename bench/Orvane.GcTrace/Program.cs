using System.Globalization;
using Orvane.GcTrace;

// Reads a trace of the server taken with dotnet-trace and prints what its collections were made of
// (`pauses`, the runtime's GC events at verbose level) or who allocated what (`allocations`, the sampled
// allocation events with their stacks).
if (args.Length < 2 || (args[0] != "pauses" && args[0] != "allocations"))
{
    Console.Error.WriteLine("usage: Orvane.GcTrace pauses FILE.nettrace [--min-ms N]");
    Console.Error.WriteLine("       Orvane.GcTrace allocations FILE.nettrace [--top N] [--frames N] [--root METHOD-PREFIX] [--packages] [--groups]");
    Console.Error.WriteLine();
    Console.Error.WriteLine("--groups sums the sampled bytes (MB/s) into these groups, each with its --top largest sites (5 by default);");
    Console.Error.WriteLine("a stack goes to the first group, in this order, whose rule it meets:");
    foreach (AllocationGroups.Group group in AllocationGroups.All)
    {
        Console.Error.WriteLine($"  {group.Name}: {group.Rule}");
        string where = group.How == AllocationGroups.Match.Anywhere
            ? "a frame of"
            : "before any frame of ours" + (group.Through != null ? " but " + string.Join(", ", group.Through) : "") + ", a frame of";
        Console.Error.WriteLine($"    {where}: {string.Join(", ", group.Frames)}");
    }

    Console.Error.WriteLine($"  {AllocationGroups.OTHER}: every other stack");
    return 2;
}

string file = args[1];
int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

if (args[0] == "pauses")
{
    PauseReport.Print(file, Option("--min-ms", 0), Console.Out);
}
else
{
    int rootAt = Array.IndexOf(args, "--root");
    string? root = rootAt >= 0 && rootAt + 1 < args.Length ? args[rootAt + 1] : null;
    bool groups = Array.IndexOf(args, "--groups") >= 0;
    AllocationReport.Print(file, Option("--top", groups ? 5 : 40), Option("--frames", groups ? 3 : 1), root, Array.IndexOf(args, "--packages") >= 0, groups, Console.Out);
}

return 0;
