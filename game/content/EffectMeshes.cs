using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Game.Content;

/// <summary>The shapes effects are made of (a ball, a cube, a flat ring and a disc, all of unit size) and their kinds of material.</summary>
internal sealed class EffectMeshes
{
    public readonly Mesh Ball = Build("EffectBall", b => b.Ball(Vector3.Zero, Vector3.One, 5, 10, 0));
    public readonly Mesh Cube = Build("EffectCube", b => b.Box(Vector3.Zero, Vector3.One, 0));
    public readonly Mesh Ring = Build("EffectRing", b => Annulus(b, 0.78f, 1f, 28));
    public readonly Mesh Disc = Build("EffectDisc", b => Annulus(b, 0f, 1f, 20));

    private static Mesh Build(string name, Action<MeshBuilder> shape)
    {
        var b = new MeshBuilder(1);
        shape(b);
        return b.Build(name);
    }

    // A flat ring in the ground plane, facing up (see-through surfaces are drawn from both sides).
    private static void Annulus(MeshBuilder b, float inner, float outer, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 o0 = new(MathF.Cos(a0) * outer, 0f, MathF.Sin(a0) * outer), o1 = new(MathF.Cos(a1) * outer, 0f, MathF.Sin(a1) * outer);
            Vector3 below = new(0f, -1f, 0f);
            if (inner <= 0f) { b.TriangleAway(Vector3.Zero, o0, o1, below, 0); continue; }
            Vector3 i0 = new(MathF.Cos(a0) * inner, 0f, MathF.Sin(a0) * inner), i1 = new(MathF.Cos(a1) * inner, 0f, MathF.Sin(a1) * inner);
            b.QuadAway(i0, o0, o1, i1, below, 0);
        }
    }

    /// <summary>A see-through material for fire, smoke and spray; each copy of an effect takes its own.</summary>
    public static Material Haze(string name) => new(name, Color.White) { Shading = ShadingMode.Transparent, Glossiness = 0f };

    /// <summary>The see-through material for a part of an effect made of <paramref name="mesh"/>: a ball is drawn as a soft round puff.</summary>
    public Material HazeFor(Mesh mesh, string name)
    {
        Material haze = Haze(name);
        haze.SoftPuff = ReferenceEquals(mesh, Ball);
        return haze;
    }

    /// <summary>A see-through glowing material for a flash.</summary>
    public static Material Glow(string name) => new(name, new Color(1f, 0.9f, 0.6f, 0.85f)) { Shading = ShadingMode.Transparent, Glossiness = 0f, Emission = new Color(1f, 0.9f, 0.6f) };

    /// <summary>A solid material for hot scraps that cool from orange to soot.</summary>
    public static Material Ember(string name) => new(name, new Color(0.2f, 0.18f, 0.16f)) { Glossiness = 0.1f };
}
