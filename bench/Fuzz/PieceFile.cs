using System.Globalization;
using System.Numerics;
using Contrail.Fracture;

namespace Contrail.Bench.Fuzz;

/// <summary>
/// Writes a piece and the plane of its next cut as a text file a test can load again: a line <c>plane nx ny nz ox oy oz</c>,
/// one line <c>v x y z nx ny nz u v</c> per vertex and <c>c ...</c> per cut-face vertex, then <c>t0 a b c</c> per
/// triangle of the sides and <c>t1 a b c</c> per triangle of the cut faces. Floats are written so that they read back
/// to the same bits.
/// </summary>
public static class PieceFile
{
    public static void Write(string path, FragmentData piece, Vector3 normal, Vector3 origin, string note)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine($"# {note}");
        writer.WriteLine($"plane {F(normal.X)} {F(normal.Y)} {F(normal.Z)} {F(origin.X)} {F(origin.Y)} {F(origin.Z)}");
        foreach (MeshVertex v in piece.Vertices) writer.WriteLine("v " + Vertex(v));
        foreach (MeshVertex v in piece.CutVertices) writer.WriteLine("c " + Vertex(v));
        for (int s = 0; s < piece.Triangles.Length; s++)
        {
            List<int> list = piece.Triangles[s];
            for (int i = 0; i + 2 < list.Count; i += 3) writer.WriteLine($"t{s} {list[i]} {list[i + 1]} {list[i + 2]}");
        }
    }

    private static string Vertex(MeshVertex v) =>
        $"{F(v.position.X)} {F(v.position.Y)} {F(v.position.Z)} {F(v.normal.X)} {F(v.normal.Y)} {F(v.normal.Z)} {F(v.uv.X)} {F(v.uv.Y)}";

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
