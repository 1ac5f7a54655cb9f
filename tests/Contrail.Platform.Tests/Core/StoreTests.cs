/*
 * Exercises the file-backed key-value store through restarts, batched writes, damaged files and
 * disks that refuse to cooperate. A test typically prepares store.json, opens a store on its
 * directory, and then checks values, files and logged warnings. Opening a second store on the same
 * directory plays the part of a restart. xUnit makes a new instance for each test case, so the
 * directory, log and capture are not shared between cases.
 */
using Contrail.Platform.Logging;
using Contrail.Platform.Runtime;
using Contrail.Platform.Storage;

namespace Contrail.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "contrail-store-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly CapturedLog captured = new();
    /// <summary>
    /// Remembers the stores a test opened, so that they can be closed before their directory is
    /// deleted.
    /// </summary>
    private readonly List<FileKeyValueStore> opened = new();

    public StoreTests() { log.AddSink(captured); }

    private string StorePath => Path.Combine(directory, "store.json");

    /// <summary>
    /// Earlier stores are left open, so a new one sees only what they have already written through
    /// Save, Flush, a frame or Dispose.
    /// </summary>
    private FileKeyValueStore Open(string? dir = null)
    {
        var store = new FileKeyValueStore(dir ?? directory, log);
        opened.Add(store);
        return store;
    }

    private void WriteFile(string content)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(StorePath, content);
    }

    /// <summary>
    /// Matches part of the text at warning level only. The log shows an identical warning once, so
    /// this counts distinct texts.
    /// </summary>
    private int Warnings(string text) => captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        // Closing comes first, because a store may still write at this point and would bring files
        // back after the delete. Some tests have closed theirs already, so a second Dispose must
        // do no harm.
        foreach (FileKeyValueStore s in opened) s.Dispose();
        if (!Directory.Exists(directory)) return;
        // A read-only file would make the directory delete fail on Windows, so attributes are
        // reset first.
        foreach (string f in Directory.GetFiles(directory)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(directory, true);
    }

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_give_the_callers_default()
    {
        var store = Open();
        Assert.Equal(42, store.GetInt("Coins", 42));
        store.SetInt("Coins", 300);
        store.SetInt("SFX", 1);
        store.DeleteKey("SFX");
        store.Save();

        var reopened = Open();
        Assert.Equal(300, reopened.GetInt("Coins"));
        Assert.False(reopened.HasKey("SFX"));
        // A leftover .tmp file would be the trace of a write that did not finish.
        Assert.Empty(Directory.GetFiles(directory, "*.tmp"));
    }

    [Fact]
    public void Values_set_in_one_frame_reach_the_file_in_one_write_after_the_frame()
    {
        var store = Open();
        using var engine = new Engine(new EngineOptions { Store = store });
        for (int i = 0; i < 20; i++) store.SetInt("unlockLevel_" + i, 1);
        store.SetInt("Coins", 200);
        // Setting is not writing: nothing touches the disk until the frame ends.
        Assert.False(File.Exists(StorePath));

        engine.Frame(1f / 60f);
        // Flush settles the pending write before the counter is read, so the result does not
        // depend on timing.
        Assert.True(store.Flush());
        Assert.Equal(1, store.Writes);
        // Five more frames and another Flush with nothing changed must not add a write.
        engine.Run(5);
        store.Flush();
        Assert.Equal(1, store.Writes);

        string text = File.ReadAllText(StorePath);
        Assert.Contains("\"unlockLevel_19\": 1", text, StringComparison.Ordinal);
        Assert.Contains("\"Coins\": 200", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_load_and_closing_the_store_write_what_was_set()
    {
        var store = Open();
        using (var engine = new Engine(new EngineOptions { Store = store }))
        {
            engine.Scenes.Register(0, "Empty", static _ => { });
            store.SetInt("CurrentLevel", 4);
            engine.Scenes.Load(0);
            // The file is read with no frame or Flush in between, so the load itself must have
            // written the value.
            Assert.Contains("\"CurrentLevel\": 4", File.ReadAllText(StorePath), StringComparison.Ordinal);
        }
        // The engine is gone but the store it was given is still usable, so the caller remains its
        // owner and has to dispose it.
        store.SetInt("Coins", 777);
        store.Dispose();
        Assert.Equal(777, Open().GetInt("Coins"));
    }

    /// <summary>
    /// The bad values are a string, a fraction, a number above the int limit of 2147483647, a
    /// nested object and a null. They sit between two good keys, so reading has to carry on past
    /// them.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\": 4321, \"IsTutorial\": \"yes\", \"CurrentLevel\": 3}", "IsTutorial")]
    [InlineData("{\"Coins\": 4321, \"IsTutorial\": 1.5, \"CurrentLevel\": 3}", "IsTutorial")]
    [InlineData("{\"Coins\": 4321, \"IsTutorial\": 99999999999, \"CurrentLevel\": 3}", "IsTutorial")]
    [InlineData("{\"Coins\": 4321, \"IsTutorial\": {\"a\": [1, 2]}, \"CurrentLevel\": 3}", "IsTutorial")]
    [InlineData("{\"Coins\": 4321, \"IsTutorial\": null, \"CurrentLevel\": 3}", "IsTutorial")]
    public void A_bad_value_costs_only_its_own_key_and_the_original_is_kept_beside(string content, string badKey)
    {
        WriteFile(content);
        var store = Open();

        Assert.Equal(4321, store.GetInt("Coins"));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
        Assert.Equal(0, store.GetInt(badKey));
        Assert.False(store.HasKey(badKey));
        Assert.Equal(1, Warnings($"'{badKey}'"));
        // Exactly one copy is expected, holding the same text as the file that was found.
        string aside = Assert.Single(Directory.GetFiles(directory, "store.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The next write keeps the good values and drops the bad one; the copy stays.
        store.Save();
        var reopened = Open();
        Assert.Equal(4321, reopened.GetInt("Coins"));
        Assert.False(reopened.HasKey(badKey));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_file_cut_short_keeps_the_values_before_the_cut()
    {
        // The text stops inside the third key, after two complete pairs, so those two can be
        // recovered.
        const string content = "{\"Coins\": 5, \"SFX\": 1, \"Mu";
        WriteFile(content);
        var store = Open();
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("SFX"));
        Assert.Equal(1, Warnings("damaged"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(directory, "store.json.corrupt-*"))));
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON that is not an object (null and an array), and an
    /// empty file. They all end with the defaults and a copy set aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_file_with_nothing_usable_is_set_aside_and_replaced_by_defaults(string content)
    {
        WriteFile(content);
        var store = Open();

        Assert.Equal(0, store.GetInt("Coins"));
        string aside = Assert.Single(Directory.GetFiles(directory, "store.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, Warnings("corrupt"));
        store.SetInt("Coins", 5);
        store.Save();
        Assert.Equal(5, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_overwritten()
    {
        const string content = "{\"Coins\":4321,\"unlockLevel_3\":1,\"CurrentLevel\":3}";
        WriteFile(content);
        // An exclusive lock makes the read fail even for root, who ignores file permissions.
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var store = Open();
            // A failed read says nothing about the contents, so the store keeps its values in
            // memory and must not replace the file.
            Assert.True(store.FileLeftAlone);
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 777);
            // The end of a frame, Flush and Dispose are the three occasions for writing, and none
            // of them may touch the locked file. Flush reports this by returning false.
            store.EndFrame();
            Assert.False(store.Flush());
            store.SetInt("Coins", 778);
            store.Dispose();
            Assert.Equal(778, store.GetInt("Coins"));
        }
        // Checked after the lock is released, since this read would fail under it as well.
        Assert.Equal(content, File.ReadAllText(StorePath));
        Assert.Equal(1, Warnings("Could not read the store"));
        // Several writes were held back, but the log shows a single warning about it.
        Assert.Equal(1, Warnings("Not writing the store"));
        Assert.Empty(Directory.GetFiles(directory, "*.tmp"));
    }

    /// <summary>
    /// The first size is one byte above 64 MiB. The second, 2147483648, is one more than an int can
    /// hold, so the length has to be handled as a long.
    /// </summary>
    [Theory]
    [InlineData(64L * 1024 * 1024 + 1)]
    [InlineData(2L * 1024 * 1024 * 1024)]
    public void An_implausibly_large_file_is_set_aside_unread_and_the_store_starts(long bytes)
    {
        Directory.CreateDirectory(directory);
        // Sparse: the size is real to the store, the disk holds almost nothing.
        using (var f = new FileStream(StorePath, FileMode.Create)) f.SetLength(bytes);

        var store = Open();

        Assert.Equal(0, store.GetInt("Coins"));
        string aside = Assert.Single(Directory.GetFiles(directory, "store.json.too-large-*"));
        // Comparing the length is enough to show that the file was moved whole, and it avoids
        // reading gigabytes back.
        Assert.Equal(bytes, new FileInfo(aside).Length);
        Assert.Equal(1, Warnings("was not read"));
        store.SetInt("Coins", 5);
        store.Save();
        Assert.Equal(5, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_the_value_still_holds_for_the_run()
    {
        // A file where the directory should be makes every write fail, even for root.
        Directory.CreateDirectory(directory);
        string blocked = Path.Combine(directory, "blocked");
        File.WriteAllText(blocked, "");
        // The store's directory is now the path of an ordinary file, so it can neither be created
        // nor hold store.json.
        var store = Open(blocked);

        store.SetInt("Coins", 200);
        Assert.False(store.Flush());
        store.SetInt("Coins", 250);
        Assert.False(store.Flush());

        Assert.Equal(250, store.GetInt("Coins"));
        // Two writes failed with different values pending, yet one warning is shown.
        Assert.Equal(1, Warnings("Could not write"));
        // An exception message may end in a full stop of its own; joined to the end of a log
        // sentence it would show up as two dots.
        Assert.DoesNotContain(captured.Lines, l => l.Text.Contains("..", StringComparison.Ordinal));
    }
}
