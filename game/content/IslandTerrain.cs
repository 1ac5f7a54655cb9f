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

    /// <summary>The landing field on the southern plateau: centre, half extents and its height.</summary>
    public static readonly Vector2 FieldCentre = new(-150f, -520f);
    public static readonly Vector2 FieldHalf = new(230f, 45f);
    public const float FieldHeight = 8f;

    public const float GridMin = -1500f, GridMax = 1500f, Cell = 37.5f;

    private static readonly (Vector2 at, float height, float radius)[] hills =
    {
        (new(180f, 430f), 150f, 260f),
        (new(-330f, 360f), 95f, 200f),
        (new(620f, 260f), 70f, 170f),
        (new(-760f, 120f), 40f, 150f),
        (new(820f, -420f), 35f, 140f),
    };

    /// <summary>Ground height at a point, with the pads under the target structures laid; below 0 is under the sea.</summary>
    public static float Height(float x, float z) => BuildingPads.Level(x, z, NaturalHeight(x, z));

    /// <summary>Ground height at a point before the pads under the target structures are laid.</summary>
    public static float NaturalHeight(float x, float z) => Airfields(x, z, Land(x, z));

    // The coast, the hills and the small bumps of the ground.
    private static float Land(float x, float z)
    {
        float e = MathF.Sqrt(x * x / (HalfLengthX * HalfLengthX) + z * z / (HalfLengthZ * HalfLengthZ));
        float coast = e < 0.8f ? 9f : e < 1f ? Maths.Lerp(9f, -1.5f, (e - 0.8f) / 0.2f) : -1.5f - MathF.Min((e - 1f) * 120f, 30f);
        float hillSum = 0f;
        foreach (var (at, height, radius) in hills)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(x, z), at);
            hillSum += height * MathF.Exp(-d2 / (radius * radius));
        }
        return coast + hillSum * Maths.Clamp01((1.05f - e) * 4f) + Noise(x, z) * 3f * Maths.Clamp01((1f - e) * 5f);
    }

    // The landing field and the runway's pad, levelled into the land round them.
    private static float Airfields(float x, float z, float land)
    {
        land = Maths.LerpUnclamped(land, FieldHeight, Flattening(x, z, FieldCentre, FieldHalf, PadBlend));
        return Maths.LerpUnclamped(land, PadHeight, Flattening(x, z, PadCentre, PadHalf, PadBlend));
    }

    /// <summary>
    /// 0 on the runway's pad and the landing field, rising to 1 a short way beyond them: how far other levelling
    /// may change the ground, so both stay flat under their slabs whatever is built near them.
    /// </summary>
    public static float OffAirfields(float x, float z) =>
        (1f - Flattening(x, z, PadCentre, PadHalf, AirfieldKeep)) * (1f - Flattening(x, z, FieldCentre, FieldHalf, AirfieldKeep));

    private const float AirfieldKeep = 30f;

    // 1 on a flat rectangle, easing to 0 over the blend width around it.
    private static float Flattening(float x, float z, Vector2 centre, Vector2 half, float blend)
    {
        float dx = MathF.Abs(x - centre.X) - half.X, dz = MathF.Abs(z - centre.Y) - half.Y;
        float outside = MathF.Max(0f, MathF.Max(dx, dz));
        float w = Maths.Clamp01(1f - outside / blend);
        return w * w * (3f - 2f * w);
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
        for (int i = 0; i < CellCount; i++)
            for (int j = 0; j < CellCount; j++)
            {
                if (!CellTriangles(i, j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f)) continue;
                Ground(builder, a, b, c);
                Ground(builder, d, e, f);
            }
        return builder.Build("IslandTerrain");
    }

    /// <summary>Cells along each side of the terrain grid.</summary>
    public static int CellCount => (int)((GridMax - GridMin) / Cell);

    /// <summary>
    /// The two drawn triangles of a grid cell (a-b-c and d-e-f, each clockwise seen from above), or false for a
    /// cell so deep under the sea that it is not drawn. The ground mesh and the ground's colliders both use it.
    /// </summary>
    public static bool CellTriangles(int i, int j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f)
    {
        float x0 = GridMin + i * Cell, z0 = GridMin + j * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
        Vector3 p00 = P(x0, z0), p10 = P(x1, z0), p11 = P(x1, z1), p01 = P(x0, z1);
        if (MathF.Max(MathF.Max(p00.Y, p10.Y), MathF.Max(p11.Y, p01.Y)) < -28f)
        {
            a = b = c = d = e = f = default;
            return false;
        }
        if (((i + j) & 1) == 0) { a = p00; b = p01; c = p11; d = p00; e = p11; f = p10; }
        else { a = p00; b = p01; c = p10; d = p10; e = p01; f = p11; }
        return true;
    }

    /// <summary>Height of the drawn ground mesh at a point: the plane of the triangle under it.</summary>
    public static float DrawnHeight(float x, float z)
    {
        int i = (int)MathF.Floor((x - GridMin) / Cell), j = (int)MathF.Floor((z - GridMin) / Cell);
        if (!CellTriangles(i, j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f)) return float.NaN;
        return Inside(x, z, a, b, c) ? PlaneHeight(x, z, a, b, c) : PlaneHeight(x, z, d, e, f);
    }

    private static bool Inside(float x, float z, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Side(float x, float z, Vector3 p, Vector3 q) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);
        float s1 = Side(x, z, a, b), s2 = Side(x, z, b, c), s3 = Side(x, z, c, a);
        return (s1 >= -1e-3f && s2 >= -1e-3f && s3 >= -1e-3f) || (s1 <= 1e-3f && s2 <= 1e-3f && s3 <= 1e-3f);
    }

    private static float PlaneHeight(float x, float z, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        return a.Y - (n.X * (x - a.X) + n.Z * (z - a.Z)) / n.Y;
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

    /// <summary>On the landing field or the ground blended into it.</summary>
    public static bool OnField(float x, float z) =>
        MathF.Abs(x - FieldCentre.X) < FieldHalf.X + PadBlend * 0.5f && MathF.Abs(z - FieldCentre.Y) < FieldHalf.Y + PadBlend * 0.5f;
}
