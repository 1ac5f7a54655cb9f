using System.Globalization;
using System.Numerics;
using Contrail.Fracture;

namespace Contrail.Fracture.Tests;

/// <summary>
/// Pieces saved by the fuzz harness (<c>fuzz --replay SEED --dump FILE</c>) with the plane of the cut that once opened
/// them: lines <c>plane nx ny nz ox oy oz</c>, <c>v</c> and <c>c</c> vertices (position, normal, texture coordinate)
/// and <c>t0</c> / <c>t1</c> triangles of the sides and the cut faces; <c>#</c> starts a comment.
/// </summary>
internal static class PieceFixtures
{
    public static FragmentData Load(string name, out Vector3 normal, out Vector3 origin)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
        var piece = new FragmentData(0, 0);
        normal = origin = Vector3.Zero;
        foreach (string line in File.ReadLines(path))
        {
            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0 || f[0].StartsWith('#')) continue;
            switch (f[0])
            {
                case "plane":
                    normal = new Vector3(F(f[1]), F(f[2]), F(f[3]));
                    origin = new Vector3(F(f[4]), F(f[5]), F(f[6]));
                    break;
                case "v" or "c":
                    var v = new MeshVertex(new Vector3(F(f[1]), F(f[2]), F(f[3])), new Vector3(F(f[4]), F(f[5]), F(f[6])), new Vector2(F(f[7]), F(f[8])));
                    (f[0] == "v" ? piece.Vertices : piece.CutVertices).Add(v);
                    break;
                case "t0" or "t1":
                    piece.Triangles[f[0] == "t0" ? 0 : 1].AddRange(new[] { int.Parse(f[1]), int.Parse(f[2]), int.Parse(f[3]) });
                    break;
                default:
                    throw new InvalidDataException($"{name}: unknown line '{line}'.");
            }
        }
        piece.CalculateBounds();
        return piece;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
