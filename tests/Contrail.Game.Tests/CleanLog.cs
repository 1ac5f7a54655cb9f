using Contrail.Platform.Logging;

namespace Contrail.Game.Tests;

/// <summary>The check every headless scenario ends with: no error in the log, and no warning it did not expect.</summary>
internal sealed class CleanLog
{
    private readonly List<string> expected = new();

    /// <summary>Lets warnings containing this text through.</summary>
    public void Expect(string fragment) => expected.Add(fragment);

    /// <summary>Fails with every line that should not be there.</summary>
    public void Check(CapturedLog log)
    {
        var unexpected = new List<string>();
        foreach (LogLine line in log.Lines)
        {
            if (line.Level is not (LogLevel.Warning or LogLevel.Error)) continue;
            if (line.Level == LogLevel.Warning && expected.Exists(f => line.Text.Contains(f, StringComparison.Ordinal))) continue;
            unexpected.Add(line.ToString());
        }
        Assert.True(unexpected.Count == 0, "The scenario left a log that is not clean:\n" + string.Join("\n", unexpected));
    }
}
