using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>
/// Turns the mesh of a scene object into fragment objects: by repeated random cuts through the middle of
/// each piece (at once or one cut per frame), or by one given cut. Each piece, optionally split into its
/// islands, becomes copies of a fragment template under a parent.
/// </summary>
public static class Fragmenter
{
    /// <summary>
    /// Cuts the source object's mesh into options.fragmentCount pieces, breadth first, and creates their
    /// fragments. The cuts draw on <paramref name="random"/> when given (a generator of the caller's own, so
    /// one object's fracture leaves every other draw alone), else on the engine's generator.
    /// </summary>
    public static void Fracture(SceneObject sourceObject, FractureOptions options, SceneObject fragmentTemplate, Transform parent,
        bool saveToDisk = false, string saveFolderPath = "", GameRandom? random = null)
    {
        _ = saveToDisk;
        _ = saveFolderPath;
        List<FragmentShape>? shapes = Shapes(sourceObject, options, random ?? sourceObject.Engine.Random);
        if (shapes is null) return;
        int counter = 0;
        foreach (FragmentShape shape in shapes) Place(shape, sourceObject, fragmentTemplate, parent, ref counter);
    }

    /// <summary>
    /// The meshes and masses of the fragments <see cref="Fracture"/> would create, in its order, without creating
    /// any object; null (with a warning) when the source has no mesh that can be cut.
    /// </summary>
    internal static List<FragmentShape>? Shapes(SceneObject sourceObject, FractureOptions options, GameRandom generator)
    {
        PieceStorage storage = PieceStorage.ForThisThread;
        if (!TryCopySource(sourceObject, out FragmentData? first, storage)) return null;

        Queue<FragmentData> queue = CutIntoPieces(first, options, new GameRandomSource(generator), storage);

        var shapes = new List<FragmentShape>(queue.Count);
        foreach (FragmentData piece in queue)
            if (Shape(piece, sourceObject, options.detectFloatingFragments, generator, madeByLibrary: true) is { } shape) shapes.Add(shape);
        // The meshes hold copies: the pieces' storage serves the next fracture.
        foreach (FragmentData piece in queue) storage.Recycle(piece);
        return shapes;
    }

    /// <summary>
    /// The same fracture as a routine for the caller to start: one cut per frame, then every fragment in the
    /// last frame, then onCompletion.
    /// </summary>
    public static IEnumerator FractureAsync(SceneObject sourceObject, FractureOptions options, SceneObject fragmentTemplate, Transform parent,
        Action? onCompletion = null, GameRandom? random = null) =>
        new AsyncFracture(sourceObject, options, fragmentTemplate, parent, onCompletion, random ?? sourceObject.Engine.Random);

    /// <summary>Cuts the source object's mesh once by a plane in its local space and creates the fragments of both sides.</summary>
    public static void Slice(SceneObject sourceObject, Vector3 sliceNormal, Vector3 sliceOrigin, SliceOptions options, SceneObject fragmentTemplate, Transform parent)
    {
        if (!TryCopySource(sourceObject, out FragmentData? piece)) return;
        MeshSlicer.Slice(piece, sliceNormal, sliceOrigin, options.textureScale, options.textureOffset, out FragmentData top, out FragmentData bottom);
        int counter = 0;
        CreateFragment(top, sourceObject, fragmentTemplate, parent, false, "", options.detectFloatingFragments, ref counter);
        CreateFragment(bottom, sourceObject, fragmentTemplate, parent, false, "", options.detectFloatingFragments, ref counter);
    }

    /// <summary>
    /// Creates one fragment object per island of the piece (or one for the whole piece), named "Fragment{counter}",
    /// with a mass of the piece's bounding volume over the source's.
    /// </summary>
    public static void CreateFragment(FragmentData piece, SceneObject sourceObject, SceneObject fragmentTemplate, Transform parent,
        bool saveToDisk, string saveFolderPath, bool detectFloatingFragments, ref int counter, GameRandom? random = null)
    {
        _ = saveToDisk;
        _ = saveFolderPath;
        if (Shape(piece, sourceObject, detectFloatingFragments, random) is { } shape)
            Place(shape, sourceObject, fragmentTemplate, parent, ref counter);
    }

