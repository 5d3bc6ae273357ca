using System.Buffers;
using System.Globalization;

namespace Quenk;

/// <summary>The one static log of both programs: a log file, the console and the engine's own log.</summary>
public static class Log
{
    /// <summary>Channel of a line; decides whether it is forced into the engine log and which prefix it gets there.</summary>
    public enum Type
    {
        Default = 0,
        Client = 1,
        Server = 2,
        Important = 4,
        Test = 8,
        Engine = 16,
    }

    /// <summary>Severity of a line.</summary>
    public enum Level
    {
        Info,
        Warning,
        Error,
    }

    private static volatile bool _fileLogging;
    private static volatile bool _forceEngineLog;
    private static volatile bool _printPrefix;
    private static volatile bool _infoLinesOff;
    private static volatile LogWriter? _writer;
    private static volatile Action<Level, string>? _engineLog;
    private static volatile LineObserver? _observer;
    private static volatile BackgroundLogSink? _background;
    private static readonly object _backgroundSync = new();

    /// <summary>Sees a line before it is written: its level, type, text and the log capture of its flow (null when none).</summary>
    public delegate void LineObserver(Level level, Type type, string message, LogCapture? capture);

    /// <summary>Starts appending every line to a fresh file at (or numbered beside) <paramref name="path"/>; null stops file logging.</summary>
    public static void SetLogFile(string? path)
    {
        if (path == null)
        {
            _fileLogging = false;
            _writer = null;
            return;
        }

        _writer = new LogWriter(path);
        _fileLogging = true;
    }

    /// <summary>
    /// Bounds the current log file to <paramref name="maxBytes"/>: past it one line says so and later lines go to the
    /// console only, so no flood can fill the disk. Each start has a file and a bound of its own.
    /// </summary>
    public static void SetLogFileLimit(long maxBytes)
    {
        LogWriter? writer = _writer;
        if (writer != null)
        {
            writer.MaxBytes = maxBytes;
        }
    }

    /// <summary>
    /// From now on the file and console writes of every line are made by a writer thread of the log's own, in order,
    /// so a thread that logs never waits for them (a server's rooms log from their ticks). Observers, captures and
    /// the engine's log still see each line at once. <see cref="Flush"/> waits for the queued lines. Once on, it stays on.
    /// </summary>
    public static void WriteInBackground()
    {
        lock (_backgroundSync)
        {
            if (_background == null)
            {
                _background = new BackgroundLogSink();
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush(TimeSpan.FromSeconds(2));
            }
        }
    }

    /// <summary>Waits until the lines written in the background so far are out, or the timeout passes; true when they are.</summary>
    public static bool Flush(TimeSpan timeout) => _background?.Flush(timeout) ?? true;

    /// <summary>When true every line goes to the engine's log instead of the console.</summary>
    public static void SetForceEngineLog(bool value) => _forceEngineLog = value;

    /// <summary>When true lines written to the engine's log get the prefix of their type.</summary>
    public static void SetPrintPrefix(bool value) => _printPrefix = value;

    /// <summary>Installs the engine's own log; without one, engine lines go to the console.</summary>
    public static void SetEngineLog(Action<Level, string>? engineLog) => _engineLog = engineLog;

    /// <summary>
    /// Installs the one observer of every line, wherever it is logged (tests install one that fails a test on an
    /// error line it did not expect); null removes it.
    /// </summary>
    public static void SetObserver(LineObserver? observer) => _observer = observer;

    /// <summary>The file the log currently appends to, or null.</summary>
    public static string? LogFilePath => _writer?.Path;

    /// <summary>
    /// Turns info lines off or on again (on by default). An info line that is off goes nowhere, not to the file, the
    /// console, the engine's log, an observer or a capture, and one written as an interpolated string is not even
    /// built. Warnings and errors are always written. For programs that read only those (a benchmark of matches).
    /// </summary>
    public static void SetInfoLinesOff(bool off) => _infoLinesOff = off;

    /// <summary>False while info lines are off.</summary>
    public static bool InfoLinesOn => !_infoLinesOff;

    public static void Info(string msg, Type type = Type.Default)
    {
        if (!_infoLinesOff)
        {
            Write(Level.Info, msg, type);
        }
    }

    /// <summary>An info line built only when info lines are on (see <see cref="InfoLine"/>).</summary>
    public static void Info(ref InfoLine line, Type type = Type.Default)
    {
        if (line.IsOn && !WriteInPlace(ref line, type))
        {
            Write(Level.Info, line.Take(), type);
        }
    }

