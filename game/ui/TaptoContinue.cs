using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>Loads the main menu in the background when the player taps, with the loading screen opened over it.</summary>
public sealed class TaptoContinue : Behaviour
{
    public const int MainMenuIndex = 1;

    /// <summary>The last load started here; kept for the rest of the run.</summary>
    public static SceneLoadOperation? async1;

    public Menu1? LoadingScreen;

    private bool started;

    public void LoadMenu()
    {
        // A second tap while the load runs would queue the menu twice.
        if (started) return;
        started = true;
        async1 = Engine.Scenes.LoadAsync(MainMenuIndex);
        if (LoadingScreen) LoadingScreen!.isOpen = true;
    }
}
