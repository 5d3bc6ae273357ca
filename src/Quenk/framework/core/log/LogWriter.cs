using Microsoft.Win32.SafeHandles;

namespace Quenk;

/// <summary>Appends log lines to one file; each line or batch is one open-append-close under the writer's lock.</summary>
public sealed class LogWriter
{
    private static readonly byte[] NEW_LINE = System.Text.Encoding.UTF8.GetBytes(Environment.NewLine);

    private readonly object _sync = new();
    private bool _failureReported;
    private readonly byte[] _batch = new byte[64 * 1024];

    /// <summary>Picks a file that does not exist yet (the path itself or a numbered name beside it) and creates it empty.</summary>
    public LogWriter(string path)
    {
        Path = ChooseFreePath(path);
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        using (new FileStream(Path, FileMode.CreateNew, FileAccess.Write))
        {
        }

        Log.Info("Log file: " + Path);
    }

    /// <summary>The file this writer appends to.</summary>
    public string Path { get; }

    /// <summary>Bytes the file may grow to; 0 or less: no bound. Past it one last line says so and nothing more is appended.</summary>
    public long MaxBytes { get; set; }

    /// <summary>True once the bound was reached.</summary>
    public bool Full { get; private set; }

    private long _written;

    /// <summary>Appends one line. An I/O failure is reported on the console once and never thrown.</summary>
    public void Write(string str) => Append(str + Environment.NewLine);

    /// <summary>Appends the lines in one write, as <see cref="Write"/> does one, within the same bound.</summary>
    public void WriteLines(IReadOnlyList<string> lines)
    {
        var texts = new ReadOnlyMemory<char>[lines.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = lines[i].AsMemory();
        }

        WriteLines(texts);
    }

    /// <summary>
    /// As <see cref="WriteLines(IReadOnlyList{string})"/>, for lines held as characters (the background writer's pooled
    /// ones). The lines are encoded into a buffer the writer keeps, so a batch makes no text or buffer of its own.
    /// </summary>
    internal void WriteLines(IReadOnlyList<ReadOnlyMemory<char>> lines)
    {
        lock (_sync)
        {
            if (Full)
            {
                return;
            }

            try
            {
                // A handle and positioned writes, not a stream: a batch comes every few milliseconds under load, and a
                // stream's own objects (its strategy, the handle's wrapper) were all it made. Opened per batch as
                // before, so a log file moved or deleted by an operator is made again at the next batch.
                using SafeFileHandle file = File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                long offset = RandomAccess.GetLength(file);
                long max = MaxBytes;
                int used = 0;
                for (int i = 0; i < lines.Count; i++)
                {
                    ReadOnlySpan<char> line = lines[i].Span;
                    if (max > 0 && _written + used + line.Length + NEW_LINE.Length > max)
                    {
                        Full = true;
                        line = LimitLine(max);
                    }

                    int most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + NEW_LINE.Length;
                    if (used + most > _batch.Length)
                    {
                        RandomAccess.Write(file, _batch.AsSpan(0, used), offset);
                        offset += used;
                        _written += used;
                        used = 0;
                    }

                    if (most > _batch.Length)
                    {
                        // A line longer than the buffer is written on its own.
                        byte[] own = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + NEW_LINE.Length];
                        int length = System.Text.Encoding.UTF8.GetBytes(line, own);
                        NEW_LINE.CopyTo(own.AsSpan(length));
                        RandomAccess.Write(file, own, offset);
                        offset += own.Length;
                        _written += own.Length;
                    }
                    else
                    {
                        used += System.Text.Encoding.UTF8.GetBytes(line, _batch.AsSpan(used));
                        NEW_LINE.CopyTo(_batch.AsSpan(used));
                        used += NEW_LINE.Length;
                    }

                    if (Full)
                    {
                        break;
                    }
                }

                RandomAccess.Write(file, _batch.AsSpan(0, used), offset);
                _written += used;
                _failureReported = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ReportFailure(ex);
            }
        }
    }

    private static string LimitLine(long max) =>
        "Log file size limit of " + max + " bytes reached: later lines of this start are not written to this file";

    private void Append(string text)
    {
        lock (_sync)
        {
            if (Full)
            {
                return;
            }

            long max = MaxBytes;
            if (max > 0 && _written + text.Length > max)
            {
                Full = true;
                text = LimitLine(max) + Environment.NewLine;
            }

            try
            {
                File.AppendAllText(Path, text);
                _written += text.Length;
                _failureReported = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ReportFailure(ex);
            }
        }
    }

    private void ReportFailure(Exception ex)
    {
        if (!_failureReported)
        {
            _failureReported = true;
            Console.Error.WriteLine("[ERROR] cannot append to log file " + Path + ": " + ex.Message);
        }
    }

    /// <summary>An existing log is never appended to: later starts get "name1.ext", "name2.ext", ...</summary>
    internal static string ChooseFreePath(string path)
    {
        if (!File.Exists(path))
        {
            return path;
        }

        string dir = System.IO.Path.GetDirectoryName(path) ?? string.Empty;
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        string ext = System.IO.Path.GetExtension(path);
        for (int i = 1; ; i++)
        {
            string candidate = System.IO.Path.Combine(dir, name + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ext);
            if (!File.Exists(candidate))
            {
                return candidate;
            }
        }
    }
}
