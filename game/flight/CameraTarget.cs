using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>Makes its object chase a transform assigned in the scene, with the camera rig's smoothing.</summary>
public sealed class CameraTarget : Behaviour
{
    public Transform? targetTransform;
    private float lerpSpeed = 1f;
    private float currentLerpSpeed = 1f;

    public float LerpSpeed => lerpSpeed;
    public float CurrentLerpSpeed => currentLerpSpeed;

    protected override void OnStarted() => lerpSpeed = currentLerpSpeed = 1f;

    protected override void OnFixedUpdate() =>
        FollowStep.Apply(Transform, targetTransform, lerpSpeed, ref currentLerpSpeed, Time.DeltaTime);

    public void IncreaseLerpSpeed() => lerpSpeed = 3f;
    public void DecreaseLerpSpeed() => lerpSpeed = 1f;
}
