using Contrail.Desktop.Showcase;
using Contrail.Platform.Runtime;

namespace Contrail.Desktop.Hosting;

/// <summary>Every scene the executable can start, and the one it starts by default.</summary>
public static class SceneList
{
    /// <summary>Registers the game's scenes and the desktop's own (showcase and benchmark scenes).</summary>
    public static void RegisterAll(Engine engine)
    {
        Contrail.Game.Scenes.GameScenes.Register(engine);
        DesktopScenes.Register(engine);
    }

    /// <summary>Every scene <c>--scene</c> can start, by build index and name, from a scratch engine of its own.</summary>
    public static IReadOnlyList<(int BuildIndex, string Name)> Startable()
    {
        using var engine = new Engine();
        RegisterAll(engine);
        var list = new List<(int, string)>(engine.Scenes.BuildList.Count);
        foreach (SceneEntry e in engine.Scenes.BuildList) list.Add((e.BuildIndex, e.Name));
        return list;
    }

    /// <summary>The scene with the lowest build index: the game's first scene once it is registered.</summary>
    public static SceneEntry? DefaultScene(SceneLoader scenes) => scenes.BuildList.Count > 0 ? scenes.BuildList[0] : null;

    /// <summary>Finds a scene by build index or by name (exact, then ignoring case); null when there is none.</summary>
    public static SceneEntry? Resolve(SceneLoader scenes, string? asked)
    {
        if (asked is null) return DefaultScene(scenes);
        string text = asked.Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
            return scenes.Find(index);
        SceneEntry? exact = scenes.Find(text);
        if (exact is not null) return exact;
        foreach (SceneEntry e in scenes.BuildList)
            if (string.Equals(e.Name, text, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    /// <summary>"Unknown scene" message with the valid choices, one per line.</summary>
    public static string UnknownSceneMessage(SceneLoader scenes, string asked)
    {
        var text = new System.Text.StringBuilder();
        text.Append("Unknown scene '").Append(asked).Append("'. Valid scenes (index and name):");
        foreach (SceneEntry e in scenes.BuildList)
            text.Append(Environment.NewLine).Append("  ").Append(e.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("  ").Append(e.Name);
        return text.ToString();
    }
}
