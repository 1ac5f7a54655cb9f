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

    private readonly Stack<List<MeshVertex>> vertices = new();
    private readonly Stack<List<MeshVertex>> cutVertices = new();
    private readonly Stack<List<int>> sideIndices = new();
    private readonly Stack<List<int>> faceIndices = new();
    private readonly Stack<List<EdgeConstraint>> outlines = new();
    private readonly Stack<List<CutPointKey>> keys = new();
    private readonly Stack<List<int>> copies = new();
    private readonly Stack<int[]> maps = new();
    private readonly Stack<EdgeConstraint> edges = new();

    // Outline edges kept for reuse: about as many as the cut faces of the largest fractures hold.
    private const int MostEdgesKept = 1 << 16;

    // Marks an outline edge already in the store, so that an edge listed twice is never handed out twice.
    private const int Stored = -1;

    /// <summary>Takes a piece's storage back. The piece must not be used afterwards.</summary>
    public void Recycle(FragmentData piece)
    {
        if (vertices.Count >= MostKept) return;
        vertices.Push(piece.Vertices);
        cutVertices.Push(piece.CutVertices);
        if (piece.Triangles.Length == 2)
        {
            sideIndices.Push(piece.Triangles[0]);
            faceIndices.Push(piece.Triangles[1]);
        }
        foreach (EdgeConstraint edge in piece.Constraints)
        {
            if (edges.Count >= MostEdgesKept) break;
            if (edge.t1Edge == Stored) continue;
            edge.t1Edge = Stored;
            edges.Push(edge);
        }
        outlines.Push(piece.Constraints);
        maps.Push(piece.IndexMap);
        piece.GiveCutOrigins(keys, copies);
    }

    public List<MeshVertex> Vertices(int capacity) => Take(vertices, capacity);
    public List<MeshVertex> CutVertices(int capacity) => Take(cutVertices, capacity);
    public List<int> SideIndices(int capacity) => Take(sideIndices, capacity);
    public List<int> FaceIndices(int capacity) => Take(faceIndices, capacity);
    public List<EdgeConstraint> Outline(int capacity) => Take(outlines, capacity);
    public List<CutPointKey> Keys(int capacity) => Take(keys, capacity);
    public List<int> Copies(int capacity) => Take(copies, capacity);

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
        while (maps.Count > 0)
        {
            int[] map = maps.Pop();
            if (map.Length >= length) return map;
        }
        return new int[length];
    }

    private static List<T> Take<T>(Stack<List<T>> stack, int capacity)
    {
        if (!stack.TryPop(out List<T>? list)) return new List<T>(capacity);
        list.Clear();
        list.EnsureCapacity(capacity);
        return list;
    }
}
