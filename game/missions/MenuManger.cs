using System.Globalization;
using Contrail.Game.UI;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>
/// The mission menu: stores the chosen mission, highlights it, shows the start button or the lock from the
/// missions cleared, and loads the chosen mission's scene behind the loading panel.
/// </summary>
public sealed class MenuManger : Behaviour
{
    /// <summary>Seconds the loading panel shows before the mission scene is loaded.</summary>
    public const float LoadDelay = 3f;

    public SceneObject?[] GraphicArray = Array.Empty<SceneObject?>();
    public SceneObject? AcceptBtn;
    public SceneObject? LockImage;
    public Menu? loading;

    /// <summary>The load of the chosen mission's scene, once started.</summary>
    public static SceneLoadOperation? async2;

    private MissionProgress? progress;

    private MissionProgress Progress => progress ??= new MissionProgress(Engine.Store, Log);

    protected override void OnStarted() => Level_selected(Progress.SelectedRaw);

    /// <summary>Chooses mission <paramref name="selected"/>: stores it, moves the highlight, and shows the start button or the lock.</summary>
    public void Level_selected(int selected)
    {
        Engine.Store.SetInt("MissionSelected", selected);
        for (int i = 0; i < GraphicArray.Length; i++) GraphicArray[i]?.SetActive(i == selected);
        bool open = Progress.Cleared >= selected;
        AcceptBtn?.SetActive(open);
        LockImage?.SetActive(!open);
    }

    /// <summary>Opens the loading panel and loads the chosen mission a few seconds later.</summary>
    public void Load_Level1()
    {
        // The last load is over: the loading screen's percentage follows the new one from 0, not the old one's 100.
        async2 = null;
        loading?.Object.SetActive(true);
        loading?.Open();
        Invoke(nameof(level1load), LoadDelay);
    }

    /// <summary>Starts loading the scene of the stored mission; a mission still locked is not loaded.</summary>
    public void level1load()
    {
        int mission = Progress.Selected;
        if (!Progress.IsUnlocked(mission))
        {
            Log.Warning($"Mission {mission + 1} is locked; clear the missions before it first.");
            loading?.Close();
            return;
        }
        async2 = Engine.Scenes.LoadAsync("Level" + (mission + 1).ToString(CultureInfo.InvariantCulture));
    }
}
