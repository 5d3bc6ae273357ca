/*
 * Runs small bodies between ErrorLineWatch.BeginTest and EndTest and checks whether EndTest fails
 * them with an XunitException. An error line must fail the body unless it was named through Expect
 * or looked up by its text with Contains; a warning must not. The cases hold the bodies and their
 * verdicts, and one theory method runs them.
 */
using System.Reflection;
using Xunit.Sdk;

namespace Quenk.Tests.Core;

public class ErrorLineWatchTests
{
    public static TheoryData<string, Action, bool> Cases => new()
    {
        { "an error nobody expected", () => Log.Error("unexpected line"), true },
        { "an assert that failed", () => Log.Assert(false, "failed assert"), true },
        { "an error captured but not named", () => { using var log = LogCapture.Begin(); Log.Error("captured line"); }, true },
        { "an error named before", () => { using var log = LogCapture.Begin().Expect("named"); Log.Error("named line"); }, false },
        { "an error checked after", () => { using var log = LogCapture.Begin(); Log.Error("checked line"); _ = log.Contains("checked line", Log.Level.Error); }, false },
        { "an error another text was checked for", () => { using var log = LogCapture.Begin(); Log.Error("other line"); _ = log.Contains("elsewhere", Log.Level.Error); }, true },
        { "a warning", () => Log.Warning("just a warning"), false },
        {
            "an error on a thread started inside the capture",
            () =>
            {
                // Join keeps the thread's line inside the capture's life; without it the capture
                // could be disposed, and EndTest called, before the line is written.
                using var log = LogCapture.Begin().Expect("from a thread");
                var thread = new Thread(() => Log.Error("from a thread"));
                thread.Start();
                thread.Join();
            },
            false
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async System.Threading.Tasks.Task A_test_fails_on_an_error_line_it_did_not_expect(string what, Action body, bool fails)
    {
        MethodInfo method = typeof(ErrorLineWatchTests).GetMethod(nameof(A_test_fails_on_an_error_line_it_did_not_expect))!;

        // A test of its own in a flow of its own, so its lines never reach this one.
        string? failure = await System.Threading.Tasks.Task.Run(() =>
        {
            ErrorLineWatch.BeginTest(method);
            body();
            // Only EndTest stands inside the try, so an exception out of the body itself faults
            // the task and surfaces at the await instead of passing for the expected failure.
            try
            {
                ErrorLineWatch.EndTest(method);
                return null;
            }
            catch (XunitException ex)
            {
                return ex.Message;
            }
        });

        Assert.True(fails == (failure != null), what + ": " + (failure ?? "passed"));
    }
}
