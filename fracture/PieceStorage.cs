using System.Numerics;

namespace Contrail.Fracture;

/// <summary>
/// The lists, arrays and outline edges of pieces a fracture has cut and no longer needs, handed to the pieces it makes next:
/// a fracture breadth first frees one piece for every two it makes, and the pieces it ends with are freed once
/// their meshes are made, for the next fracture on the same thread.
/// </summary>
internal sealed class PieceStorage
{
    // Enough for the pieces of any fracture the game makes; the storage of pieces beyond it is left to the collector.
    private const int MostKept = 512;

    [ThreadStatic] private static PieceStorage? shared;

    /// <summary>This thread's storage, kept from one fracture to the next.</summary>
    public static PieceStorage ForThisThread => shared ??= new PieceStorage();

    private readonly ListsBySize<MeshVertex> vertices = new();
    private readonly ListsBySize<MeshVertex> cutVertices = new();
    private readonly ListsBySize<int> sideIndices = new();
    private readonly ListsBySize<int> faceIndices = new();
    private readonly ListsBySize<EdgeConstraint> outlines = new();
    private readonly ListsBySize<CutPointKey> keys = new();
    private readonly ListsBySize<int> copies = new();
    // Index maps by length in powers of two, as the lists are kept.
    private readonly Stack<int[]>?[] maps = new Stack<int[]>?[32];
    private readonly Stack<EdgeConstraint> edges = new();

    // Outline edges kept for reuse: about as many as the cut faces of the largest fractures hold.
    private const int MostEdgesKept = 1 << 16;

    // Marks an outline edge already in the store, so that an edge listed twice is never handed out twice.
    private const int Stored = -1;

    /// <summary>Takes a piece's storage back. The piece must not be used afterwards.</summary>
    public void Recycle(FragmentData piece)
    {
        if (vertices.Count >= MostKept) return;
        vertices.Put(piece.Vertices);
        cutVertices.Put(piece.CutVertices);
        if (piece.Triangles.Length == 2)
        {
            sideIndices.Put(piece.Triangles[0]);
            faceIndices.Put(piece.Triangles[1]);
        }
        foreach (EdgeConstraint edge in piece.Constraints)
        {
            if (edges.Count >= MostEdgesKept) break;
            if (edge.t1Edge == Stored) continue;
            edge.t1Edge = Stored;
            edges.Push(edge);
        }
        outlines.Put(piece.Constraints);
        int[] map = piece.IndexMap;
        if (map.Length > 0) (maps[BitOperations.Log2((uint)map.Length)] ??= new Stack<int[]>()).Push(map);
        piece.GiveCutOrigins(keys, copies);
    }

    public List<MeshVertex> Vertices(int capacity) => vertices.Take(capacity);
    public List<MeshVertex> CutVertices(int capacity) => cutVertices.Take(capacity);
    public List<int> SideIndices(int capacity) => sideIndices.Take(capacity);
    public List<int> FaceIndices(int capacity) => faceIndices.Take(capacity);
    public List<EdgeConstraint> Outline(int capacity) => outlines.Take(capacity);
    public List<CutPointKey> Keys(int capacity) => keys.Take(capacity);
    public List<int> Copies(int capacity) => copies.Take(capacity);

    /// <summary>An outline edge from v1 to v2 with no triangles found yet, made of a recycled one where there is one.</summary>
    public EdgeConstraint Edge(int v1, int v2)
    {
        if (!edges.TryPop(out EdgeConstraint? edge)) return new EdgeConstraint(v1, v2);
        edge.v1 = v1;
        edge.v2 = v2;
        edge.t1 = -1;
        edge.t2 = -1;
        edge.t1Edge = 0;
        return edge;
    }

    /// <summary>An index map for a parent of that many vertices; entries of a recycled one are stale until written.</summary>
    public int[] Map(int length)
    {
        int wanted = Math.Max(1, length);
        int bin = BitOperations.Log2((uint)wanted);
        if ((1 << bin) < wanted) bin++;
        for (; bin < maps.Length; bin++)
            if (maps[bin] is { Count: > 0 } stack) return stack.Pop();
        return new int[(int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)wanted), int.MaxValue)];
    }
}
