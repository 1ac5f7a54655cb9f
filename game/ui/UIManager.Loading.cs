using System.Collections;
using Contrail.Game.Core;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>Leaving the level: the loading panel's caption, a two-second wait, then the next scene.</summary>
public sealed partial class UIManager
{
    private bool reportedMissingScene;

    /// <summary>Shows the loading caption, waits two seconds, then loads the scene with that build index.</summary>
    public IEnumerator LoadSceneAsyncronously(int level)
    {
        bool online = InternetReachable;
        SetLoadingText(online ? "Loading ad " : "Loading ");
        yield return new WaitSeconds(2f);
        BGMLoop.DestroyMusic();
        if (online) Data.showAd = true;
        Engine.Scenes.Load(level);
    }

    /// <summary>
    /// Whether a scene can be loaded. A scene that is not in the build list yet would leave the player on a
    /// loading screen for good, so the level stays with its panel open and the gap is logged once.
    /// </summary>
    private bool CanLoad(int buildIndex)
    {
        if (Engine.Scenes.Find(buildIndex) is not null) return true;
        if (!reportedMissingScene)
        {
            reportedMissingScene = true;
            Log.Warning($"Scene {buildIndex} is not in the build list yet; the level stays open.");
        }
        return false;
    }

    private void SetLoadingText(string caption)
    {
        Text? text = loadingText.IsAlive() ? loadingText.GetComponent<Text>() : null;
        if (text.IsAlive()) text.Content = caption;
    }
}
