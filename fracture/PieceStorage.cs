namespace Contrail.Fracture;

/// <summary>
/// The lists and arrays of pieces a fracture has cut and no longer needs, handed to the pieces it makes next:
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
