namespace Contrail.Platform.Logging;

/// <summary>How much a line matters; debug lines are for tracing a run and are kept only when asked for.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level is LogLevel.Info or LogLevel.Debug ? Text : $"{Level}: {Text}";
}

/// <summary>Somewhere log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    /// <summary>The least important level this sink takes; lines below it never reach it.</summary>
    LogLevel MinimumLevel { get; }

    void Write(in LogLine line);
}
