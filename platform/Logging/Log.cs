namespace Contrail.Platform.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Info ? Text : $"{Level}: {Text}";
}

/// <summary>Somewhere log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>The engine's log of plain lines and warnings, fanned out to its sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Info(string text) => Write(new LogLine(LogLevel.Info, text));
    public void Warning(string text) => Write(new LogLine(LogLevel.Warning, text));
    public void Error(string text) => Write(new LogLine(LogLevel.Error, text));

    public void Write(in LogLine line)
    {
        lock (gate)
        {
            foreach (ILogSink sink in sinks)
            {
                try { sink.Write(line); }
                catch (IOException) { /* a full disk must not stop the game */ }
                catch (ObjectDisposedException) { }
            }
        }
    }
}

/// <summary>
/// Keeps the most recent lines in memory, for tests and for the in-game console. Older lines are dropped
/// past the capacity, so a line logged every step cannot grow memory without bound.
/// </summary>
public sealed class CapturedLog : ILogSink
{
    public const int DefaultCapacity = 20_000;

    private readonly Queue<LogLine> lines = new();
    private readonly int capacity;

    public CapturedLog(int capacity = DefaultCapacity) { this.capacity = Math.Max(1, capacity); }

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

/// <summary>
/// Collapses runs of the same line into the line once and a count, so a line logged every step does not
/// flood a terminal or a file. The count is written when a different line arrives and at every power of ten.
/// </summary>
public sealed class RepeatCollapser
{
    private string? last;
    private LogLevel lastLevel;
    private long repeats;

    /// <summary>Calls write for what should appear: maybe a repeat summary, then maybe the line itself.</summary>
    public void Offer(in LogLine line, Action<LogLine> write)
    {
        if (line.Text == last && line.Level == lastLevel)
        {
            repeats++;
            if (IsPowerOfTen(repeats)) write(new LogLine(lastLevel, $"(the line above repeated {repeats} times so far)"));
            return;
        }
        Flush(write);
        last = line.Text;
        lastLevel = line.Level;
        write(line);
    }

    public void Flush(Action<LogLine> write)
    {
        if (repeats > 0 && !IsPowerOfTen(repeats)) write(new LogLine(lastLevel, repeats == 1 ? "(the line above repeated once)" : $"(the line above repeated {repeats} times)"));
        repeats = 0;
        last = null;
    }

    private static bool IsPowerOfTen(long n)
    {
        if (n < 10) return false;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }
}

/// <summary>Writes lines to standard output (warnings and errors to standard error), collapsing repeats.</summary>
public sealed class ConsoleLog : ILogSink
{
    private readonly RepeatCollapser collapser = new();

    public void Write(in LogLine line) => collapser.Offer(line, WriteNow);

    private static void WriteNow(LogLine line)
    {
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.Text);
        else Console.Error.WriteLine(line.ToString());
    }
}

/// <summary>Appends lines to a file, flushing each so a crash keeps what was written; repeats are collapsed.</summary>
public sealed class FileLog : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly RepeatCollapser collapser = new();

    public FileLog(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(in LogLine line) => collapser.Offer(line, WriteNow);

    private void WriteNow(LogLine line) => writer.WriteLine($"{DateTime.UtcNow:O} {line}");

    public void Dispose()
    {
        collapser.Flush(WriteNow);
        writer.Dispose();
    }
}
