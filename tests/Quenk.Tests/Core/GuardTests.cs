/*
 * Raises delegates of no, one and two arguments through Guard.RaiseEach and checks that a throwing
 * subscriber neither stops the ones after it nor reaches the caller. The subscribers share Call,
 * which notes the call and then throws if its index is marked, while LogCapture gathers the error
 * lines.
 */
namespace Quenk.Tests.Core;

public class GuardTests
{
    // Which of three subscribers throw: every one is called, in subscription order, and each throw is one error line.
    public static TheoryData<bool[]> Throwers => new()
    {
        new[] { false, false, false },
        new[] { true, false, false },
        new[] { false, true, false },
        new[] { false, false, true },
        new[] { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Throwers))]
    public void Every_subscriber_is_called_in_order_and_each_that_throws_is_reported_once(bool[] throws)
    {
        using var log = LogCapture.Begin().Expect("raise test: ");
        var called = new List<string>();
        Action? none = null;
        Action<int>? one = null;
        Action<int, string>? two = null;
        for (int i = 0; i < throws.Length; i++)
        {
            // A fresh copy per turn, because lambdas capture the variable: sharing i, they would
            // all see 3 when raised and index past the end of throws.
            int at = i;
            none += () => Call(called, throws, at, "none " + at);
            one += a => Call(called, throws, at, "one " + at + " " + a);
            two += (a, b) => Call(called, throws, at, "two " + at + " " + a + b);
        }

        Guard.RaiseEach(none, "raise test");
        Guard.RaiseEach(one, 7, "raise test");
        Guard.RaiseEach(two, 7, "x", "raise test");

        Assert.Equal(
            new[] { "none 0", "none 1", "none 2", "one 0 7", "one 1 7", "one 2 7", "two 0 7x", "two 1 7x", "two 2 7x" },
            called);
        int thrown = throws.Count(t => t);
        // A marked index throws once in each of the three delegates, so one thrower gives 3 lines
        // and three give 9.
        Assert.Equal(3 * thrown, log.Count(Log.Level.Error));
        Assert.All(log.Lines, l => Assert.StartsWith("raise test: System.InvalidOperationException: subscriber ", l.Message));
    }

    [Fact]
    public void Raising_no_subscriber_calls_nothing_and_logs_nothing()
    {
        using var log = LogCapture.Begin();
        Guard.RaiseEach(null, "raise test");
        Guard.RaiseEach<int>(null, 1, "raise test");
        Guard.RaiseEach<int, int>(null, 1, 2, "raise test");
        Assert.Empty(log.Lines);
    }

    private static void Call(List<string> called, bool[] throws, int at, string what)
    {
        // Noted before the throw, so the list also shows the subscribers that fail.
        called.Add(what);
        if (throws[at])
        {
            throw new InvalidOperationException("subscriber " + at);
        }
    }
}
