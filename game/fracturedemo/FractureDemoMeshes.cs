using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Platform.Rendering;

namespace Contrail.Game.FractureDemo;

/// <summary>Meshes the fracture demo needs beyond the library's demo shapes.</summary>
internal static class FractureDemoMeshes
{
    /// <summary>A box whose texture repeats every tile units on each face instead of stretching over it.</summary>
    public static Mesh TiledBox(Vector3 size, float tile, string name)
    {
        Mesh mesh = DemoMeshes.Box(size, name);
        Vector3[] positions = mesh.GetPositions();
        Vector3[] normals = mesh.GetNormals();
        var uvs = new Vector2[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i], n = normals[i];
            // Project onto the face's own plane: x and y for the ends, z and y for the sides, x and z for top and bottom.
            Vector2 planar = MathF.Abs(n.Y) > 0.5f ? new Vector2(p.X, p.Z) : MathF.Abs(n.X) > 0.5f ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
            uvs[i] = planar / tile;
        }
        var tiled = new Mesh(name);
        tiled.SetData(positions, normals, uvs, mesh.GetAllIndices());
        return tiled;
    }

    /// <summary>A flat rectangle in the x–z plane, width along x and length along z, seen from both sides.</summary>
    public static Mesh Blade(float width, float length)
    {
        float w = width * 0.5f, l = length * 0.5f;
        Vector3[] corners = { new(-w, 0, -l), new(w, 0, -l), new(w, 0, l), new(-w, 0, l) };
        var positions = new Vector3[8];
        var normals = new Vector3[8];
        var uvs = new Vector2[8];
        for (int i = 0; i < 4; i++)
        {
            positions[i] = positions[i + 4] = corners[i];
            normals[i] = Vector3.UnitY;
            normals[i + 4] = -Vector3.UnitY;
            uvs[i] = uvs[i + 4] = new Vector2(corners[i].X / width + 0.5f, corners[i].Z / length + 0.5f);
        }
        // Clockwise seen from above for the top face, the reverse for the bottom.
        int[] indices = { 0, 3, 2, 0, 2, 1, 4, 5, 6, 4, 6, 7 };
        var mesh = new Mesh("Cut Plane");
        mesh.SetData(positions, normals, uvs, indices);
        return mesh;
    }
}
