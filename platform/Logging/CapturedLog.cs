namespace Contrail.Platform.Logging;

/// <summary>
/// Keeps the most recent lines in memory, for tests and for the in-game console. Older lines are dropped
/// past the capacity, so a line logged every step cannot grow memory without bound.
/// </summary>
public sealed class CapturedLog : ILogSink
{
    public const int DefaultCapacity = 20_000;

    private readonly Queue<LogLine> lines = new();
    private readonly int capacity;

    public CapturedLog(int capacity = DefaultCapacity, LogLevel minimumLevel = LogLevel.Debug)
    {
        this.capacity = Math.Max(1, capacity);
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; }

    /// <summary>How many lines were dropped to stay within the capacity.</summary>
    public long Dropped { get; private set; }

    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }

    public void Write(in LogLine line)
    {
        lock (lines)
        {
            if (lines.Count == capacity) { lines.Dequeue(); Dropped++; }
            lines.Enqueue(line);
        }
    }

    public bool Contains(string text) { lock (lines) { foreach (LogLine l in lines) if (l.Text == text) return true; return false; } }

    public bool ContainsWarning(string text)
    {
        lock (lines)
        {
            foreach (LogLine l in lines)
                if (l.Level == LogLevel.Warning && l.Text.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public int Count(string text) { lock (lines) { int n = 0; foreach (LogLine l in lines) if (l.Text == text) n++; return n; } }

    public void Clear() { lock (lines) lines.Clear(); }
}
