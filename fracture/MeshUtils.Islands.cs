using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture;

public static partial class MeshUtils
{
    /// <summary>
    /// Splits a mesh into its connected islands: triangles joined by shared vertices or by vertices at the
    /// same point (position tolerance). Islands come in discovery order from the lowest-numbered vertex;
    /// within an island, vertices and triangles are in the order the search reached them. Vertices that no
    /// triangle uses make no island.
    /// </summary>
    public static Mesh[] FindDisconnectedMeshes(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3[] positions = mesh.GetPositions();
        Vector3[] normals = mesh.GetNormals();
        Vector2[] uvs = mesh.GetUVs();
        int[] indices = mesh.GetAllIndices();
        int vertexCount = positions.Length;
        int triangleCount = indices.Length / 3;
        int subMeshCount = mesh.SubMeshCount;

        // Sub-mesh of each triangle, walking past empty sub-meshes.
        var subMeshOf = new int[triangleCount];
        int sub = 0, total = mesh.IndexCount(0) / 3;
        for (int k = 0; k < triangleCount; k++)
        {
            while (k >= total && sub + 1 < subMeshCount) total += mesh.IndexCount(++sub) / 3;
            subMeshOf[k] = sub;
        }

        int[][] coincident = CoincidentVertices(positions);

        // Triangles of each vertex, in triangle order.
        var firstTriangle = new int[vertexCount + 1];
        foreach (int i in indices) firstTriangle[i + 1]++;
        for (int v = 0; v < vertexCount; v++) firstTriangle[v + 1] += firstTriangle[v];
        var trianglesOfVertex = new int[indices.Length];
        var fill = (int[])firstTriangle.Clone();
        for (int k = 0; k < triangleCount; k++)
            for (int c = 0; c < 3; c++) trianglesOfVertex[fill[indices[3 * k + c]]++] = k;

        var vertexVisited = new bool[vertexCount];
        var triangleVisited = new bool[triangleCount];
        var queue = new Queue<int>();
        var vertexBuffer = new MeshVertex[vertexCount];
        var subMeshIndices = new int[subMeshCount][];
        var subMeshFill = new int[subMeshCount];
        for (int s = 0; s < subMeshCount; s++) subMeshIndices[s] = new int[indices.Length];
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var islandOrder = new int[vertexCount];
        int lastIslandVertices = 0;
        var result = new List<Mesh>();

        for (int seed = 0; seed < vertexCount; seed++)
        {
            if (vertexVisited[seed]) continue;
            Array.Clear(subMeshFill);
            // Only the last island's entries are stale; clearing the whole map for every seed made the
            // search quadratic in the vertex count on meshes of many islands or unused vertices.
            for (int i = 0; i < lastIslandVertices; i++) remap[islandOrder[i]] = -1;
            int islandVertices = 0, islandIndices = 0;
            queue.Enqueue(seed);

            while (queue.Count > 0)
            {
                int v = queue.Dequeue();
                if (vertexVisited[v]) continue;
                vertexVisited[v] = true;
                remap[v] = islandVertices;
                islandOrder[islandVertices] = v;
                vertexBuffer[islandVertices] = new MeshVertex(positions[v], v < normals.Length ? normals[v] : Vector3.Zero, v < uvs.Length ? uvs[v] : Vector2.Zero);
                islandVertices++;

                for (int at = firstTriangle[v]; at < firstTriangle[v + 1]; at++)
                {
                    int k = trianglesOfVertex[at];
                    if (triangleVisited[k]) continue;
                    triangleVisited[k] = true;
                    int s = subMeshOf[k];
                    for (int c = 0; c < 3; c++)
                    {
                        int u = indices[3 * k + c];
                        subMeshIndices[s][subMeshFill[s]++] = u;
                        islandIndices++;
                        queue.Enqueue(u);
                        foreach (int w in coincident[u]) queue.Enqueue(w);
                    }
                }
            }

            lastIslandVertices = islandVertices;
            if (islandIndices == 0) continue;
            result.Add(BuildIsland(vertexBuffer.AsSpan(0, islandVertices), subMeshIndices, subMeshFill, remap));
        }
        return result.ToArray();
    }

    private static Mesh BuildIsland(ReadOnlySpan<MeshVertex> vertices, int[][] subMeshIndices, int[] subMeshFill, int[] remap)
    {
        var island = new Mesh();
        island.SetVertexBufferParams(vertices.Length, layout);
        island.SetVertexBufferData(vertices);
        island.SetSubMeshCount(subMeshIndices.Length);
        for (int s = 0; s < subMeshIndices.Length; s++)
        {
            Span<int> filled = subMeshIndices[s].AsSpan(0, subMeshFill[s]);
            for (int i = 0; i < filled.Length; i++) filled[i] = remap[filled[i]];
            island.SetIndices(filled, s);
        }
        island.RecalculateBounds();
        return island;
    }

    /// <summary>For each vertex, the other vertices at the same point, in ascending order.</summary>
    private static int[][] CoincidentVertices(Vector3[] positions)
    {
        var hash = new PointHash(positions.Length, PointHash.ExtentOf(positions), 3);
        for (int i = 0; i < positions.Length; i++) hash.Add(positions[i], i);

        var lists = new int[positions.Length][];
        var found = new List<int>();
        for (int i = 0; i < positions.Length; i++)
        {
            found.Clear();
            hash.CollectSame(positions[i], found);
            found.Remove(i);
            if (found.Count == 0) { lists[i] = Array.Empty<int>(); continue; }
            found.Sort();
            lists[i] = found.ToArray();
        }
        return lists;
    }
}
