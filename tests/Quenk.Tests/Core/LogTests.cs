/*
 * Covers what Log writes and where its lines go. LogTests reads the lines back through LogCapture,
 * checking level, type and text. LogFileTests follows them to files, the console and the engine
 * log, and because those are settings of the whole process it puts them back in finally blocks and
 * in Dispose.
 */
namespace Quenk.Tests.Core;

public class LogTests
{
    [Fact]
    public void Assert_writes_its_message_as_an_error_only_when_the_condition_fails()
    {
        using var log = LogCapture.Begin().Expect("m");
        Log.Assert(true, "fine");
        Log.Assert(false, "m", Log.Type.Server);
        // Single also proves that the passing assert wrote nothing, since a second line would fail
        // it.
        LogCapture.Line line = Assert.Single(log.Lines);
        Assert.Equal(new LogCapture.Line(Log.Level.Error, Log.Type.Server, "m"), line);
    }

    [Fact]
    public void An_exception_is_written_with_its_message_and_stack_outermost_first()
    {
        // The exceptions are really thrown, not just constructed, because an exception gets its
        // stack only on a throw and the check on the inner line looks for this method's name in
        // it.
        Exception ex;
        try
        {
            try
            {
                throw new InvalidOperationException("inner");
            }
            catch (Exception inner)
            {
                throw new InvalidOperationException("outer", inner);
            }
        }
        catch (Exception e)
        {
            ex = e;
        }

        using var log = LogCapture.Begin().Expect("Exception: ");
        Log.Error(ex, Log.Type.Client, false);
        Assert.Collection(
            log.Lines,
            l => Assert.Contains("System.InvalidOperationException: outer", l.Message),
            l =>
            {
                Assert.Contains("System.InvalidOperationException: inner", l.Message);
                Assert.Contains(nameof(An_exception_is_written_with_its_message_and_stack_outermost_first), l.Message);
            });
        // Both lines are expected with Type.Default, although the call passes Type.Client.
        Assert.All(log.Lines, l => Assert.Equal((Log.Level.Error, Log.Type.Default), (l.Level, l.Type)));
    }

    [Fact]
    public void Test_lines_are_information_of_the_test_channel()
    {
        using var log = LogCapture.Begin();
        Log.Test("t");
        Assert.Equal(new LogCapture.Line(Log.Level.Info, Log.Type.Test, "t"), Assert.Single(log.Lines));
    }
}

[Collection(nameof(LogFileCollection))]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quenk-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after every test here, also after a failed one, so no forced engine log, prefix or
        // engine callback is carried into the next test.
        Log.SetForceEngineLog(false);
        Log.SetPrintPrefix(false);
        Log.SetEngineLog(null);
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void A_second_start_writes_a_numbered_file_and_leaves_the_first_untouched()
    {
        string path = Path.Combine(_dir, "logs", "log.txt");
        var first = new LogWriter(path);
        first.Write("first start");
        // Constructed after the first writer has made log.txt, so that name is taken. The last
        // assertion of the test shows the same search going on to log2.txt without any line being
        // written.
        var second = new LogWriter(path);
        second.Write("second start");

        Assert.Equal(path, first.Path);
        Assert.Equal(Path.Combine(_dir, "logs", "log1.txt"), second.Path);
        Assert.Equal(new[] { "first start" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "second start" }, File.ReadAllLines(second.Path));
        Assert.Equal(Path.Combine(_dir, "logs", "log2.txt"), new LogWriter(path).Path);
    }

    [Fact]
    public void Lines_reach_the_file_and_the_console_and_the_announcement_stays_out_of_the_file()
    {
        string path = Path.Combine(_dir, "log.txt");
        TextWriter saved = Console.Out;
        var console = new StringWriter();
        // Replaced before SetLogFile, because the announcement of the path is printed by that call
        // and would otherwise miss the captured console.
        Console.SetOut(console);
        try
        {
            Log.SetLogFile(path);
            Log.Info("x", Log.Type.Server);
            Log.Warning("careful");
        }
        finally
        {
            Console.SetOut(saved);
            // Detached here so that lines of later tests do not go on into a file whose folder
            // Dispose deletes.
            Log.SetLogFile(null);
        }

        string[] lines = File.ReadAllLines(path);
        // IndexOf gives -1 for a missing line, and -1 is less than any index, so the order check
        // alone would accept a file without "x". The match is on the whole line: the file holds
        // plain "careful" where the console shows "[WARN] careful".
        Assert.True(Array.IndexOf(lines, "x") >= 0 && Array.IndexOf(lines, "x") < Array.IndexOf(lines, "careful"));
        Assert.DoesNotContain(lines, l => l.StartsWith("Log file:", StringComparison.Ordinal));
        string printed = console.ToString();
        Assert.Contains("x" + Environment.NewLine, printed);
        Assert.Contains("[WARN] careful", printed);
        Assert.Contains("Log file: " + path, printed);
    }

    [Fact]
    public void Engine_lines_go_to_the_engine_log_with_their_prefix()
    {
        var engine = new List<(Log.Level, string)>();
        // With swallow: false the captured lines must still travel on, since the assertion reads
        // them from the engine log.
        using var expected = LogCapture.Begin(swallow: false).Expect("bad");
        Log.SetEngineLog((level, line) => engine.Add((level, line)));
        Log.SetPrintPrefix(true);
        Log.Info("boot", Log.Type.Engine);
        Log.Error("bad", Log.Type.Client);
        // The same Client error is logged before and after forcing, yet the engine list must hold
        // it once. The warning names no type and arrives without a prefix, even with prefixes on.
        Log.SetForceEngineLog(true);
        Log.Error("bad", Log.Type.Client);
        Log.Warning("plain");

        Assert.Equal(
            new[] { (Log.Level.Info, "[Engine] boot"), (Log.Level.Error, "[Client] bad"), (Log.Level.Warning, "plain") },
            engine);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_throws_to_the_caller()
    {
        string path = Path.Combine(_dir, "gone", "log.txt");
        var writer = new LogWriter(path);
        // Fails if the constructor has not already created the folder. The plain file then put in
        // its place keeps the path from being opened and the folder from being created again, so
        // both writes fail.
        Directory.Delete(Path.Combine(_dir, "gone"), true);
        File.WriteAllText(Path.Combine(_dir, "gone"), "a file where the folder was");

        TextWriter savedErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            writer.Write("one");
            writer.Write("two");
        }
        finally
        {
            Console.SetError(savedErr);
        }

        // Two failed writes leave one line on the error stream, so only one of the failures is
        // reported.
        Assert.Single(err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}

/// <summary>
/// Console.Out, Console.Error and the settings of Log are shared by the process; a test running in
/// parallel would write into the swapped streams or lose its own lines to them.
/// </summary>
[CollectionDefinition(nameof(LogFileCollection), DisableParallelization = true)]
public class LogFileCollection
{
}
