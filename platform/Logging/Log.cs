namespace Contrail.Platform.Logging;

/// <summary>The engine's log of plain lines and warnings, fanned out to its sinks.</summary>
public sealed class Log
{
    /// <summary>How many distinct warning texts are remembered for showing each once; later new ones are always shown.</summary>
    public const int RememberedWarnings = 1024;

    private readonly List<ILogSink> sinks = new();
    private readonly Dictionary<string, long> warningRepeats = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private LogLevel lowestTaken = LogLevel.Error + 1;

    public void AddSink(ILogSink sink) { lock (gate) { sinks.Add(sink); RefreshLowest(); } }
    public void RemoveSink(ILogSink sink) { lock (gate) { sinks.Remove(sink); RefreshLowest(); } }

    /// <summary>True when some sink takes debug lines; callers test it before building a debug line's text.</summary>
    public bool DebugEnabled => lowestTaken <= LogLevel.Debug;

    /// <summary>How many times repeated warnings were held back after their first appearance.</summary>
    public long RepeatedWarnings { get { lock (gate) { long n = 0; foreach (long r in warningRepeats.Values) n += r; return n; } } }

    public void Debug(string text) { if (DebugEnabled) Write(new LogLine(LogLevel.Debug, text)); }
    public void Info(string text) => Write(new LogLine(LogLevel.Info, text));
    /// <summary>Logs a warning; the same warning again is counted instead of shown again.</summary>
    public void Warning(string text) => Write(new LogLine(LogLevel.Warning, text));
    public void Error(string text) => Write(new LogLine(LogLevel.Error, text));

    public void Write(in LogLine line)
    {
        if (line.Level < lowestTaken) return;
        lock (gate)
        {
            if (line.Level == LogLevel.Warning && IsRepeatedWarning(line.Text)) return;
            foreach (ILogSink sink in sinks)
            {
                if (line.Level < sink.MinimumLevel) continue;
                try { sink.Write(line); }
                catch (IOException) { /* a full disk must not stop the game */ }
                catch (ObjectDisposedException) { }
            }
        }
    }

    /// <summary>An exception's message as a clause, without its closing full stop, to sit inside a sentence of ours.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');

    private bool IsRepeatedWarning(string text)
    {
        if (warningRepeats.TryGetValue(text, out long seen)) { warningRepeats[text] = seen + 1; return true; }
        if (warningRepeats.Count < RememberedWarnings) warningRepeats[text] = 0;
        return false;
    }

    private void RefreshLowest()
    {
        LogLevel lowest = LogLevel.Error + 1;
        foreach (ILogSink s in sinks) if (s.MinimumLevel < lowest) lowest = s.MinimumLevel;
        lowestTaken = lowest;
    }
}
