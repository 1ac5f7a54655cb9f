using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture.Demo;

/// <summary>
/// Closed meshes made in code for the demo scene (and anyone trying the library): box, UV sphere,
/// torus and an L-shaped prism. Triangles are clockwise seen from outside, with normals and texture coordinates.
/// </summary>
public static class DemoMeshes
{
    /// <summary>An axis-aligned box centred on the origin, four vertices per face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var builder = new Builder();
        Vector3 h = size * 0.5f;
        foreach (Vector3 n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 du = u * h, dv = v * h;
            builder.Face(n,
                (c - du - dv, new Vector2(0, 0)), (c + du - dv, new Vector2(1, 0)),
                (c + du + dv, new Vector2(1, 1)), (c - du + dv, new Vector2(0, 1)));
        }
        return builder.Build(name);
    }

    /// <summary>A sphere of segments × rings quads; the pole rows are single triangles.</summary>
    public static Mesh UvSphere(float radius, int segments, int rings, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        return Grid(name, segments, rings, (s, r) =>
        {
            float theta = MathF.PI * r;
            float phi = 2f * MathF.PI * s;
            var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            return (n * radius, n);
        });
    }

    /// <summary>A torus about the y axis: ring radius major, tube radius minor.</summary>
    public static Mesh Torus(float major, float minor, int segments, int sides, string name = "Torus")
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        return Grid(name, segments, sides, (s, t) =>
        {
            float phi = 2f * MathF.PI * s;
            float theta = 2f * MathF.PI * t;
            var centre = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi)) * major;
            Vector3 n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(theta), MathF.Sin(phi) * MathF.Cos(theta));
            return (centre + n * minor, n);
        });
    }

    /// <summary>An L-shaped prism: the outline (0,0) (2,0) (2,1) (1,1) (1,2) (0,2) scaled by size, extruded along z by depth, centred.</summary>
    public static Mesh LPrism(float size, float depth, string name = "LPrism")
    {
        Vector2[] outline = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        var offset = new Vector3(-size, -size, -depth * 0.5f);
        Vector3 At(Vector2 p, float z) => new Vector3(p.X * size, p.Y * size, z) + offset;

        var builder = new Builder();
        // Caps: a fan from the first corner stays inside the L.
        foreach ((float z, Vector3 n) in new[] { (0f, -Vector3.UnitZ), (depth, Vector3.UnitZ) })
            for (int i = 1; i + 1 < outline.Length; i++)
                builder.Triangle(n, (At(outline[0], z), outline[0] * 0.5f), (At(outline[i], z), outline[i] * 0.5f), (At(outline[i + 1], z), outline[i + 1] * 0.5f));

        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
            Vector2 d = Vector2.Normalize(b - a);
            // The outline runs counter-clockwise in (x, y), so its outside is on the right.
            var n = new Vector3(d.Y, -d.X, 0f);
            float length = (b - a).Length();
            builder.Face(n,
                (At(a, 0f), new Vector2(0, 0)), (At(b, 0f), new Vector2(length, 0)),
                (At(b, depth), new Vector2(length, 1)), (At(a, depth), new Vector2(0, 1)));
        }
        return builder.Build(name);
    }

    /// <summary>A flat square in the x–z plane facing up; it encloses no volume.</summary>
    public static Mesh Quad(float size, string name = "Quad")
    {
        var builder = new Builder();
        float h = size * 0.5f;
        builder.Face(Vector3.UnitY,
            (new Vector3(-h, 0, -h), new Vector2(0, 0)), (new Vector3(h, 0, -h), new Vector2(1, 0)),
            (new Vector3(h, 0, h), new Vector2(1, 1)), (new Vector3(-h, 0, h), new Vector2(0, 1)));
        return builder.Build(name);
    }

    // A (columns + 1) × (rows + 1) grid of vertices over a closed parametric surface; triangles that
    // collapse (at a pole) are left out.
    private static Mesh Grid(string name, int columns, int rows, Func<float, float, (Vector3 position, Vector3 normal)> surface)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rows; r++)
        for (int c = 0; c <= columns; c++)
        {
            (Vector3 p, Vector3 n) = surface(c / (float)columns, r / (float)rows);
            positions.Add(p);
            normals.Add(n);
            uvs.Add(new Vector2(c / (float)columns, r / (float)rows));
        }

        var indices = new List<int>();
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            int a = r * stride + c, b = a + 1, d = a + stride, e = d + 1;
            AddUnlessCollapsed(positions, indices, a, b, e);
            AddUnlessCollapsed(positions, indices, a, e, d);
        }

        // Orient outward: a closed surface wound outward has a positive signed volume.
        double volume = 0;
        for (int t = 0; t < indices.Count; t += 3)
            volume += Vector3.Dot(positions[indices[t]], Vector3.Cross(positions[indices[t + 1]], positions[indices[t + 2]]));
        if (volume < 0)
            for (int t = 0; t < indices.Count; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);

        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;
    }

    private static void AddUnlessCollapsed(List<Vector3> positions, List<int> indices, int a, int b, int c)
    {
        if (Vector3.DistanceSquared(positions[a], positions[b]) < 1e-12f || Vector3.DistanceSquared(positions[b], positions[c]) < 1e-12f ||
            Vector3.DistanceSquared(positions[c], positions[a]) < 1e-12f) return;
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Collects flat faces, each wound so that it faces along its normal.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public void Face(Vector3 normal, params (Vector3 p, Vector2 uv)[] corners)
        {
            for (int i = 1; i + 1 < corners.Length; i++) Triangle(normal, corners[0], corners[i], corners[i + 1]);
        }

        public void Triangle(Vector3 normal, (Vector3 p, Vector2 uv) a, (Vector3 p, Vector2 uv) b, (Vector3 p, Vector2 uv) c)
        {
            if (Vector3.Dot(Vector3.Cross(b.p - a.p, c.p - a.p), normal) < 0f) (b, c) = (c, b);
            foreach ((Vector3 p, Vector2 uv) in new[] { a, b, c })
            {
                indices.Add(positions.Count);
                positions.Add(p);
                normals.Add(normal);
                uvs.Add(uv);
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
            return mesh;
        }
    }
}
