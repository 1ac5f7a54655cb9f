using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>The smoothed chase shared by the camera rig components: one call per fixed step.</summary>
internal static class FollowStep
{
    /// <summary>Gap between requested and used smoothing speed above which the follower holds still.</summary>
    public const float RetuneThreshold = 0.1f;

    /// <summary>Per-step share of the gap, per unit of smoothing speed and second.</summary>
    public const float Sharpness = 6f;

    /// <summary>
    /// While the smoothing speed is still being re-tuned the follower stands still; otherwise it closes
    /// a share of the distance and angle to the target.
    /// </summary>
    public static void Apply(Transform own, Transform? target, float lerpSpeed, ref float currentLerpSpeed, float stepTime)
    {
        if (MathF.Abs(lerpSpeed - currentLerpSpeed) > RetuneThreshold)
        {
            currentLerpSpeed = Maths.Lerp(currentLerpSpeed, lerpSpeed, stepTime);
            return;
        }
        currentLerpSpeed = lerpSpeed;
        if (target == null) return;
        float t = Maths.Clamp01(stepTime * Sharpness * currentLerpSpeed);
        own.Position += (target!.Position - own.Position) * t;
        own.Rotation = Rotations.Slerp(own.Rotation, target.Rotation, stepTime * Sharpness * currentLerpSpeed);
    }
}
