using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Game.Content;

/// <summary>
/// The island's ground as a height field: a flat pad for the runway, beaches all round, hills to the north
/// and a sea floor falling away offshore. Pure and deterministic, so every build gives the same island.
/// </summary>
internal static class IslandTerrain
{
    public const float HalfLengthX = 1100f, HalfLengthZ = 800f;
    public const float PadHeight = 2f;

    /// <summary>The runway pad: centre, half extents and the width of the blend into the land around it.</summary>
    public static readonly Vector2 PadCentre = new(0f, -150f);
    public static readonly Vector2 PadHalf = new(480f, 70f);
    public const float PadBlend = 80f;

    public const float GridMin = -1500f, GridMax = 1500f, Cell = 37.5f;

    private static readonly (Vector2 at, float height, float radius)[] hills =
    {
        (new(180f, 430f), 150f, 260f),
        (new(-330f, 360f), 95f, 200f),
        (new(620f, 260f), 70f, 170f),
        (new(-760f, 120f), 40f, 150f),
        (new(820f, -420f), 35f, 140f),
    };

    /// <summary>Ground height at a point; below 0 is under the sea.</summary>
    public static float Height(float x, float z)
    {
        float e = MathF.Sqrt(x * x / (HalfLengthX * HalfLengthX) + z * z / (HalfLengthZ * HalfLengthZ));
        float coast = e < 0.8f ? 9f : e < 1f ? Maths.Lerp(9f, -1.5f, (e - 0.8f) / 0.2f) : -1.5f - MathF.Min((e - 1f) * 120f, 30f);
        float hillSum = 0f;
        foreach (var (at, height, radius) in hills)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(x, z), at);
            hillSum += height * MathF.Exp(-d2 / (radius * radius));
        }
        float land = coast + hillSum * Maths.Clamp01((1.05f - e) * 4f) + Noise(x, z) * 3f * Maths.Clamp01((1f - e) * 5f);

        float dx = MathF.Abs(x - PadCentre.X) - PadHalf.X, dz = MathF.Abs(z - PadCentre.Y) - PadHalf.Y;
        float outside = MathF.Max(0f, MathF.Max(dx, dz));
        float pad = Maths.Clamp01(1f - outside / PadBlend);
        pad = pad * pad * (3f - 2f * pad);
        return Maths.LerpUnclamped(land, PadHeight, pad);
    }

    /// <summary>Smooth value noise in -1..1 on a 60 m lattice.</summary>
    public static float Noise(float x, float z)
    {
        float fx = x / 60f, fz = z / 60f;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float tx = fx - ix, tz = fz - iz;
        tx = tx * tx * (3 - 2 * tx); tz = tz * tz * (3 - 2 * tz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return Maths.LerpUnclamped(Maths.LerpUnclamped(a, b, tx), Maths.LerpUnclamped(c, d, tx), tz);
    }

    /// <summary>A repeatable pseudo-random value in -1..1 for a lattice point.</summary>
    public static float Hash(int x, int z)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)z * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return h / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>Sub-meshes of the terrain mesh, in material order.</summary>
    public enum Band { Sand, Grass, DarkGrass, Rock, SeaFloor }

    /// <summary>The ground mesh: flat-shaded triangles coloured by height and slope.</summary>
    public static Mesh BuildMesh()
    {
        var builder = new MeshBuilder(5);
        int cells = (int)((GridMax - GridMin) / Cell);
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = GridMin + i * Cell, z0 = GridMin + j * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
                Vector3 a = P(x0, z0), b = P(x1, z0), c = P(x1, z1), d = P(x0, z1);
                if (MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) < -28f) continue;
                bool flip = ((i + j) & 1) == 0;
                if (flip) { Ground(builder, a, d, c); Ground(builder, a, c, b); }
                else { Ground(builder, a, d, b); Ground(builder, b, d, c); }
            }
        return builder.Build("IslandTerrain");
    }

    private static Vector3 P(float x, float z) => new(x, Height(x, z), z);

    // Seen from above, a-b-c here runs clockwise, so the triangle faces up.
    private static void Ground(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c)
    {
        float h = (a.Y + b.Y + c.Y) / 3f;
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Vector3 mid = (a + b + c) / 3f;
        Band band = h < -0.3f ? Band.SeaFloor
            : h < 3.2f && !OnPad(mid.X, mid.Z) ? Band.Sand
            : h > 85f || n.Y < 0.72f ? Band.Rock
            : Noise(mid.X * 2.3f, mid.Z * 2.3f) > 0.15f ? Band.DarkGrass : Band.Grass;
        builder.Triangle(a, b, c, (int)band);
    }

    public static bool OnPad(float x, float z) =>
        MathF.Abs(x - PadCentre.X) < PadHalf.X + PadBlend * 0.5f && MathF.Abs(z - PadCentre.Y) < PadHalf.Y + PadBlend * 0.5f;
}
