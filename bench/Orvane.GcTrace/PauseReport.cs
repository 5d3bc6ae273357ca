using System.Globalization;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Analysis;
using Microsoft.Diagnostics.Tracing.Analysis.GC;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Orvane.GcTrace;

/// <summary>
/// Every blocking collection of the trace: its pause and suspension, what each heap marked from which roots and how
/// long it took, what survived and was promoted per generation, and how long the collector's threads waited for each
/// other at every join (a thread that reaches a join late holds all the others there).
/// </summary>
internal static class PauseReport
{
    public static void Print(string file, int minMs, TextWriter output)
    {
        var joins = new JoinLog();
        using var source = new EventPipeEventSource(file);
        source.NeedLoadedDotNetRuntimes();
        source.Clr.GCJoin += joins.Add;
        source.Process();

        foreach (TraceProcess process in source.Processes())
        {
            TraceLoadedDotNetRuntime? runtime = process.LoadedDotNetRuntime();
            if (runtime == null || runtime.GC.GCs.Count == 0)
            {
                continue;
            }

            output.WriteLine(F($"process {process.ProcessID} {process.Name}: {runtime.GC.GCs.Count} collections"));
            foreach (TraceGC gc in runtime.GC.GCs)
            {
                PrintOne(gc, joins, minMs, output);
            }
        }
    }

    private static void PrintOne(TraceGC gc, JoinLog joins, int minMs, TextWriter output)
    {
        if (gc.PauseDurationMSec < minMs)
        {
            return;
        }

        output.WriteLine();
        output.WriteLine(F(
            $"gc {gc.Number} gen {gc.Generation} {gc.Type} {gc.Reason} at {gc.StartRelativeMSec / 1000:F2} s: pause {gc.PauseDurationMSec:F1} ms (suspend {gc.SuspendDurationMSec:F1}), heap {gc.HeapSizeBeforeMB:F0} -> {gc.HeapSizeAfterMB:F0} MB, promoted {gc.PromotedMB:F1} MB, heaps {gc.HeapCount}, pinned objects {gc.HeapStats?.PinnedObjectCount ?? 0}, GC handles {gc.HeapStats?.GCHandleCount ?? 0}, sink blocks {gc.HeapStats?.SinkBlockCount ?? 0}"));
        for (int gen = 0; gen <= 2; gen++)
        {
            var g = (Gens)gen;
            output.WriteLine(F(
                $"  gen {gen}: before {gc.GenSizeBeforeMB[gen]:F1} MB, after {gc.GenSizeAfterMB(g):F1} MB, promoted out {gc.GenPromotedMB(g):F1} MB, survival {gc.SurvivalPercent(g):F1} %, fragmentation after {gc.GenFragmentationMB(g):F1} MB"));
        }

        PrintMarks(gc, output);
        PrintHeaps(gc, output);
        joins.Print(gc, output);
    }

    private static void PrintMarks(TraceGC gc, TextWriter output)
    {
        if (gc.PerHeapMarkTimes == null || gc.PerHeapMarkTimes.Count == 0)
        {
            output.WriteLine("  no mark events (the trace needs the GC keyword at verbose level)");
            return;
        }

        var kinds = Enum.GetValues<MarkRootType>();
        output.WriteLine("  mark ms / MB promoted by root, per heap:");
        foreach (KeyValuePair<int, MarkInfo> heap in gc.PerHeapMarkTimes.OrderBy(h => h.Key))
        {
            var line = new System.Text.StringBuilder(F($"    heap {heap.Key,2}:"));
            double total = 0;
            foreach (MarkRootType kind in kinds)
            {
                int i = (int)kind;
                if (i >= heap.Value.MarkTimes.Length)
                {
                    continue;
                }

                double ms = heap.Value.MarkTimes[i];
                double mb = heap.Value.MarkPromoted[i] / 1e6;
                total += ms;
                if (ms >= 0.05 || mb >= 0.05)
                {
                    line.Append(F($" {kind} {ms:F1}/{mb:F1}"));
                }
            }

            line.Append(F($"; marked in {total:F1} ms"));
            output.WriteLine(line.ToString());
        }
    }

