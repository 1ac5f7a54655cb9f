using System.Collections;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>A splash that moves on to the next scene in the build list three seconds after a control or an animation asks.</summary>
public sealed class SplashScene : Behaviour
{
    public void LoadScene() => StartRoutine(LoadNext());

    private IEnumerator LoadNext()
    {
        yield return new WaitSeconds(3f);
        Engine.Scenes.LoadAsync(Engine.Scenes.ActiveIndex + 1);
    }
}
