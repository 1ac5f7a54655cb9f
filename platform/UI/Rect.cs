using System.Numerics;

namespace Contrail.Platform.UI;

/// <summary>
/// An axis-aligned rectangle from its corner with the smallest coordinates. In widget space y points up;
/// on the screen (pixels) y points down and the corner is the top left.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inside or on the edge; a rectangle of negative size contains nothing.</summary>
    public bool Contains(Vector2 p) => Width >= 0 && Height >= 0 && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}

/// <summary>Scale then offset: maps a widget's local points (from its pivot) to canvas points.</summary>
internal readonly record struct Placement(Vector2 Scale, Vector2 Offset)
{
    public static readonly Placement Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 local) => Offset + Scale * local;

    /// <summary>The inverse mapping; false when a scale of zero collapses the widget.</summary>
    public bool TryInvert(Vector2 canvasPoint, out Vector2 local)
    {
        if (MathF.Abs(Scale.X) < 1e-12f || MathF.Abs(Scale.Y) < 1e-12f) { local = default; return false; }
        local = (canvasPoint - Offset) / Scale;
        return true;
    }

    /// <summary>This placement after a child's placement within it.</summary>
    public Placement Then(Placement child) => new(Scale * child.Scale, Offset + Scale * child.Offset);
}
