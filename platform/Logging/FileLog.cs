namespace Contrail.Platform.Logging;

/// <summary>Appends lines to a file, flushing each so a crash keeps what was written; repeats are collapsed.</summary>
public sealed class FileLog : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly RepeatCollapser collapser = new();

    /// <summary>Opens the file for appending; debug lines are written only when <paramref name="minimumLevel"/> lets them.</summary>
    public FileLog(string path, LogLevel minimumLevel = LogLevel.Info)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
        MinimumLevel = minimumLevel;
    }

    public string FilePath { get; }

    public LogLevel MinimumLevel { get; }

    public void Write(in LogLine line) => collapser.Offer(line, WriteNow);

    private void WriteNow(LogLine line) => writer.WriteLine(line.Level == LogLevel.Debug ? $"{DateTime.UtcNow:O} Debug: {line.Text}" : $"{DateTime.UtcNow:O} {line}");

    public void Dispose()
    {
        collapser.Flush(WriteNow);
        writer.Dispose();
    }
}
