namespace Gritline.Platform.Data;

/// <summary>
/// Collects every line logged while it is open. Captures nest: each open capture sees every line,
/// so a helper can capture inside a test that captures too.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();
    private bool disposed;

    internal LogCapture() { }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Contains(string fragment) => Count(null, fragment) > 0;

    public bool Contains(LogLevel level, string fragment) => Count(level, fragment) > 0;

    /// <summary>How many captured lines contain the fragment (at the given level, or any level when null).</summary>
    public int Count(LogLevel? level, string fragment)
    {
        int count = 0;
        lock (lines)
        {
            foreach (var line in lines)
            {
                if ((level is null || line.Level == level) && line.Text.Contains(fragment, StringComparison.Ordinal))
                    count++;
            }
        }
        return count;
    }

    internal void Add(LogLine line)
    {
        lock (lines) lines.Add(line);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.EndCapture(this);
    }
}
