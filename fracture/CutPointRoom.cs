using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Fracture;

/// <summary>
/// Room made at the end of a piece's vertex lists for the cut points a slice adds to it, written in place and cut
/// back to what was written by <see cref="Close"/>. Each cut point goes to the piece twice: as an ordinary vertex for
/// the split side triangles and as a vertex of the cut face.
/// </summary>
// The lists' own Add is generic code over the library's vertex type, which no ahead-of-time image holds: for a
// game's first fractures it ran unoptimised, once per list per cut point.
internal ref struct CutPointRoom
{
    private readonly FragmentData piece;
    private readonly Span<MeshVertex> vertices;
    private readonly Span<MeshVertex> cut;
    private readonly Span<CutPointKey> keys;
    private readonly Span<int> copies;
    private readonly int vertexStart, cutStart;
    private readonly bool keyed;
    private int added;
    private MeshUtils.BoxOfPositions box;
    private float magnitude;

    /// <summary>Room for up to most cut points; keyed when the piece's cut face is welded (it keeps the points' edges).</summary>
    public CutPointRoom(FragmentData piece, int most, bool keyed)
    {
        this.piece = piece;
        this.keyed = keyed;
        vertexStart = piece.Vertices.Count;
        cutStart = piece.CutVertices.Count;
        // Cut-face vertices added by other means have no copy or edge known.
        List<int> copyList = AlignedWith(piece.CutCopies, cutStart, -1);
        CollectionsMarshal.SetCount(piece.Vertices, vertexStart + most);
        CollectionsMarshal.SetCount(piece.CutVertices, cutStart + most);
        CollectionsMarshal.SetCount(copyList, cutStart + most);
        vertices = CollectionsMarshal.AsSpan(piece.Vertices)[vertexStart..];
        cut = CollectionsMarshal.AsSpan(piece.CutVertices)[cutStart..];
        copies = CollectionsMarshal.AsSpan(copyList)[cutStart..];
        if (keyed)
        {
            List<CutPointKey> keyList = AlignedWith(piece.CutKeys, cutStart, CutPointKey.Unknown);
            CollectionsMarshal.SetCount(keyList, cutStart + most);
            keys = CollectionsMarshal.AsSpan(keyList)[cutStart..];
        }
        else keys = default;
        box = MeshUtils.BoxOfPositions.Empty;
        magnitude = 0f;
    }

    // The list with one entry per cut-face vertex so far, unknown ones filled in.
    private static List<T> AlignedWith<T>(List<T> list, int count, T unknown)
    {
        if (list.Count == count) return list;
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(unknown);
        return list;
    }

    /// <summary>The piece the room is made in.</summary>
    public readonly FragmentData Piece => piece;

    /// <summary>Where the ordinary-vertex copy of the next cut point goes in the piece's vertex numbering.</summary>
    public readonly int NextVertex => vertexStart + added;

    /// <summary>The number the next cut point gets among the piece's cut-face vertices.</summary>
    public readonly int NextCutVertex => cutStart + added;

    /// <summary>Adds a cut point, made on the edge the key names (which only a keyed room keeps).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(Vector3 position, Vector3 normal, Vector2 uv, CutPointKey key)
    {
        var vertex = new MeshVertex(position, normal, uv);
        vertices[added] = vertex;
        cut[added] = vertex;
        copies[added] = vertexStart + added;
        if (keyed)
        {
            keys[added] = key;
            box.Include(position);
            magnitude = MathUtils.LargerFiniteMagnitude(magnitude, position);
        }
        added++;
    }

    /// <summary>Cuts the lists back to the points written and hands the piece what its weld measures of them.</summary>
    public readonly void Close()
    {
        int unused = vertices.Length - added;
        CollectionsMarshal.SetCount(piece.Vertices, piece.Vertices.Count - unused);
        CollectionsMarshal.SetCount(piece.CutVertices, piece.CutVertices.Count - unused);
        CollectionsMarshal.SetCount(piece.CutCopies, piece.CutCopies.Count - unused);
        if (keyed)
        {
            CollectionsMarshal.SetCount(piece.CutKeys, piece.CutKeys.Count - unused);
            piece.Measured(box, magnitude, added);
        }
    }
}
