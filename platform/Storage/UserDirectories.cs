namespace Contrail.Platform.Storage;

/// <summary>Where the game keeps its files: data (the progress store) and state (logs, analytics).</summary>
public static class UserDirectories
{
    /// <summary>Overrides the data directory, for tests and for separate profiles.</summary>
    public const string DataDirectoryVariable = "CONTRAIL_DATA_DIR";

    /// <summary>Overrides the state directory.</summary>
    public const string StateDirectoryVariable = "CONTRAIL_STATE_DIR";

    public static string DataDirectory() =>
        FromVariable(DataDirectoryVariable) ?? Path.Combine(XdgBase("XDG_DATA_HOME", ".local/share"), "contrail");

    public static string StateDirectory() =>
        FromVariable(StateDirectoryVariable) ?? Path.Combine(XdgBase("XDG_STATE_HOME", ".local/state"), "contrail");

    private static string? FromVariable(string name)
    {
        string? value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    private static string XdgBase(string variable, string fallbackUnderHome)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules ignore relative paths.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallbackUnderHome);
    }
}
