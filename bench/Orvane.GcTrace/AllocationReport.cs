using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Orvane.GcTrace;

/// <summary>
/// The sampled allocations (one event per 100 KB or so a heap hands out, with the type of the object that crossed the
/// mark and its stack), summed by the type and the first frames of our own code on the stack (the game's and the
/// framework's namespaces), or of the package that made it when none of ours is on it. With packages, the frames of
/// the packages and the runtime count too: they tell which of a package's paths below our call made the object. With
/// groups, summed into the groups of <see cref="AllocationGroups"/> instead, each with its largest sites.
/// </summary>
internal static class AllocationReport
{
    public static void Print(string file, int top, int frames, string? root, bool packages, bool groups, TextWriter output)
    {
        // The converted form (FILE.nettrace.etlx, left beside the trace by an earlier read) is read as it is.
        string etlx = file.EndsWith(".etlx", StringComparison.OrdinalIgnoreCase)
            ? file
            : TraceLog.CreateFromEventPipeDataFile(file, null, new TraceLogOptions { ContinueOnError = true });
        using var log = new TraceLog(etlx);
        var bySite = new Dictionary<string, double>();
        var byType = new Dictionary<string, double>();
        var byGroup = new double[AllocationGroups.All.Count + 1];
        var groupSites = new Dictionary<string, double>[AllocationGroups.All.Count + 1];
        for (int g = 0; g < groupSites.Length; g++)
        {
            groupSites[g] = new Dictionary<string, double>();
        }

        var stackFrames = new List<string>();
        double total = 0;
        double first = double.NaN;
        double last = 0;
        foreach (TraceEvent e in log.Events)
        {
            if (e is not GCAllocationTickTraceData tick)
            {
                continue;
            }

            if (double.IsNaN(first))
            {
                first = e.TimeStampRelativeMSec;
            }

            last = e.TimeStampRelativeMSec;
            TraceCallStack? stack = e.CallStack();
            if (root != null && !Contains(stack, root))
            {
                continue;
            }

            double bytes = tick.AllocationAmount64;
            total += bytes;
            string type = tick.TypeName ?? "?";
            string site = Site(stack, frames, packages) + "  <" + type + ">";
            if (groups)
            {
                int group = AllocationGroups.Classify(Frames(stack, stackFrames));
                byGroup[group] += bytes;
                Add(groupSites[group], site, bytes);
                continue;
            }

            Add(byType, type, bytes);
            Add(bySite, site, bytes);
        }

        double seconds = Math.Max(0.001, (last - first) / 1000);
        output.WriteLine(PauseReport.F($"sampled {total / 1e6:F1} MB over {seconds:F1} s: {total / 1e6 / seconds:F2} MB/s"));
        if (groups)
        {
            PrintGroups(byGroup, groupSites, seconds, top, output);
            return;
        }
        output.WriteLine();
        output.WriteLine("by type (MB/s):");
        foreach (KeyValuePair<string, double> entry in byType.OrderByDescending(e => e.Value).Take(top))
        {
            output.WriteLine(PauseReport.F($"  {entry.Value / 1e6 / seconds,7:F2}  {entry.Key}"));
        }

        output.WriteLine();
        output.WriteLine("by site (MB/s; our first frames, else the outermost package frame):");
        foreach (KeyValuePair<string, double> entry in bySite.OrderByDescending(e => e.Value).Take(top))
        {
            output.WriteLine(PauseReport.F($"  {entry.Value / 1e6 / seconds,7:F2}  {entry.Key}"));
        }
    }

    private static void PrintGroups(double[] byGroup, Dictionary<string, double>[] sites, double seconds, int top, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("by group (MB/s; each stack in the first group whose rule it meets, in this order):");
        for (int g = 0; g < byGroup.Length; g++)
        {
            output.WriteLine(PauseReport.F($"  {byGroup[g] / 1e6 / seconds,7:F2}  {AllocationGroups.NameOf(g)}"));
        }

        for (int g = 0; g < byGroup.Length; g++)
        {
            output.WriteLine();
            output.WriteLine(PauseReport.F($"{AllocationGroups.NameOf(g)}: {byGroup[g] / 1e6 / seconds:F2} MB/s, its largest sites:"));
            foreach (KeyValuePair<string, double> entry in sites[g].OrderByDescending(e => e.Value).Take(top))
            {
                output.WriteLine(PauseReport.F($"  {entry.Value / 1e6 / seconds,7:F2}  {entry.Key}"));
            }
        }
    }

    /// <summary>The stack's method names, the allocating frame first, into <paramref name="names"/> (cleared first).</summary>
    private static List<string> Frames(TraceCallStack? stack, List<string> names)
    {
        names.Clear();
        for (TraceCallStack? frame = stack; frame != null; frame = frame.Caller)
        {
            string name = frame.CodeAddress.FullMethodName;
            if (!string.IsNullOrEmpty(name))
            {
                names.Add(name);
            }
        }

        return names;
    }

    /// <summary>True when a frame of the stack is a method whose full name starts with <paramref name="prefix"/>.</summary>
    private static bool Contains(TraceCallStack? stack, string prefix)
    {
        for (TraceCallStack? frame = stack; frame != null; frame = frame.Caller)
        {
            if (frame.CodeAddress.FullMethodName?.StartsWith(prefix, StringComparison.Ordinal) == true)
            {
                return true;
            }
        }

        return false;
    }

    private static void Add(Dictionary<string, double> sums, string key, double bytes) =>
        sums[key] = sums.TryGetValue(key, out double sum) ? sum + bytes : bytes;

    /// <summary>
    /// The innermost <paramref name="frames"/> frames of our code (of any code with <paramref name="packages"/>), or the
    /// innermost frame when none is ours.
    /// </summary>
    private static string Site(TraceCallStack? stack, int frames, bool packages)
    {
        var ours = new List<string>();
        string? innermost = null;
        for (TraceCallStack? frame = stack; frame != null && ours.Count < frames; frame = frame.Caller)
        {
            string name = frame.CodeAddress.FullMethodName;
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }

            innermost ??= frame.CodeAddress.ModuleName + "!" + name;
            if (packages || AllocationGroups.IsOwn(name))
            {
                ours.Add(name);
            }
        }

        return ours.Count > 0 ? string.Join(" <- ", ours) : innermost ?? "(no stack)";
    }
}
