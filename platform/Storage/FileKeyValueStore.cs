using System.Globalization;
using Contrail.Platform.Logging;

namespace Contrail.Platform.Storage;

/// <summary>
/// The key-value store as a JSON file, written behind the game's back: values set during a frame are handed
/// over once at the frame's end and written on a thread of the store's own, through a temporary file and an
/// atomic rename, so neither a frame nor a crash mid-write can lose the old file. <see cref="Save"/> waits
/// for everything set so far to be on disk. A damaged file keeps every value that reads; a file that cannot
/// be read is never overwritten.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "store.json";

    /// <summary>Larger files are refused unread: the store holds a few dozen integers, a few kilobytes at most.</summary>
    public const long MaximumFileBytes = 64L * 1024 * 1024;

    /// <summary>How long <see cref="Save"/> waits for a write before giving up with a warning.</summary>
    private static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(10);

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly object gate = new();
    private readonly Thread writer;
    private KeyValuePair<string, int>[]? pending, spare;
    private long handedOver, written, writes;
    private bool changed, stopping, writeFailureLogged, refusalLogged;
    private bool lastWriteFailed;

    public FileKeyValueStore(string directory, Log log)
    {
        this.log = log;
        FilePath = Path.Combine(directory, FileName);
        Load();
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Store writer" };
        writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }

    /// <summary>How many times the file has been written by this store.</summary>
    public long Writes { get { lock (gate) return writes; } }

    /// <summary>
    /// True when the file exists but could not be read (permissions, a lock): this run keeps its values in
    /// memory and never writes over the file, which may hold progress the player would lose.
    /// </summary>
    public bool FileLeftAlone { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        changed = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) changed = true; }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        changed = true;
    }

    /// <summary>Hands this frame's changes to the writer thread, if there were any; returns at once.</summary>
    public void EndFrame()
    {
        if (!changed) return;
        changed = false;
        // Two copies take turns (one being written, one being filled), so a frame that sets values allocates nothing.
        KeyValuePair<string, int>[]? snapshot;
        lock (gate)
        {
            snapshot = spare is { } s && s.Length == values.Count ? s : null;
            if (snapshot is not null) spare = null;
        }
        snapshot ??= new KeyValuePair<string, int>[values.Count];
        int i = 0;
        foreach (var pair in values) snapshot[i++] = pair;
        lock (gate)
        {
            // A copy not yet taken by the writer is superseded by this one and can be filled again.
            if (pending is not null) spare = pending;
            pending = snapshot;
            handedOver++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Writes everything set so far and waits for it; true when it is on disk.</summary>
    public bool Flush()
    {
        // A first run that set nothing still leaves a store file behind, as a player would expect to find.
        if (handedOver == 0 && !FileLeftAlone && !File.Exists(FilePath)) changed = true;
        EndFrame();
        lock (gate)
        {
            var deadline = DateTime.UtcNow + SaveWait;
            while (written < handedOver && writer.IsAlive)
            {
                TimeSpan left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    log.Warning($"The store '{FilePath}' is still being written after {SaveWait.TotalSeconds:F0} s; not waiting longer.");
                    return false;
                }
                Monitor.Wait(gate, left);
            }
            return written >= handedOver && !lastWriteFailed && !FileLeftAlone;
        }
    }

    public void Save() => Flush();

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Flush();
        lock (gate) { stopping = true; Monitor.PulseAll(gate); }
        writer.Join(SaveWait);
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        // The last chance for a run that ended without closing the store; the main thread may be gone mid-change.
        try { Flush(); } catch (InvalidOperationException) { }
    }

    private void WriteLoop()
    {
        while (true)
        {
            KeyValuePair<string, int>[] snapshot;
            long version;
            lock (gate)
            {
                while (pending is null && !stopping) Monitor.Wait(gate);
                if (pending is null) return;
                snapshot = pending;
                version = handedOver;
                pending = null;
            }
            bool ok = WriteNow(snapshot);
            lock (gate)
            {
                written = version;
                spare ??= snapshot;
                if (ok) writes++;
                lastWriteFailed = !ok;
                Monitor.PulseAll(gate);
            }
        }
    }

    private bool WriteNow(KeyValuePair<string, int>[] snapshot)
    {
        if (FileLeftAlone)
        {
            if (!refusalLogged) log.Warning($"Not writing the store '{FilePath}': it could not be read at start, so writing would replace progress kept in it. This run's values are kept in memory only.");
            refusalLogged = true;
            return false;
        }
        try
        {
            StoreFileWriter.Write(FilePath, snapshot);
            writeFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Log the first failure of a run of failures, not one line per write.
            if (!writeFailureLogged) log.Warning($"Could not write the store '{FilePath}': {Log.Reason(e)}. Values are kept for this run.");
            writeFailureLogged = true;
            return false;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            if (length > MaximumFileBytes)
            {
                stream.Dispose();
                SetAside("too-large", $"is {length.ToString("N0", CultureInfo.InvariantCulture)} bytes, far more than a store can hold, and was not read");
                return;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileLeftAlone = true;
            log.Warning($"Could not read the store '{FilePath}' ({Log.Reason(e)}); starting with defaults, and the file is left as it is.");
            return;
        }

        StoreFileContents contents = StoreFileReader.Read(bytes);
        foreach (var (key, value) in contents.Values) values[key] = value;
        if (contents.IsClean) return;

        if (contents.Values.Count == 0 && contents.Damage is not null)
        {
            values.Clear();
            SetAside("corrupt", $"was corrupt ({contents.Damage})");
            return;
        }
        string copy = CopyAside("corrupt");
        foreach (var (key, text) in contents.BadKeys)
            log.Warning($"The store value of '{key}' is not a whole number ({text}); '{key}' reads as its default.");
        if (contents.Damage is not null)
            log.Warning($"The store '{FilePath}' is damaged ({contents.Damage}); the {contents.Values.Count} values before the damage are kept.");
        log.Info(copy.Length > 0 ? $"The store as it was found is kept in '{copy}'." : $"The store '{FilePath}' could not be copied aside.");
        // The next write replaces the damaged file with the good values.
        changed = true;
    }

    private string AsidePath(string reason) =>
        FilePath + "." + reason + "-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);

    /// <summary>Moves the file aside and starts with defaults.</summary>
    private void SetAside(string reason, string what)
    {
        string aside = AsidePath(reason);
        try
        {
            File.Move(FilePath, aside);
            log.Warning($"The store '{FilePath}' {what}; it was moved to '{aside}' and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileLeftAlone = true;
            log.Warning($"The store '{FilePath}' {what} and could not be moved aside ({Log.Reason(e)}); defaults are used and the file is left as it is.");
        }
    }

    /// <summary>Copies the file aside, keeping the original as it was found; the path of the copy, or empty.</summary>
    private string CopyAside(string reason)
    {
        string aside = AsidePath(reason);
        try { File.Copy(FilePath, aside); return aside; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy, writing the good values would lose the original: leave it.
            FileLeftAlone = true;
            log.Warning($"Could not copy the damaged store '{FilePath}' aside ({Log.Reason(e)}); the file is left as it is.");
            return "";
        }
    }
}
