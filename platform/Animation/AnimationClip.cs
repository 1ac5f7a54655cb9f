namespace Contrail.Platform.Animation;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>The widget's anchored position (its place on the canvas).</summary>
    AnchoredX, AnchoredY,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX, RotationY, RotationZ,
    /// <summary>The canvas group's alpha, or else the image's or text's colour alpha.</summary>
    Alpha,
    /// <summary>The object is active while the value is at least 0.5.</summary>
    Active,
}

/// <summary>One curve of a clip, driving a property of the object at a path below the animator ("" = its own).</summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>A named set of curves that moves, scales, turns, fades or switches objects over time.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();

    public AnimationClip(string name) => Name = name ?? "";

    public string Name { get; }

    /// <summary>Whether playback wraps at the end (a pulse) or holds the last pose (a panel opening).</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>The clip's length: its longest curve.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (AnimationTrack t in tracks) length = MathF.Max(length, t.Curve.Duration);
            return length;
        }
    }

    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        tracks.Add(new AnimationTrack(path ?? "", property, curve));
        return this;
    }

    /// <summary>Holds a property at one value (a pose).</summary>
    public AnimationClip Set(string path, AnimatedProperty property, float value) => Add(path, property, AnimationCurve.Constant(value));
}
