/*
 * Computes positions, normals, texture coordinates and triangle indices for a cube, a sphere and a
 * flat square, and paints a checker texture to put on them. Each mesh method hands its arrays to a
 * new Mesh through SetData, so no mesh is shared between calls. Triangles keep one winding: the
 * cross product of the edges from the first corner to the second and third points out of the
 * shape, or up for the square. Cube and Plane list their corners in that order, while Sphere
 * leaves it to AddOutward.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Showcase;

/// <summary>Small meshes made in code for the desktop's own scenes, wound clockwise seen from outside.</summary>
public static class ShapeMeshes
{
    /// <summary>A unit cube centred on the origin, 24 vertices so each face has its own normal and coordinates.</summary>
    public static Mesh Cube(string name = "Cube")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        // (normal, u, v) with Cross(u, v) = normal, so (00, 10, 11) is clockwise seen from outside.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            int first = positions.Count;
            for (int corner = 0; corner < 4; corner++)
            {
                // Corners go round the face as (-1,-1), (1,-1), (1,1), (-1,1). On the +Z face
                // corner 0 lands at (-0.5, -0.5, 0.5) with coordinates (0, 0), and corner 2 at
                // (0.5, 0.5, 0.5) with (1, 1).
                float s = corner is 1 or 2 ? 1f : -1f, t = corner >= 2 ? 1f : -1f;
                positions.Add((n + s * u + t * v) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2((s + 1f) * 0.5f, (t + 1f) * 0.5f));
            }
            indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;
    }

    /// <summary>A sphere of radius 0.5 from rings and segments; 6 segments and 5 rings give 48 triangles.</summary>
    public static Mesh Sphere(int segments = 6, int rings = 5, string name = "Sphere")
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            // Runs one step past the last segment: the extra vertex repeats the first position but
            // carries u = 1, so the texture closes at the seam instead of running backwards.
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                positions.Add(0.5f * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)));
                uvs.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        var indices = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // At a pole a whole row of vertices falls on one point, so one triangle of each
                // quad there has no area and is left out. That leaves 2 * segments * (rings - 1)
                // triangles, and a single ring would give none.
                if (r > 0) AddOutward(positions, indices, a, b, d);
                if (r < rings - 1) AddOutward(positions, indices, a, d, c);
            }
        // The sphere is centred on the origin, so a vertex's direction from there is its smooth
        // normal.
        var normals = positions.ConvertAll(p => Vector3.Normalize(p));
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;
    }

    /// <summary>A flat square of the given size on the xz plane, facing up, with texture coordinates repeating per unit of tiling.</summary>
    public static Mesh Plane(float size, float tiling = 1f, string name = "Plane")
    {
        float h = size * 0.5f;
        Vector3[] positions = { new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h) };
        Vector3[] normals = { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // The coordinates run from 0 to tiling over the whole side, so a size of 80 with a tiling
        // of 20 makes each repeat 4 units wide.
        Vector2[] uvs = { new(0, 0), new(0, tiling), new(tiling, tiling), new(tiling, 0) };
        var mesh = new Mesh(name);
        mesh.SetData(positions, normals, uvs, new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    /// <summary>A checkerboard texture of two colours.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        var texture = new Texture(name, size, size);
        // Whole-number division: 64 pixels in 8 cells gives 8 pixels a cell. With more cells than
        // pixels it gives 0, which the loop below could not divide by, hence the floor of 1.
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return texture;
    }

    /// <summary>
    /// Adds a triangle, swapping its last two corners if its normal points towards the origin. The
    /// test compares the normal with the triangle's centre, so it holds only for shapes that
    /// surround the origin, as the sphere does.
    /// </summary>
    private static void AddOutward(List<Vector3> positions, List<int> indices, int a, int b, int c)
    {
        Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 centre = (positions[a] + positions[b] + positions[c]) / 3f;
        if (Vector3.Dot(n, centre) < 0f) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }
}
