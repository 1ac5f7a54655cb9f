using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture.Tests;

/// <summary>Geometric facts about triangle soups: closedness by position, enclosed volume, welded points.</summary>
internal static class MeshChecks
{
    /// <summary>One triangle as three positions.</summary>
    public readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C)
    {
        public Vector3 Normal => Vector3.Cross(B - A, C - A);
    }

    public static List<Tri> Triangles(FragmentData piece, SlicedMeshSubmesh? only = null)
    {
        var result = new List<Tri>();
        for (int s = 0; s < piece.Triangles.Length; s++)
        {
            if (only is not null && (int)only != s) continue;
            List<int> list = piece.Triangles[s];
            for (int i = 0; i < list.Count; i += 3)
                result.Add(new Tri(Position(piece, list[i]), Position(piece, list[i + 1]), Position(piece, list[i + 2])));
        }
        return result;
    }

    public static List<Tri> Triangles(Mesh mesh)
    {
        Vector3[] p = mesh.GetPositions();
        int[] all = mesh.GetAllIndices();
        var result = new List<Tri>();
        for (int i = 0; i < all.Length; i += 3) result.Add(new Tri(p[all[i]], p[all[i + 1]], p[all[i + 2]]));
        return result;
    }

    public static Vector3 Position(FragmentData piece, int index) =>
        index < piece.Vertices.Count ? piece.Vertices[index].position : piece.CutVertices[index - piece.Vertices.Count].position;

    /// <summary>Six times the signed volume; positive for a closed surface wound outward.</summary>
    public static double Volume(IEnumerable<Tri> triangles)
    {
        double sum = 0;
        foreach (Tri t in triangles)
        {
            Vector3 c = Vector3.Cross(t.B, t.C);
            sum += (double)t.A.X * c.X + (double)t.A.Y * c.Y + (double)t.A.Z * c.Z;
        }
        return sum / 6.0;
    }

    /// <summary>The enclosed volume, in doubles about a point near the mesh, so that meshes far from their origin keep their digits.</summary>
    public static double VolumeAbout(IEnumerable<Tri> triangles, Vector3 about)
    {
        double sum = 0;
        foreach (Tri t in triangles)
        {
            (double x, double y, double z) a = Minus(t.A, about), b = Minus(t.B, about), c = Minus(t.C, about);
            sum += a.x * (b.y * c.z - b.z * c.y) + a.y * (b.z * c.x - b.x * c.z) + a.z * (b.x * c.y - b.y * c.x);
        }
        return sum / 6.0;
    }

    private static (double, double, double) Minus(Vector3 p, Vector3 q) => ((double)p.X - q.X, (double)p.Y - q.Y, (double)p.Z - q.Z);

    /// <summary>
    /// The edges that are not matched by exactly one edge running the other way, after merging positions closer than
    /// weld and, in turn, every position closer than weld to a merged one (collapsed triangles are ignored): merging
    /// points of a closed surface keeps it closed only when done throughout. An edge with another point lying on it
    /// counts as the pieces between them (a T-junction has no crack). Empty for a watertight, consistently wound surface.
    /// </summary>
    public static List<string> OpenEdges(IEnumerable<Tri> triangles, float weld = 1e-4f)
    {
        var exact = new Dictionary<Vector3, int>();
        var positions = new List<Vector3>();
        int Exact(Vector3 p)
        {
            if (exact.TryGetValue(p, out int id)) return id;
            exact[p] = positions.Count;
            positions.Add(p);
            return positions.Count - 1;
        }
        var corners = new List<(int, int, int)>();
        foreach (Tri t in triangles) corners.Add((Exact(t.A), Exact(t.B), Exact(t.C)));

        int[] parent = new int[positions.Count];
        for (int p = 0; p < parent.Length; p++) parent[p] = p;
        int Root(int p)
        {
            while (parent[p] != p) p = parent[p] = parent[parent[p]];
            return p;
        }
        for (int p = 0; p < positions.Count; p++)
            for (int q = 0; q < p; q++)
                if (Vector3.DistanceSquared(positions[p], positions[q]) < weld * weld) parent[Root(p)] = Root(q);
        // Each group of merged positions is known by its first position.
        var points = new List<Vector3>();
        var first = new Dictionary<int, int>();
        int[] group = new int[positions.Count];
        for (int p = 0; p < positions.Count; p++)
        {
            if (!first.TryGetValue(Root(p), out int g))
            {
                first[Root(p)] = g = points.Count;
                points.Add(positions[p]);
            }
            group[p] = g;
        }

        var edges = new List<(int, int)>();
        foreach ((int ei, int ej, int ek) in corners)
        {
            int a = group[ei], b = group[ej], c = group[ek];
            if (a == b || b == c || c == a) continue;
            edges.Add((a, b));
            edges.Add((b, c));
            edges.Add((c, a));
        }

        var directed = new Dictionary<(int, int), int>();
        foreach ((int from, int to) in edges)
        {
            Vector3 p = points[from], q = points[to];
            var inner = new List<(float s, int id)>();
            for (int i = 0; i < points.Count; i++)
            {
                if (i == from || i == to) continue;
                float s = Vector3.Dot(points[i] - p, q - p) / (q - p).LengthSquared();
                if (s <= 0f || s >= 1f) continue;
                if (Vector3.DistanceSquared(p + (q - p) * s, points[i]) < weld * weld) inner.Add((s, i));
            }
            inner.Sort();
            int previous = from;
            foreach ((_, int id) in inner.Append((1f, to)))
            {
                directed[(previous, id)] = directed.GetValueOrDefault((previous, id)) + 1;
                previous = id;
            }
        }

        var open = new List<string>();
        foreach (((int from, int to), int count) in directed)
        {
            int back = directed.GetValueOrDefault((to, from));
            if (count != back) open.Add($"{points[from]} -> {points[to]}: {count} forward, {back} back");
        }
        return open;
    }
}
