using System.Text;

namespace Contrail.Desktop.Launch;

/// <summary>
/// The player's settings file beside the progress store: lines of "key = value", '#' starting a comment.
/// Keys this build does not know are kept and written back as they were.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.cfg";
    /// <summary>Longer than any settings file this game writes: a bigger one is not a settings file.</summary>
    public const int MaximumLength = 16 * 1024;

    private readonly List<KeyValuePair<string, string>> entries = new();

    /// <summary>Reads the text of a settings file; a line that is not "key = value" makes the whole file unusable.</summary>
    public static SettingsFile Parse(string text, out string? problem)
    {
        problem = null;
        var file = new SettingsFile();
        if (text.Length > MaximumLength) { problem = $"it is {text.Length} characters long, more than a settings file holds"; return new SettingsFile(); }
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            string key = eq > 0 ? line[..eq].Trim() : "";
            if (key.Length == 0 || !IsKey(key) || ContainsControl(line))
            {
                problem = $"line {i + 1} is not 'key = value'";
                return new SettingsFile();
            }
            file.Set(key, line[(eq + 1)..].Trim());
        }
        return file;
    }

    /// <summary>The file in the directory; empty when there is none. A file that cannot be read or parsed gives an empty one and a problem.</summary>
    public static SettingsFile Read(string directory, out string? problem)
    {
        problem = null;
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) return new SettingsFile();
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaximumLength) { problem = $"{path} is {info.Length} bytes long, more than a settings file holds"; return new SettingsFile(); }
            SettingsFile file = Parse(File.ReadAllText(path, Encoding.UTF8), out string? bad);
            if (bad is not null) problem = $"{path}: {bad}";
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} could not be read: {e.Message}";
            return new SettingsFile();
        }
    }

    public string? Get(string key)
    {
        foreach (var (k, v) in entries) if (k == key) return v;
        return null;
    }

    public void Set(string key, string value)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Key == key) { entries[i] = new(key, value); return; }
        entries.Add(new(key, value));
    }

    public string Format()
    {
        var text = new StringBuilder("# Contrail settings, written by the game: the window as it was left.\n");
        foreach (var (k, v) in entries) text.Append(k).Append(" = ").Append(v).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the file through a temporary one and a rename, so a crash mid-write leaves the old file whole.</summary>
    public bool Write(string directory, out string? error)
    {
        error = null;
        string path = Path.Combine(directory, FileName), temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllText(temporary, Format(), new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool IsKey(string key)
    {
        foreach (char c in key) if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    private static bool ContainsControl(string line)
    {
        foreach (char c in line) if (char.IsControl(c) && c != '\t') return true;
        return false;
    }
}
