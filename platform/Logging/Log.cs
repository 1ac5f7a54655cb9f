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

/// <summary>Keeps every line in memory, for tests and for the in-game console.</summary>
public sealed class CapturedLog : ILogSink
{
    private readonly List<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }

    public void Write(in LogLine line) { lock (lines) lines.Add(line); }

    public bool Contains(string text) { lock (lines) return lines.Exists(l => l.Text == text); }

    public bool ContainsWarning(string text) { lock (lines) return lines.Exists(l => l.Level == LogLevel.Warning && l.Text.Contains(text, StringComparison.Ordinal)); }

    public int Count(string text) { lock (lines) return lines.FindAll(l => l.Text == text).Count; }

    public void Clear() { lock (lines) lines.Clear(); }
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLog : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.Text);
        else Console.Error.WriteLine(line.ToString());
    }
}

/// <summary>Appends lines to a file, flushing each so a crash keeps what was written.</summary>
public sealed class FileLog : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLog(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(in LogLine line) => writer.WriteLine($"{DateTime.UtcNow:O} {line}");

    public void Dispose() => writer.Dispose();
}
