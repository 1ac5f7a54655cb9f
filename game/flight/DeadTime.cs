using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>Gives its object a limited life, longer or shorter by whether a checkpoint has been reached, and withdraws the retry when none has.</summary>
public sealed class DeadTime : Behaviour
{
    public float LifeTime = 3f;
    private float retryLifeTime = 3f;

    /// <summary>Life of a plane's body after a crash once a checkpoint is reached, in seconds.</summary>
    public float RetryLifeTime { get => retryLifeTime; set => retryLifeTime = value; }

    protected override void OnStarted()
    {
        LevelManager? levels = LevelManager.instance;
        Transform? checkPoint = levels.IsAlive() ? levels.lastCheckPoint : null;
        if (checkPoint is not null && Tag == "Body")
        {
            Engine.Destroy(Object, retryLifeTime);
            Log.Info("IF = " + AirplaneControl.Describe(checkPoint));
        }
        else if (checkPoint is null)
        {
            Engine.Destroy(Object, LifeTime);
            UIManager? ui = UIManager.instance;
            if (ui.IsAlive()) ui.retryButton?.SetActive(false);
            Log.Info("ELSE IF = ");
        }
        else
            Log.Info("ELSE = " + AirplaneControl.Describe(checkPoint) + "  gameObject.tag " + Tag + "  gameObject.name " + Name);
    }
}
