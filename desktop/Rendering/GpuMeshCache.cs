using Contrail.Platform.Logging;
using Raylib_cs;
using SceneMesh = Contrail.Platform.Rendering.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>One scene mesh on the graphics card: its chunks per sub-mesh, for the version that was uploaded.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(SceneMesh source, int version, GpuSubMesh[] subMeshes)
    {
        Source = source; Version = version; SubMeshes = subMeshes;
    }

    public SceneMesh Source { get; }
    public int Version { get; }
    public GpuSubMesh[] SubMeshes { get; }
    public long LastUsedFrame { get; set; }
}

/// <summary>
/// The uploaded chunks of one sub-mesh; a batch key, since instances of it share every chunk. A small
/// one-off mesh also keeps its chunk in memory for the merged buffers, and is uploaded on its own only if
/// something needs it drawn that way (a see-through material).
/// </summary>
internal sealed class GpuSubMesh
{
    private Mesh[]? chunks;

    public GpuSubMesh(Mesh[] chunks, BoundingSphere[]? bounds = null) { this.chunks = chunks; Bounds = bounds ?? []; }

    public GpuSubMesh(MeshChunk mergeable)
    {
        Mergeable = mergeable;
        Bounds = [new BoundingSphere(mergeable.Center, mergeable.Radius)];
    }

    /// <summary>A sphere around each chunk in the mesh's own space, for leaving out the chunks out of view (empty: none known).</summary>
    public BoundingSphere[] Bounds { get; }

    /// <summary>The chunk to merge into shared buffers, or null when the sub-mesh is drawn from its own.</summary>
    public MeshChunk? Mergeable { get; }

    public Mesh[] Chunks => chunks ??= [GpuMeshCache.UploadChunk(Mergeable!)];

    public bool IsUploaded => chunks is not null;

    public bool IsEmpty => Mergeable is null && chunks!.Length == 0;
}

/// <summary>A sphere in a mesh's own space.</summary>
internal readonly record struct BoundingSphere(System.Numerics.Vector3 Center, float Radius);

/// <summary>
/// Uploads scene meshes once per version and releases them: meshes made at run time (fragments) as soon as
/// a frame no longer draws them, shared scene meshes after they have gone unused for a while.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a shared mesh may go undrawn before its memory is given back.</summary>
    public const int StaticGraceFrames = 600;

    /// <summary>
    /// A shared mesh is cut into tiles of about this many triangle corners (a whole island's trees or ground), so the tiles
    /// out of view cost the rasteriser nothing: it shades every vertex of a draw on the calling thread.
    /// </summary>
    public const int TileVertices = 3000;

    /// <summary>The most tiles a mesh is cut into: each is a draw of its own.</summary>
    public const int MaxTiles = 16;

    private readonly Dictionary<SceneMesh, GpuMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneMesh> sweep = new();
    private readonly Log log;

    public GpuMeshCache(Log log) { this.log = log; }

    public int Count => uploaded.Count;

    /// <summary>The uploaded form of a mesh, uploading it when it is new or has changed since.</summary>
    public GpuMesh Get(SceneMesh mesh, long frame)
    {
        if (uploaded.TryGetValue(mesh, out GpuMesh? gpu))
        {
            if (gpu.Version == mesh.Version) { gpu.LastUsedFrame = frame; return gpu; }
            Unload(gpu);
        }
        gpu = Upload(mesh);
        gpu.LastUsedFrame = frame;
        uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>
    /// Frames a shared mesh uploaded before it is shown is kept undrawn (about ten minutes at 60 frames a second):
    /// the player's plane appears only when the take-off cut-scene ends, hundreds of frames after the load.
    /// </summary>
    public const int HeldFrames = 36_000;

    /// <summary>Uploads a mesh that is not drawn yet, kept until it is drawn or has waited <see cref="HeldFrames"/>.</summary>
    public GpuMesh Hold(SceneMesh mesh, long frame)
    {
        GpuMesh gpu = Get(mesh, frame);
        gpu.LastUsedFrame = Math.Max(gpu.LastUsedFrame, frame + HeldFrames - StaticGraceFrames);
        return gpu;
    }

    /// <summary>Releases what the frame just drawn did not use (see the class summary).</summary>
    public void ReleaseUnused(long frame)
    {
        foreach (var (mesh, gpu) in uploaded)
        {
            long idle = frame - gpu.LastUsedFrame;
            if (idle > 0 && (mesh.IsDynamic || idle > StaticGraceFrames)) sweep.Add(mesh);
        }
        foreach (SceneMesh mesh in sweep)
        {
            Unload(uploaded[mesh]);
            uploaded.Remove(mesh);
        }
        sweep.Clear();
    }

    private GpuMesh Upload(SceneMesh mesh)
    {
        var subs = new GpuSubMesh[mesh.SubMeshCount];
        for (int s = 0; s < subs.Length; s++)
        {
            List<MeshChunk> chunks = mesh.IsDynamic ? MeshChunker.Build(mesh, s) : MeshChunker.BuildTiled(mesh, s, TileVertices, MaxTiles);
            if (mesh.IsDynamic && chunks.Count == 1 && chunks[0].VertexCount <= MergedSurfaces.MaxSourceVertices)
            {
                subs[s] = new GpuSubMesh(chunks[0]);
                continue;
            }
            var gpuChunks = new Mesh[chunks.Count];
            var bounds = new BoundingSphere[chunks.Count];
            for (int c = 0; c < chunks.Count; c++)
            {
                gpuChunks[c] = UploadChunk(chunks[c]);
                bounds[c] = new BoundingSphere(chunks[c].Center, chunks[c].Radius);
            }
            subs[s] = new GpuSubMesh(gpuChunks, bounds);
        }
        if (mesh.VertexCount > 0 && !mesh.HasAttribute(Platform.Rendering.VertexAttributeKind.Position))
            log.Warning($"Mesh '{mesh.Name}' has no positions and is not drawn.");
        return new GpuMesh(mesh, mesh.Version, subs);
    }

    internal static Mesh UploadChunk(MeshChunk chunk)
    {
        var m = new Mesh(chunk.VertexCount, chunk.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        chunk.Positions.CopyTo(m.VerticesAs<float>());
        chunk.Normals.CopyTo(m.NormalsAs<float>());
        chunk.TexCoords.CopyTo(m.TexCoordsAs<float>());
        chunk.Indices.CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (GpuSubMesh sub in gpu.SubMeshes)
        {
            if (!sub.IsUploaded) continue;
            foreach (Mesh chunk in sub.Chunks) Raylib.UnloadMesh(chunk);
        }
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in uploaded.Values) Unload(gpu);
        uploaded.Clear();
    }
}
