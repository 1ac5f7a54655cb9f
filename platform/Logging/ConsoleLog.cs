namespace Contrail.Platform.Logging;

/// <summary>Writes lines to standard output (warnings and errors to standard error), collapsing repeats; never debug lines.</summary>
public sealed class ConsoleLog : ILogSink
{
    private readonly RepeatCollapser collapser = new();

    public LogLevel MinimumLevel => LogLevel.Info;

    public void Write(in LogLine line) => collapser.Offer(line, WriteNow);

    private static void WriteNow(LogLine line)
    {
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.Text);
        else Console.Error.WriteLine(line.ToString());
    }
}
