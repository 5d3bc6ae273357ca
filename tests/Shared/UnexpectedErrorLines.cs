using System.Reflection;
using Xunit.Sdk;
using Xunit.v3;

[assembly: Quenk.Testing.UnexpectedErrorLinesFailTests]

namespace Quenk.Testing;

/// <summary>
/// Fails every test of the assembly during which an error line (an error or a failed assert) was logged that the
/// test did not expect. A test expects a line by capturing it in the flow that logs it (threads started inside a
/// capture belong to it) and saying so: <c>log.Expect("text")</c> before, or <c>log.Contains("text", Log.Level.Error)</c>
/// or <c>log.Count(Log.Level.Error)</c> in its checks.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class UnexpectedErrorLinesFailTestsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest, IXunitTest test) => ErrorLineWatch.BeginTest(methodUnderTest);

    public override void After(MethodInfo methodUnderTest, IXunitTest test) => ErrorLineWatch.EndTest(methodUnderTest);
}

/// <summary>
/// Collects the unexpected error lines of each running test. A line logged in a test's own flow (its method, the
/// threads, timers and tasks it starts) belongs to that test; a line from a thread outside every test's flow (one
/// started by a test class's constructor or a shared fixture) belongs to every test running at the time.
/// </summary>
internal static class ErrorLineWatch
{
    private static readonly AsyncLocal<TestLines?> _current = new();
    private static readonly object _lock = new();
    private static readonly HashSet<TestLines> _running = new();

    static ErrorLineWatch()
    {
        Log.SetObserver(OnLine);
    }

    public static void BeginTest(MethodInfo method)
    {
        var test = new TestLines(method.DeclaringType?.Name + "." + method.Name);
        _current.Value = test;
        lock (_lock)
        {
            _running.Add(test);
        }
    }

    public static void EndTest(MethodInfo method)
    {
        TestLines? test = _current.Value;
        _current.Value = null;
        if (test == null)
        {
            return;
        }

        lock (_lock)
        {
            _running.Remove(test);
            test.Ended = true;
        }

        string? failure = test.Failure();
        if (failure != null)
        {
            throw new XunitException(failure);
        }
    }

    private static void OnLine(Log.Level level, Log.Type type, string message, LogCapture? capture)
    {
        if (level != Log.Level.Error)
        {
            return;
        }

        var line = new ErrorLine(message, capture);
        TestLines? own = _current.Value;
        lock (_lock)
        {
            if (own != null)
            {
                if (!own.Ended)
                {
                    own.Own.Add(line);
                }

                return;
            }

            foreach (TestLines test in _running)
            {
                test.Foreign.Add(line);
            }
        }
    }

    private sealed class TestLines
    {
        public TestLines(string name)
        {
            Name = name;
        }

        public string Name { get; }

        public bool Ended { get; set; }

        public List<ErrorLine> Own { get; } = new();

        public List<ErrorLine> Foreign { get; } = new();

        public string? Failure()
        {
            // Checked at the end: a test may acknowledge a line after it was logged, by asserting it.
            List<ErrorLine> own, foreign;
            lock (_lock)
            {
                own = Own.FindAll(l => !l.IsAcknowledged);
                foreign = Foreign.FindAll(l => !l.IsAcknowledged);
            }

            if (own.Count == 0 && foreign.Count == 0)
            {
                return null;
            }

            var text = new System.Text.StringBuilder();
            text.Append(Name).Append(" logged error lines it did not expect (capture them and say so: LogCapture.Expect or Contains):");
            foreach (ErrorLine line in own)
            {
                text.AppendLine().Append("  ").Append(line.Message);
            }

            foreach (ErrorLine line in foreign)
            {
                text.AppendLine().Append("  (from a thread outside any test's flow) ").Append(line.Message);
            }

            return text.ToString();
        }
    }
}

/// <summary>An error line and the capture of the flow that logged it.</summary>
internal readonly record struct ErrorLine(string Message, LogCapture? Capture)
{
    public bool IsAcknowledged => Capture != null && Capture.Acknowledges(Message);
}