    /// <summary>
    /// Hands the characters of a built info line to the background writer without making its text, when nothing else
    /// wants the line as a string (no observer, no capture, no engine log): what a server does with most of its lines.
    /// False, leaving the line as it was, otherwise.
    /// </summary>
    private static bool WriteInPlace(ref InfoLine line, Type type)
    {
        BackgroundLogSink? background = _background;
        if (background == null || _observer != null || type == Type.Engine || _forceEngineLog || LogCapture.Current != null)
        {
            return false;
        }

        try
        {
            background.Add(_fileLogging ? _writer : null, Level.Info, line.Text);
        }
        catch (Exception)
        {
            // As in Write: a broken sink only loses this line.
        }

        line.Clear();
        return true;
    }

    public static void Warning(string msg, Type type = Type.Default) => Write(Level.Warning, msg, type);

    public static void Error(string msg, Type type = Type.Default) => Write(Level.Error, msg, type);

    /// <summary>Writes the exception and each inner one, outermost first, with message and stack.</summary>
    public static void Error(Exception ex, Type type = Type.Default, bool printStacktrace = true)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
        {
            string text = e.GetType().FullName + ": " + e.Message;
            if (e.StackTrace != null)
            {
                text += Environment.NewLine + e.StackTrace;
            }

            Write(Level.Error, text, Type.Default);
        }
    }

    /// <summary>Writes <paramref name="msg"/> as an error when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string msg, Type type = Type.Default)
    {
        if (!condition)
        {
            Write(Level.Error, msg, type);
        }
    }

    public static void Test(string msg) => Info(msg, Type.Test);

    /// <summary>Formats a line with the invariant culture, so logs read the same on every machine.</summary>
    public static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    private static void Write(Level level, string msg, Type type)
    {
        msg ??= string.Empty;
        try
        {
            LogCapture? capture = LogCapture.Current;
            LineObserver? observer = _observer;
            observer?.Invoke(level, type, msg, capture);

            if (capture != null)
            {
                capture.Add(level, type, msg);
                if (capture.Swallow)
                {
                    return;
                }
            }

            LogWriter? writer = _fileLogging ? _writer : null;
            bool toConsole = type != Type.Engine && !_forceEngineLog;
            BackgroundLogSink? background = _background;
            if (background != null)
            {
                if (writer != null || toConsole)
                {
                    background.Add(writer, toConsole ? level : null, msg);
                }
            }
            else
            {
                writer?.Write(msg);
                if (toConsole)
                {
                    WriteConsole(level, msg);
                }
            }

            if (toConsole)
            {
                return;
            }

            string line = _printPrefix ? Prefix(type) + msg : msg;
            Action<Level, string>? engine = _engineLog;
            if (engine != null)
            {
                engine(level, line);
            }
            else
            {
                WriteConsole(level, line);
            }
        }
        catch (Exception)
        {
            // Logging must never take its caller down; a broken sink only loses this line.
        }
    }

    /// <summary>The console write of one line, as a text or as characters the writer holds, for the background writer.</summary>
    internal static void WriteConsoleNow(Level level, ReadOnlySpan<char> msg)
    {
        try
        {
            WriteConsole(level, msg);
        }
        catch (Exception)
        {
            // As in Write: a broken console only loses this line.
        }
    }

    /// <summary>
    /// A warning's or an error's mark and its text go to the console in one write, so no other thread's line comes
    /// between them, joined in a pooled buffer: a server writes warnings at the rate of its players' leaves, and a
    /// joined text per line was garbage the moment it was written.
    /// </summary>
    private static void WriteConsole(Level level, ReadOnlySpan<char> msg)
    {
        string mark = level switch
        {
            Level.Warning => "[WARN] ",
            Level.Error => "[ERROR] ",
            _ => string.Empty,
        };
        if (mark.Length == 0)
        {
            Console.Out.WriteLine(msg);
            return;
        }

        int length = mark.Length + msg.Length;
        char[] chars = ArrayPool<char>.Shared.Rent(length);
        try
        {
            mark.CopyTo(chars);
            msg.CopyTo(chars.AsSpan(mark.Length));
            Console.Out.WriteLine(chars.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static string Prefix(Type type) => type switch
    {
        Type.Client => "[Client] ",
        Type.Server => "[Server] ",
        Type.Important => "[Important] ",
        Type.Test => "[Test] ",
        Type.Engine => "[Engine] ",
        _ => string.Empty,
    };
}
