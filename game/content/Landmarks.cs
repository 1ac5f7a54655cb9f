using System.Numerics;

namespace Contrail.Game.Content;

/// <summary>Low-poly models of the island's buildings, each built around its own origin (ground level).</summary>
internal static class Landmarks
{
    // Sub-mesh order shared by every landmark mesh.
    public const int Wall = 0, Roof = 1, Metal = 2, Red = 3, Glass = 4, Lamp = 5, Dark = 6;
    public const int SubMeshes = 7;

    /// <summary>A striped lighthouse on a rocky base, about 42 m tall.</summary>
    public static void Lighthouse(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0, 0), new Vector3(0, 4, 0), 9f, 8, Dark);
        const int bands = 6;
        for (int i = 0; i < bands; i++)
        {
            float y0 = 4 + i * 5.5f, y1 = y0 + 5.5f;
            float r0 = 5.5f - i * 0.45f, r1 = r0 - 0.45f;
            b.Cylinder(new Vector3(0, y0, 0), new Vector3(0, y1, 0), r0, 10, (i & 1) == 0 ? Red : Wall, r1);
        }
        float top = 4 + bands * 5.5f;
        b.Cylinder(new Vector3(0, top, 0), new Vector3(0, top + 0.8f, 0), 4.6f, 10, Metal);
        b.Cylinder(new Vector3(0, top + 0.8f, 0), new Vector3(0, top + 4.5f, 0), 2.6f, 8, Lamp);
        b.Cylinder(new Vector3(0, top + 4.5f, 0), new Vector3(0, top + 7.5f, 0), 3.4f, 8, Red, 0f);
    }

    /// <summary>A hangar with an arched roof and open doors facing -z, 60 x 20 x 45 m.</summary>
    public static void Hangar(MeshBuilder b)
    {
        const float w = 60f, d = 45f, h = 12f;
        b.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), Metal);
        const int arcs = 6;
        for (int i = 0; i < arcs; i++)
        {
            float a0 = MathF.PI * i / arcs, a1 = MathF.PI * (i + 1) / arcs;
            var p0 = new Vector3(-MathF.Cos(a0) * w / 2, h + MathF.Sin(a0) * 9f, -d / 2);
            var p1 = new Vector3(-MathF.Cos(a1) * w / 2, h + MathF.Sin(a1) * 9f, -d / 2);
            Vector3 back = new(0, 0, d);
            b.QuadAway(p0, p1, p1 + back, p0 + back, new Vector3(0, h, 0), Roof);
            b.TriangleAway(p0, p1, new Vector3(0, h, -d / 2), new Vector3(0, h, 0), Metal);
            b.TriangleAway(p0 + back, p1 + back, new Vector3(0, h, d / 2), new Vector3(0, h, 0), Metal);
        }
        b.Box(new Vector3(0, 5f, -d / 2 - 0.05f), new Vector3(w * 0.7f, 10f, 0.2f), Dark);
    }

    /// <summary>A control tower: a shaft with a glazed cab, about 30 m tall.</summary>
    public static void Tower(MeshBuilder b)
    {
        b.Box(new Vector3(0, 3, 0), new Vector3(14, 6, 14), Wall);
        b.Taper(new Vector2(0, 0), -3f, 6f, 1f, 3f, 6f, 1f, Wall);
        b.Box(new Vector3(0, 14, 0), new Vector3(5, 22, 5), Wall);
        b.Cylinder(new Vector3(0, 25, 0), new Vector3(0, 30, 0), 6f, 8, Glass, 7f);
        b.Cylinder(new Vector3(0, 30, 0), new Vector3(0, 31.5f, 0), 7.2f, 8, Metal);
        b.Cylinder(new Vector3(0, 31.5f, 0), new Vector3(0, 36f, 0), 0.3f, 4, Red);
    }

    /// <summary>A house with a pitched roof; size varies with the seed. Returns the box it fills (width, height to the ridge, depth).</summary>
    public static Vector3 House(MeshBuilder b, float seed)
    {
        float w = 9f + 3f * MathF.Abs(seed), d = 7f + 2f * MathF.Abs(seed * 1.7f % 1f), h = 5f + 2f * MathF.Abs(seed * 3.1f % 1f);
        b.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), Wall);
        var inside = new Vector3(0, h, 0);
        Vector3 l0 = new(-w / 2 - 0.6f, h, -d / 2 - 0.6f), r0 = new(w / 2 + 0.6f, h, -d / 2 - 0.6f);
        Vector3 l1 = new(-w / 2 - 0.6f, h, d / 2 + 0.6f), r1 = new(w / 2 + 0.6f, h, d / 2 + 0.6f);
        Vector3 ridge0 = new(-w / 2 - 0.6f, h + d * 0.45f, 0), ridge1 = new(w / 2 + 0.6f, h + d * 0.45f, 0);
        b.QuadAway(l0, r0, ridge1, ridge0, inside, Roof);
        b.QuadAway(l1, r1, ridge1, ridge0, inside, Roof);
        b.TriangleAway(l0, l1, ridge0, inside, Roof);
        b.TriangleAway(r0, r1, ridge1, inside, Roof);
        b.Box(new Vector3(0, 1.2f, -d / 2 - 0.05f), new Vector3(1.4f, 2.4f, 0.2f), Dark);
        return new Vector3(w + 1.2f, h + d * 0.45f, d + 1.2f);
    }

    /// <summary>A windsock mast for the runway's end.</summary>
    public static void Windsock(MeshBuilder b)
    {
        b.Cylinder(Vector3.Zero, new Vector3(0, 8, 0), 0.15f, 4, Metal);
        b.Cylinder(new Vector3(0, 7.5f, 0), new Vector3(3.5f, 7.2f, 0), 0.7f, 6, Red, 0.35f);
    }
}
