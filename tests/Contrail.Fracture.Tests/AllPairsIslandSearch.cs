/*
 * Splits a mesh into islands, groups of triangles connected by shared or coinciding vertices, with
 * a breadth-first walk from each vertex not yet visited. Tables of coinciding vertices and of
 * triangles per vertex are built first, and the walk reads them. Their ascending order decides the
 * numbering of the output, so changing a loop order changes the result.
 */
using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture.Tests;

/// <summary>
/// The island search written the plain way, every pair of vertices compared directly: the reference the
/// hashed search must agree with, island by island, in vertex data and index order.
/// </summary>
internal static class AllPairsIslandSearch
{
    public static List<(float[] vertexData, int[][] subMeshes)> Find(Mesh mesh)
    {
        Vector3[] positions = mesh.GetPositions();
        float[] data = mesh.VertexData.ToArray();
        int[] all = mesh.GetAllIndices();
        int n = positions.Length, triangles = all.Length / 3;
        // Relies on GetAllIndices() listing sub-mesh 0 first; triangles after it all count as
        // sub-mesh 1.
        int[] subOf = Enumerable.Range(0, triangles).Select(k => k < mesh.IndexCount(0) / 3 ? 0 : 1).ToArray();
        var same = Enumerable.Range(0, n).Select(_ => new List<int>()).ToArray();
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if ((positions[i] - positions[j]).LengthSquared() < 9.99999944e-11f) { same[i].Add(j); same[j].Add(i); }
        var trianglesOf = Enumerable.Range(0, n).Select(_ => new List<int>()).ToArray();
        for (int k = 0; k < triangles; k++) for (int c = 0; c < 3; c++) trianglesOf[all[3 * k + c]].Add(k);

        var visited = new bool[n];
        var marked = new bool[triangles];
        var result = new List<(float[], int[][])>();
        for (int s = 0; s < n; s++)
        {
            if (visited[s]) continue;
            var remap = new Dictionary<int, int>();
            var vertexData = new List<float>();
            var subs = new[] { new List<int>(), new List<int>() };
            var queue = new Queue<int>();
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int v = queue.Dequeue();
                // A vertex can be queued several times before its turn, so the check belongs here
                // and not at the enqueue.
                if (visited[v]) continue;
                visited[v] = true;
                remap[v] = remap.Count;
                vertexData.AddRange(data.Skip(8 * v).Take(8));
                foreach (int k in trianglesOf[v])
                {
                    if (marked[k]) continue;
                    marked[k] = true;
                    for (int c = 0; c < 3; c++)
                    {
                        int u = all[3 * k + c];
                        // Stores the old index, since u may have no new number yet; the
                        // translation waits until the queue is empty.
                        subs[subOf[k]].Add(u);
                        queue.Enqueue(u);
                        foreach (int w in same[u]) queue.Enqueue(w);
                    }
                }
            }
            // A start vertex that no triangle uses makes no island.
            if (subs[0].Count + subs[1].Count == 0) continue;
            result.Add((vertexData.ToArray(), subs.Select(l => l.Select(u => remap[u]).ToArray()).ToArray()));
        }
        return result;
    }

    /// <summary>The positions in an island's interleaved vertex data (eight floats a vertex).</summary>
    public static Vector3[] Positions(float[] vertexData)
    {
        // The position is the first three of each vertex's eight floats, so 24 floats give three
        // positions.
        var positions = new Vector3[vertexData.Length / 8];
        for (int v = 0; v < positions.Length; v++) positions[v] = new Vector3(vertexData[8 * v], vertexData[8 * v + 1], vertexData[8 * v + 2]);
        return positions;
    }
}
