namespace Orvane.Tests.Support;

/// <summary>
/// What a match told the outside world, one text line per event in call order, with the checks tests make on it.
/// Lines read like "OnNextStage final=False stage=1/3 time=30".
/// </summary>
public sealed class EventRecord
{
    private readonly object _sync = new();
    private readonly List<string> _lines = new();

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_sync)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Add(string line)
    {
        lock (_sync)
        {
            _lines.Add(line);
        }
    }

    public void Clear()
    {
        lock (_sync)
        {
            _lines.Clear();
        }
    }

    /// <summary>The lines that start with <paramref name="prefix"/> (an event name, or a name and its first values).</summary>
    public IReadOnlyList<string> StartingWith(string prefix) =>
        Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public int Count(string prefix) => StartingWith(prefix).Count;

    /// <summary>Fails unless that exact line was recorded.</summary>
    public void AssertContains(string line)
    {
        IReadOnlyList<string> lines = Lines;
        if (!lines.Contains(line))
        {
            Assert.Fail("Missing line: " + line + Dump(lines));
        }
    }

    /// <summary>Fails unless no line starts with <paramref name="prefix"/>.</summary>
    public void AssertNone(string prefix)
    {
        IReadOnlyList<string> found = StartingWith(prefix);
        if (found.Count > 0)
        {
            Assert.Fail("Unexpected line: " + found[0] + Dump(Lines));
        }
    }

    /// <summary>Fails unless these exact lines were recorded in this order (others may lie between them).</summary>
    public void AssertInOrder(params string[] expected)
    {
        IReadOnlyList<string> lines = Lines;
        int next = 0;
        foreach (string line in lines)
        {
            if (next < expected.Length && line == expected[next])
            {
                next++;
            }
        }

        if (next < expected.Length)
        {
            Assert.Fail("Line " + (next + 1) + " of the expected order not found after the earlier ones: " + expected[next] + Dump(lines));
        }
    }

    /// <summary>Fails unless the record is exactly these lines.</summary>
    public void AssertExactly(params string[] expected) => Assert.Equal(expected, Lines);

    private static string Dump(IReadOnlyList<string> lines) =>
        Environment.NewLine + "Recorded:" + Environment.NewLine + "  " + string.Join(Environment.NewLine + "  ", lines);
}
