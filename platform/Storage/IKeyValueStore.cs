namespace Contrail.Platform.Storage;

/// <summary>The persistent store of integers keyed by strings that survives restarts.</summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or the caller's default when the key is missing.</summary>
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes every value set so far and waits until it is on disk (or the write failed and was logged).</summary>
    void Save();
    /// <summary>Called once at the end of every frame: hands the frame's changes to be written, without waiting.</summary>
    void EndFrame() { }
}

/// <summary>A store that lives only in memory, for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() { }
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values);
}
