using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Autopilot;

/// <summary>A place to land: a flat rectangle with a long axis, read from the collider of a level object.</summary>
internal sealed class LandingStrip
{
    public LandingStrip(SceneObject source, Vector3 centre, Vector3 axis, float halfLength, float halfWidth, float surface)
    {
        Source = source;
        Centre = centre;
        Axis = axis;
        HalfLength = halfLength;
        HalfWidth = halfWidth;
        Surface = surface;
    }

    public SceneObject Source { get; }
    /// <summary>Middle of the rectangle, at the height of its surface.</summary>
    public Vector3 Centre { get; }
    /// <summary>Unit direction of the long side, on the ground plane.</summary>
    public Vector3 Axis { get; }
    public float HalfLength { get; }
    public float HalfWidth { get; }
    /// <summary>Height of the top of the surface.</summary>
    public float Surface { get; }

    /// <summary>
    /// The strip of an object: its box colliders turned with it (the largest one), or the world box round
    /// its colliders when they are of another kind; null when it has none.
    /// </summary>
    public static LandingStrip? Of(SceneObject source)
    {
        BoxCollider? box = null;
        float bestArea = 0f;
        foreach (BoxCollider b in source.GetComponentsInChildren<BoxCollider>())
        {
            Vector3 size = b.Size * Vector3.Abs(b.Transform.LossyScale);
            if (size.X * size.Z > bestArea) { bestArea = size.X * size.Z; box = b; }
        }
        if (box is not null)
        {
            Vector3 size = box.Size * Vector3.Abs(box.Transform.LossyScale);
            Vector3 centre = box.Transform.TransformPoint(box.Center);
            Vector3 right = Flat(box.Transform.Right), forward = Flat(box.Transform.Forward);
            bool alongX = size.X >= size.Z;
            // A solid strip is landed on at its top; a trigger volume over a strip (an airport) stands on the strip.
            float top = box.IsTrigger ? box.Bounds.Min.Y : box.Bounds.Max.Y;
            return new LandingStrip(source, centre with { Y = top }, alongX ? right : forward,
                (alongX ? size.X : size.Z) / 2f, (alongX ? size.Z : size.X) / 2f, top);
        }
        bool found = false;
        Bounds all = default;
        foreach (Collider c in source.GetComponentsInChildren<Collider>())
        {
            Bounds b = c.Bounds;
            if (!found) { all = b; found = true; }
            else { all.Encapsulate(b.Min); all.Encapsulate(b.Max); }
        }
        return found ? FromBounds(source, all) : null;
    }

    /// <summary>The strip of a box in the world's axes, long along its longer side.</summary>
    public static LandingStrip FromBounds(SceneObject source, Bounds bounds)
    {
        bool wide = bounds.Size.X >= bounds.Size.Z;
        return new LandingStrip(source, bounds.Center with { Y = bounds.Max.Y }, wide ? Vector3.UnitX : Vector3.UnitZ,
            (wide ? bounds.Size.X : bounds.Size.Z) / 2f, (wide ? bounds.Size.Z : bounds.Size.X) / 2f, bounds.Max.Y);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