    private static void PrintHeaps(TraceGC gc, TextWriter output)
    {
        if (gc.PerHeapHistories == null || gc.PerHeapHistories.Count == 0)
        {
            return;
        }

        output.WriteLine("  per heap: gen0 before -> gen0 and gen1 after (MB), survivors in by gen, budget of gen 0 (MB):");
        for (int h = 0; h < gc.PerHeapHistories.Count; h++)
        {
            GCPerHeapHistory history = gc.PerHeapHistories[h];
            GCPerHeapHistoryGenData g0 = history.GenData[0];
            GCPerHeapHistoryGenData g1 = history.GenData[1];
            GCPerHeapHistoryGenData g2 = history.GenData[2];
            output.WriteLine(F(
                $"    heap {h,2}: gen0 {g0.SizeBefore / 1e6:F1} -> {g0.SizeAfter / 1e6:F1}, gen1 {g1.SizeBefore / 1e6:F1} -> {g1.SizeAfter / 1e6:F1}, in gen1 {g1.In / 1e6:F1} gen2 {g2.In / 1e6:F1}, pinned surv gen0 {g0.PinnedSurv / 1e6:F2} gen1 {g1.PinnedSurv / 1e6:F2}, budget {g0.Budget / 1e6:F1}"));
        }
    }

    internal static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>The collector threads' joins, kept per collection by the time they happen.</summary>
    private sealed class JoinLog
    {
        private readonly List<(double At, int Heap, int Time, int Type, int Id)> _events = new();

        public void Add(GCJoinTraceData data) =>
            _events.Add((data.TimeStampRelativeMSec, data.Heap, (int)data.JoinTime, (int)data.JoinType, data.GCID));

        /// <summary>
        /// For each join of the collection in order: when the first and the last heap reached it (ms after the pause
        /// began), which heap came last, and the heaps' summed wait there.
        /// </summary>
        public void Print(TraceGC gc, TextWriter output)
        {
            double from = gc.PauseStartRelativeMSec;
            double to = from + gc.PauseDurationMSec;
            var inside = _events.Where(e => e.At >= from && e.At <= to).ToList();
            if (inside.Count == 0)
            {
                return;
            }

            output.WriteLine("  joins (id: first .. last heap's arrival in ms after the pause began, the last heap, the others' summed wait ms):");
            var line = new System.Text.StringBuilder("   ");
            int printed = 0;
            foreach (List<(double At, int Heap, int Id)> join in Group(inside, gc.HeapCount))
            {
                double first = join.Min(a => a.At);
                (double lastAt, int lastHeap, int id) = join.MaxBy(a => a.At);
                double waited = join.Sum(a => lastAt - a.At);
                line.Append(F($" [{id}: {first - from:F1}..{lastAt - from:F1}, h{lastHeap}, {waited:F1}]"));
                if (++printed % 6 == 0)
                {
                    output.WriteLine(line.ToString());
                    line.Clear().Append("   ");
                }
            }

            if (line.Length > 3)
            {
                output.WriteLine(line.ToString());
            }
        }

        /// <summary>
        /// The heaps' arrivals grouped into joins: every heap passes the joins of a collection in the same order, so
        /// the arrivals of one join id make one join until a heap arrives at that id again (or all heaps have come).
        /// </summary>
        private static List<List<(double At, int Heap, int Id)>> Group(List<(double At, int Heap, int Time, int Type, int Id)> events, int heaps)
        {
            var joins = new List<List<(double At, int Heap, int Id)>>();
            var open = new Dictionary<int, List<(double At, int Heap, int Id)>>();
            foreach (var e in events)
            {
                if (e.Time != 0 || (e.Type != 0 && e.Type != 1))
                {
                    continue;
                }

                if (!open.TryGetValue(e.Id, out var join) || join.Exists(a => a.Heap == e.Heap) || join.Count >= heaps)
                {
                    join = new List<(double At, int Heap, int Id)>();
                    open[e.Id] = join;
                    joins.Add(join);
                }

                join.Add((e.At, e.Heap, e.Id));
            }

            return joins;
        }
    }
}
