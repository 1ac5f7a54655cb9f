using System.Text.Json;
using Contrail.Platform.Logging;

namespace Contrail.Platform.Storage;

/// <summary>
/// The key-value store as a JSON file. Every change is written through a temporary file and an atomic rename,
/// so a crash mid-write leaves the old file whole. A file that cannot be read is moved aside and the game
/// starts with defaults; a write that fails is logged and the value still holds for this run.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "store.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool loggedWriteFailure;

    public FileKeyValueStore(string directory, Log log)
    {
        this.log = log;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value && File.Exists(FilePath)) return;
        values[key] = value;
        Write();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) Write(); }

    public void DeleteAll() { values.Clear(); Write(); }

    public void Save() => Write();

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not read the store '{FilePath}' ({e.Message}); starting with defaults for this run.");
            return;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(text);
            if (parsed is null) throw new JsonException("the file holds null");
            foreach (var (key, value) in parsed) values[key] = value;
        }
        catch (JsonException e)
        {
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside);
                log.Warning($"The store '{FilePath}' was corrupt ({e.Message}); it was moved to '{aside}' and defaults are used.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The store '{FilePath}' was corrupt ({e.Message}) and could not be moved aside ({moveError.Message}); defaults are used.");
            }
            values.Clear();
        }
    }

    private void Write()
    {
        string temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, values, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            loggedWriteFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Log the first failure of a run of failures, not one line per write.
            if (!loggedWriteFailure) log.Warning($"Could not write the store '{FilePath}': {e.Message}. Values are kept for this run.");
            loggedWriteFailure = true;
            try { if (File.Exists(temporary)) File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
