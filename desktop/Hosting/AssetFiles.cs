namespace Contrail.Desktop.Hosting;

/// <summary>A file the game cannot start without is missing or unreadable.</summary>
public sealed class MissingAssetException(string path, string? detail = null)
    : Exception(detail is null ? $"Missing game file: {path}" : $"Cannot use game file {path}: {detail}")
{
    public string FilePath { get; } = path;
}

/// <summary>The files shipped beside the executable: fonts and shaders.</summary>
public sealed class AssetFiles
{
    public const string AssetsFolder = "assets";

    public AssetFiles(string root) { Root = root; }

    /// <summary>The assets folder next to the running executable.</summary>
    public static AssetFiles BesideExecutable() => new(Path.Combine(AppContext.BaseDirectory, AssetsFolder));

    public string Root { get; }

    public string RegularFont => Path.Combine(Root, "fonts", "DejaVuSans.ttf");
    public string BoldFont => Path.Combine(Root, "fonts", "DejaVuSans-Bold.ttf");
    public string SceneVertexShader => Path.Combine(Root, "shaders", "scene.vs");
    public string SceneFragmentShader => Path.Combine(Root, "shaders", "scene.fs");
    public string SkyVertexShader => Path.Combine(Root, "shaders", "sky.vs");
    public string SkyFragmentShader => Path.Combine(Root, "shaders", "sky.fs");

    public IEnumerable<string> Required =>
        new[] { RegularFont, BoldFont, SceneVertexShader, SceneFragmentShader, SkyVertexShader, SkyFragmentShader };

    /// <summary>Throws naming the first required file that is missing, before any window opens.</summary>
    public void CheckPresent()
    {
        foreach (string path in Required)
            if (!File.Exists(path)) throw new MissingAssetException(path);
    }

    /// <summary>Reads a text asset (a shader), naming the file when it cannot.</summary>
    public static string ReadText(string path)
    {
        try { return File.ReadAllText(path); }
        catch (FileNotFoundException) { throw new MissingAssetException(path); }
        catch (DirectoryNotFoundException) { throw new MissingAssetException(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new MissingAssetException(path, e.Message); }
    }
}