    /// <summary>
    /// The named island meshes of one piece (or its one mesh) and their mass; null for a piece with no triangles. The
    /// indices of a piece the caller made are checked; those of the fracture's own pieces are sound.
    /// </summary>
    internal static FragmentShape? Shape(FragmentData piece, SceneObject sourceObject, bool detectFloatingFragments, GameRandom? random,
        bool madeByLibrary = false)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (!madeByLibrary) MeshSlicer.ValidateIndices(piece, nameof(piece));
        if (piece.triangleCount == 0) return null;

        Engine engine = sourceObject.Engine;
        // With islands on, the whole piece's mesh would only be read back and measured, so the islands are
        // taken from the piece directly and its bounds computed as that mesh's would be.
        Mesh[] meshes;
        Bounds pieceBounds;
        if (detectFloatingFragments)
        {
            meshes = MeshUtils.FindDisconnectedMeshes(piece, out pieceBounds);
        }
        else
        {
            Mesh mesh = piece.ToMesh();
            meshes = new[] { mesh };
            pieceBounds = mesh.Bounds;
        }

        Mesh? source = sourceObject.GetComponent<MeshFilter>()?.SharedMesh;
        float sourceVolume = source is null ? 0f : source.Bounds.Volume;
        foreach (Mesh island in meshes)
        {
            island.Name = (random ?? engine.Random).NewIdentifier();
            island.IsDynamic = true;
        }
        return new FragmentShape(meshes, pieceBounds.Volume / sourceVolume);
    }

    /// <summary>Creates one fragment object per mesh of the shape, named "Fragment{counter}", copied from the template.</summary>
    internal static void Place(FragmentShape shape, SceneObject sourceObject, SceneObject fragmentTemplate, Transform parent, ref int counter)
    {
        Engine engine = sourceObject.Engine;
        float mass = shape.Mass;
        bool massKnown = float.IsFinite(mass) && mass > 0f;
        if (!massKnown)
            engine.Log.Warning($"Fragment of '{sourceObject.Name}' encloses no volume; it keeps the template's mass.");

        foreach (Mesh island in shape.Meshes)
        {
            SceneObject fragment = engine.Copy(fragmentTemplate, parent);
            fragment.Name = $"Fragment{counter}";
            fragment.Transform.LocalPosition = Vector3.Zero;
            fragment.Transform.LocalRotation = Quaternion.Identity;
            fragment.Transform.LocalScale = sourceObject.Transform.LocalScale;

            MeshFilter? filter = fragment.GetComponent<MeshFilter>();
            if (filter != null) filter.SharedMesh = island;
            MeshCollider? collider = fragment.GetComponent<MeshCollider>();
            if (collider != null)
            {
                collider.SharedMesh = island;
                collider.Convex = true;
            }
            Rigidbody? body = fragment.GetComponent<Rigidbody>();
            if (body != null && massKnown) body.Mass = mass;

            // Templates are kept inactive so they never join the scene; their copies do.
            fragment.SetActive(true);
            counter++;
        }
    }

    /// <summary>
    /// Cuts the piece (the fracture's own copy) breadth first into options.fragmentCount pieces; the storage of
    /// every piece cut goes to the pieces made after it.
    /// </summary>
    internal static Queue<FragmentData> CutIntoPieces(FragmentData first, FractureOptions options, GameRandomSource random,
        PieceStorage? storage = null)
    {
        var queue = new Queue<FragmentData>();
        queue.Enqueue(first);
        storage ??= new PieceStorage();
        while (queue.Count < options.fragmentCount)
        {
            FragmentData piece = queue.Dequeue();
            (FragmentData top, FragmentData bottom) = Cut(piece, options, random, storage);
            storage.Recycle(piece);
            queue.Enqueue(top);
            queue.Enqueue(bottom);
        }
        return queue;
    }

    /// <summary>One random cut through the centre of the piece's bounds.</summary>
    internal static (FragmentData top, FragmentData bottom) Cut(FragmentData piece, FractureOptions options, GameRandomSource random) =>
        Cut(piece, options, random, null, madeByLibrary: false);

    // Pieces of a fracture are copies of a mesh or pieces of its earlier cuts (madeByLibrary).
    private static (FragmentData top, FragmentData bottom) Cut(FragmentData piece, FractureOptions options, GameRandomSource random, PieceStorage? storage,
        bool madeByLibrary = true)
    {
        MeshSlicer.PlaneBox box = CutPlane(piece, options, random, out Vector3 normal, out Vector3 origin);
        MeshSlicer.Slice(piece, normal, origin, options.textureScale, options.textureOffset, storage, madeByLibrary, out FragmentData top, out FragmentData bottom, box);
        return (top, bottom);
    }

    /// <summary>
    /// The plane of the next random cut of the piece: a random normal on the enabled axes, through the centre of its
    /// bounds; returns the box of its vertices the slicer measures its plane band on, found on the same pass.
    /// </summary>
    internal static MeshSlicer.PlaneBox CutPlane(FragmentData piece, FractureOptions options, GameRandomSource random, out Vector3 normal, out Vector3 origin)
    {
        MeshSlicer.PlaneBox box = piece.CalculateBoundsAndPlaneBox();
        normal = new Vector3(
            options.xAxis ? random.Next() : 0f,
            options.yAxis ? random.Next() : 0f,
            options.zAxis ? random.Next() : 0f);
        origin = piece.Bounds.Center;
        return box;
    }

    /// <summary>
    /// A copy of the source object's mesh (in the storage given, where it has some), or false (with a warning) when it
    /// has none that can be cut.
    /// </summary>
    internal static bool TryCopySource(SceneObject sourceObject, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FragmentData? piece,
        PieceStorage? storage = null)
    {
        piece = null;
        Mesh? mesh = sourceObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null)
        {
            sourceObject.Engine.Log.Warning($"'{sourceObject.Name}' has no mesh to cut; nothing was created.");
            return false;
        }
        if (!FragmentData.CanCopy(mesh))
        {
            sourceObject.Engine.Log.Warning($"The mesh of '{sourceObject.Name}' has no normals or texture coordinates; nothing was created.");
            return false;
        }
        piece = new FragmentData(mesh, storage);
        return true;
    }

    /// <summary>Uniform values in [-1, 1] from a game random generator.</summary>
    internal readonly struct GameRandomSource
    {
        private readonly GameRandom random;
        public GameRandomSource(GameRandom random) { this.random = random; }
        public GameRandomSource(Engine engine) : this(engine.Random) { }
        public float Next() => random.Range(-1f, 1f);
    }

    /// <summary>The asynchronous fracture: one cut per resumption, then all fragments at once.</summary>
    private sealed class AsyncFracture : IEnumerator
    {
        private readonly SceneObject sourceObject;
        private readonly FractureOptions options;
        private readonly SceneObject template;
        private readonly Transform parent;
        private readonly Action? onCompletion;
        private readonly GameRandom random;
        private Queue<FragmentData>? queue;
        private readonly PieceStorage storage = new();
        private (FragmentData top, FragmentData bottom)? kept;
        private bool finished;

        public AsyncFracture(SceneObject sourceObject, FractureOptions options, SceneObject template, Transform parent, Action? onCompletion, GameRandom random)
        {
            this.random = random;
            this.sourceObject = sourceObject;
            this.options = options;
            this.template = template;
            this.parent = parent;
            this.onCompletion = onCompletion;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (finished) return false;
            if (queue is null)
            {
                if (!TryCopySource(sourceObject, out FragmentData? first)) { finished = true; return false; }
                queue = new Queue<FragmentData>();
                queue.Enqueue(first);
            }
            if (kept is { } pieces)
            {
                queue.Enqueue(pieces.top);
                queue.Enqueue(pieces.bottom);
                kept = null;
            }
            if (queue.Count < options.fragmentCount)
            {
                FragmentData piece = queue.Dequeue();
                kept = Cut(piece, options, new GameRandomSource(random), storage);
                storage.Recycle(piece);
                return true; // wait one frame
            }

            int counter = 0;
            foreach (FragmentData piece in queue)
                CreateFragment(piece, sourceObject, template, parent, false, "", options.detectFloatingFragments, ref counter, random);
            finished = true;
            onCompletion?.Invoke();
            return false;
        }

        public void Reset() => throw new NotSupportedException("An asynchronous fracture cannot be restarted.");
    }
}
