using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Solid ground under every drawn terrain triangle: each cell of the terrain grid becomes one or two convex
/// prisms whose tops are exactly the drawn triangles, so nothing can roll or dive through the ground.
/// </summary>
internal static class GroundColliders
{
    /// <summary>How far below the lowest corner of a cell its solid reaches.</summary>
    public const float Depth = 20f;

    /// <summary>Cells grouped per object, so no object carries thousands of components.</summary>
    private const int CellsPerGroup = 8;

    // Below this gap a cell's fourth corner counts as lying on the plane of the other three.
    private const float FlatTolerance = 0.01f;

    /// <summary>
    /// Builds the ground's colliders. Cells on the runway's pad and on the landing field are left out: the
    /// runway and the field carry solid slabs of their own, tagged for what they are.
    /// </summary>
    public static SceneObject Build(Engine engine, Transform parent)
    {
        var root = new SceneObject(engine, "GroundColliders", parent);
        int cells = IslandTerrain.CellCount;
        for (int gi = 0; gi < cells; gi += CellsPerGroup)
            for (int gj = 0; gj < cells; gj += CellsPerGroup)
            {
                SceneObject? group = null;
                for (int i = gi; i < Math.Min(cells, gi + CellsPerGroup); i++)
                    for (int j = gj; j < Math.Min(cells, gj + CellsPerGroup); j++)
                    {
                        if (!IslandTerrain.CellTriangles(i, j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f)) continue;
                        if (UnderSlab(i, j)) continue;
                        group ??= new SceneObject(engine, "GroundCells", root.Transform);
                        AddCell(group, a, b, c, d, e, f);
                    }
            }
        return root;
    }

    /// <summary>Whether a cell lies wholly on the runway's pad or the landing field, under their own slabs.</summary>
    public static bool UnderSlab(int i, int j)
    {
        float x0 = IslandTerrain.GridMin + i * IslandTerrain.Cell, z0 = IslandTerrain.GridMin + j * IslandTerrain.Cell;
        float x1 = x0 + IslandTerrain.Cell, z1 = z0 + IslandTerrain.Cell;
        return Covers(IslandTerrain.PadCentre, IslandTerrain.PadHalf, x0, z0, x1, z1)
            || Covers(IslandTerrain.FieldCentre, IslandTerrain.FieldHalf, x0, z0, x1, z1);
    }

    private static bool Covers(Vector2 centre, Vector2 half, float x0, float z0, float x1, float z1) =>
        x0 >= centre.X - half.X && x1 <= centre.X + half.X && z0 >= centre.Y - half.Y && z1 <= centre.Y + half.Y;

    // The cell's two triangles a-b-c and d-e-f share a diagonal. When the fold between them is a ridge (or
    // flat), the hull of both is exact; a valley needs a prism for each, or the hull would bridge it.
    private static void AddCell(SceneObject group, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 e, Vector3 f)
    {
        float bottom = MathF.Min(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), MathF.Min(e.Y, f.Y)) - Depth;
        Vector3 apex = Unshared(d, e, f, a, b, c);
        if (HeightAbovePlane(apex, a, b, c) <= FlatTolerance)
        {
            Prism(group, bottom, a, b, c, apex);
            return;
        }
        Prism(group, bottom, a, b, c);
        Prism(group, bottom, d, e, f);
    }

    // The corner of the second triangle that is not a corner of the first.
    private static Vector3 Unshared(Vector3 d, Vector3 e, Vector3 f, Vector3 a, Vector3 b, Vector3 c)
    {
        static bool Corner(Vector3 p, Vector3 a, Vector3 b, Vector3 c) => p == a || p == b || p == c;
        if (!Corner(d, a, b, c)) return d;
        if (!Corner(e, a, b, c)) return e;
        return f;
    }

    private static float HeightAbovePlane(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0f) n = -n;
        if (n.Y < 1e-6f) return 0f;
        // Height of p above the plane, measured straight up.
        return (p.Y - a.Y) + (n.X * (p.X - a.X) + n.Z * (p.Z - a.Z)) / n.Y;
    }

    private static void Prism(SceneObject group, float bottom, params Vector3[] top)
    {
        var points = new Vector3[top.Length * 2];
        for (int i = 0; i < top.Length; i++)
        {
            points[i] = top[i];
            points[top.Length + i] = top[i] with { Y = bottom };
        }
        var mesh = new Mesh("GroundCell");
        mesh.SetData(points, ReadOnlySpan<Vector3>.Empty, ReadOnlySpan<Vector2>.Empty, Array.Empty<int>());
        group.AddComponent<MeshCollider>(m => m.SharedMesh = mesh);
    }
}
