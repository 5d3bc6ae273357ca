namespace Quenk.Tests.Core.Tasks;

/// <summary>
/// A kept work-owner flow runs work as setting the owner around it would: the owner reaches what the work starts,
/// the flow the run starts from is seen whole (also when runs start from another flow than the one before), and
/// after the run the owner and the flow are what they were.
/// </summary>
public class WorkOwnerFlowTests
{
    private static readonly AsyncLocal<string?> _outer = new();

    private sealed class Seen
    {
        public int Owner;
        public string? Outer;
        public int OwnerInTask;
        public string? OuterInTask;
    }

    private static readonly ContextCallback _look = static state =>
    {
        var seen = (Seen)state!;
        seen.Owner = WorkOwner.Current;
        seen.Outer = _outer.Value;
        (int owner, string? outer) = System.Threading.Tasks.Task.Run(() => (WorkOwner.Current, _outer.Value)).GetAwaiter().GetResult();
        seen.OwnerInTask = owner;
        seen.OuterInTask = outer;

        // What the work sets of the flow ends with it.
        _outer.Value = "changed inside";
    };

    [Fact]
    public void Runs_see_their_owner_and_their_flow_and_leave_both_as_they_were()
    {
        var flow = new WorkOwner.Flow(42);
        var seen = new List<Seen>();
        string?[] outers = { "a", "a", "b", null, "b" };
        ExecutionContext.Run(ExecutionContext.Capture()!, _ =>
        {
            foreach (string? outer in outers)
            {
                _outer.Value = outer;
                using (WorkOwner.Enter(7))
                {
                    var one = new Seen();
                    flow.Run(_look, one);
                    seen.Add(one);
                    Assert.Equal(7, WorkOwner.Current);
                    Assert.Equal(outer, _outer.Value);
                }
            }
        }, null);

        Assert.All(seen, s => Assert.Equal(42, s.Owner));
        Assert.All(seen, s => Assert.Equal(42, s.OwnerInTask));
        Assert.Equal(outers, seen.Select(s => s.Outer));
        Assert.Equal(outers, seen.Select(s => s.OuterInTask));
    }

    [Fact]
    public void Runs_from_one_flow_on_several_threads_each_see_the_owner()
    {
        var flow = new WorkOwner.Flow(9);
        _outer.Value = "shared";
        ExecutionContext from = ExecutionContext.Capture()!;
        Seen[] seen = Enumerable.Range(0, 8).Select(_ => new Seen()).ToArray();
        Parallel.For(0, seen.Length, i => ExecutionContext.Run(from, s => flow.Run(_look, s), seen[i]));

        Assert.All(seen, s => Assert.Equal((9, "shared", 9, "shared"), (s.Owner, s.Outer, s.OwnerInTask, s.OuterInTask)));
    }
}
