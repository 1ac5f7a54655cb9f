namespace Contrail.Platform.Logging;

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
