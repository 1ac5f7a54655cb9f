using Contrail.Platform.Logging;
using Contrail.Platform.Storage;

namespace Contrail.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "contrail-store-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly CapturedLog captured = new();

    public StoreTests() { log.AddSink(captured); }

    public void Dispose()
    {
        if (!Directory.Exists(directory)) return;
        foreach (string f in Directory.GetFiles(directory)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(directory, true);
    }

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_give_the_callers_default()
    {
        var store = new FileKeyValueStore(directory, log);
        Assert.Equal(42, store.GetInt("Coins", 42));
        store.SetInt("Coins", 300);
        store.SetInt("SFX", 1);
        store.DeleteKey("SFX");

        var reopened = new FileKeyValueStore(directory, log);
        Assert.Equal(300, reopened.GetInt("Coins"));
        Assert.False(reopened.HasKey("SFX"));
        Assert.Empty(Directory.GetFiles(directory, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"Coins\": \"lots\"}")]
    public void A_corrupt_file_is_set_aside_logged_and_replaced_by_defaults(string content)
    {
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, FileKeyValueStore.FileName);
        File.WriteAllText(path, content);

        var store = new FileKeyValueStore(directory, log);

        Assert.Equal(0, store.GetInt("Coins"));
        string aside = Assert.Single(Directory.GetFiles(directory, FileKeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(captured.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("corrupt"));
        store.SetInt("Coins", 5);
        Assert.Equal(5, new FileKeyValueStore(directory, log).GetInt("Coins"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_value_still_holds_for_the_run()
    {
        // A file where the directory should be makes every write fail, even for root.
        Directory.CreateDirectory(directory);
        string blocked = Path.Combine(directory, "blocked");
        File.WriteAllText(blocked, "");
        var store = new FileKeyValueStore(blocked, log);

        store.SetInt("Coins", 200);
        store.SetInt("Coins", 250);

        Assert.Equal(250, store.GetInt("Coins"));
        Assert.Equal(1, captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Could not write")));
    }
}
