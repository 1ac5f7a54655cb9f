using Contrail.Game.Core;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>The main camera's chase of the chosen plane's camera target, smoothed every fixed step.</summary>
public sealed class CameraScript : Behaviour
{
    private Transform? targetTransform;
    private float lerpSpeed = 1f;
    private float currentLerpSpeed = 1f;

    /// <summary>What the camera follows (the chosen plane's camera target once started).</summary>
    public Transform? Target => targetTransform;
    public float LerpSpeed => lerpSpeed;
    public float CurrentLerpSpeed => currentLerpSpeed;

    protected override void OnStarted()
    {
        lerpSpeed = currentLerpSpeed = 1f;
        GameManager? manager = GameManager.instance;
        targetTransform = manager.IsAlive() ? manager.CameraTarget : null;
        if (!targetTransform.IsAlive()) Log.Warning("CameraScript found no camera target for the chosen plane; the camera stays where it is.");
    }

    protected override void OnFixedUpdate() =>
        FollowStep.Apply(Transform, targetTransform, lerpSpeed, ref currentLerpSpeed, Time.DeltaTime);

    public void IncreaseLerpSpeed() => lerpSpeed = 3f;
    public void DecreaseLerpSpeed() => lerpSpeed = 1f;

    /// <summary>Used by the flight controller's land button.</summary>
    internal void SetLerpSpeed(float value) => lerpSpeed = value;
}
