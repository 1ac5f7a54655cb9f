/*
 * Checks that convex shapes kept in a HullShapeCache are found again by mesh content, scale and
 * use, and that a full cache drops the least recently used one. Some tests call Add and TryGet on
 * a cache of their own. The others put a new cache in the static MeshCollider.ShapeCache, build
 * objects in a PhysicsScene, step it and read the counters, bodies or log. That slot is shared, so
 * they put the earlier cache back in a finally block.
 */
using System.Numerics;
using Contrail.Platform.Logging;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Contrail.Platform.Tests.Physics;

/// <summary>Convex shapes kept between loads: served only for the same content, scale and use, never shared by two bodies.</summary>
[Collection(nameof(SerialPhysics))]
public class HullShapeCacheTests
{
    // A 1 x 2 x 4 box with a corner at the origin, so some coordinates are zero.
    private static (Vector3[] positions, int[] triangles) Box() => SolidMeshes.Box(new Vector3(0.5f, 1f, 2f), new Vector3(1f, 2f, 4f));

    private static HullShape ShapeOf(Vector3[] positions) => new(Array.ConvertAll(positions, p => p.ToJ()));

    [Fact]
    public void ABodyWhoseShapeWasKeptFromAnEarlierLoadHasTheBoxsMassAndAShapeOfItsOwn()
    {
        HullShapeCache? before = MeshCollider.ShapeCache;
        var cache = new HullShapeCache(16);
        MeshCollider.ShapeCache = cache;
        try
        {
            var given = new List<RigidBodyShape>();
            // The first pass misses and fills the cache, the second hits. Scene and mesh are new
            // each time, so only equal content can link the two loads.
            for (int load = 0; load < 2; load++)
            {
                using var scene = new PhysicsScene();
                var (p, t) = Box();
                var obj = new SceneObject(scene.Engine, "Block");
                obj.Transform.Position = new Vector3(10f, 0f, 0f);
                MeshCollider collider = obj.AddComponent<MeshCollider>(m => m.SharedMesh = SolidMeshes.ToMesh(p, t));
                Rigidbody body = obj.AddComponent<Rigidbody>(r => { r.Mass = 6f; r.UseGravity = false; });
                scene.Steps(1);

                // The solid box's own figures, whichever load: its middle, and about x through it m (b² + c²) / 12 = 10.
                Assert.True(Vector3.Distance(new Vector3(10.5f, 1f, 2f), body.WorldCenterOfMass) < 1e-4f, $"load {load}: centre {body.WorldCenterOfMass}");
                // With m = 6, b = 2 and c = 4 the inertia is 6 × (4 + 16) / 12 = 10, so an angular
                // impulse of 10 must give 1 rad/s.
                body.AddTorque(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
                Assert.Equal(1f, body.AngularVelocity.X, 1e-3f);
                RigidBodyShape shape = collider.shape!;
                // The hull may come wrapped in a TransformedShape. Two different wrappers could
                // still hold the same hull, so the hull is taken out before comparing.
                given.Add(shape is TransformedShape moved ? moved.OriginalShape : shape);
                Assert.DoesNotContain(scene.Engine.Captured.Lines, l => l.Level >= LogLevel.Warning);
            }
            // Read before the direct TryGet below, so the counts cover the two loads alone.
            Assert.Equal(1, cache.Misses);
            Assert.Equal(1, cache.Hits);
            var (positions, triangles) = Box();
            Assert.True(cache.TryGet(SolidMeshes.ToMesh(positions, triangles), Vector3.One, forBody: true, out HullShape? kept));
            Assert.NotSame(given[0], given[1]);
            Assert.DoesNotContain(given, g => ReferenceEquals(g, kept));
        }
        finally
        {
            MeshCollider.ShapeCache = before;
        }
    }

    /// <summary>
    /// The kept value serves twice, as the number of shapes stored by PrepareShape and as the hits
    /// when the body is built. A null warning marks the case that must succeed.
    /// </summary>
    [Theory]
    [InlineData(false, 1, null)]
    [InlineData(true, 0, "needs at least four points off one plane")]
    public void AShapePreparedAheadIsTheOneTheBodyGetsAndAMeshWithoutOneIsLeftToReport(bool flat, int kept, string? warning)
    {
        HullShapeCache? before = MeshCollider.ShapeCache;
        var cache = new HullShapeCache(16);
        MeshCollider.ShapeCache = cache;
        try
        {
            var (p, t) = Box();
            // Flattened onto y = 0, the box has no volume and no hull.
            if (flat) p = Array.ConvertAll(p, v => v with { Y = 0f });
            MeshCollider.PrepareShape(SolidMeshes.ToMesh(p, t), Vector3.One);
            Assert.Equal(kept, cache.Count);

            using var scene = new PhysicsScene();
            var obj = new SceneObject(scene.Engine, "Piece");
            // A second mesh object built from the same arrays, so the prepared shape has to be
            // found by content, not by reference.
            obj.AddComponent<MeshCollider>(m => m.SharedMesh = SolidMeshes.ToMesh(p, t));
            Rigidbody body = obj.AddComponent<Rigidbody>(r => r.UseGravity = false);
            scene.Steps(1);

            Assert.Equal(kept, cache.Hits);
            if (warning is null)
            {
                Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 2f), body.WorldCenterOfMass) < 1e-4f, $"centre {body.WorldCenterOfMass}");
                Assert.DoesNotContain(scene.Engine.Captured.Lines, l => l.Level >= LogLevel.Warning);
            }
            else Assert.True(scene.Engine.Captured.ContainsWarning(warning));
        }
        finally
        {
            MeshCollider.ShapeCache = before;
        }
    }

    [Theory]
    [InlineData("a vertex moved")]
    [InlineData("minus zero")]
    [InlineData("other triangles")]
    [InlineData("another sub-mesh")]
    [InlineData("another scale")]
    [InlineData("static scenery")]
    public void AShapeIsServedOnlyForTheSameContentScaleAndUse(string change)
    {
        var cache = new HullShapeCache(16);
        var (p, t) = Box();
        HullShape shape = ShapeOf(p);
        cache.Add(SolidMeshes.ToMesh(p, t), Vector3.One, forBody: true, shape);

        // Another mesh object with the same content is served the kept shape.
        Assert.True(cache.TryGet(SolidMeshes.ToMesh(p, t), Vector3.One, forBody: true, out HullShape? same));
        Assert.Same(shape, same);

        Vector3[] positions = (Vector3[])p.Clone();
        int[] triangles = (int[])t.Clone();
        Vector3 scale = Vector3.One;
        bool forBody = true;
        Mesh? mesh = null;
        // Each case alters one thing, and the lookup above has just succeeded, so a miss can only
        // come from that change. A misspelt case would alter nothing, hit, and fail the last
        // assertion.
        switch (change)
        {
            // Adding 1 to the bits gives the next float, about 2.4e-7 above 2 or 1.4e-45 above 0,
            // which a comparison with a tolerance would take for the same vertex.
            case "a vertex moved": positions[5].Y = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(positions[5].Y) + 1); break;
            case "minus zero":
                // -0f == 0f is true, so this case misses only if the sign of zero counts. It needs
                // a corner with x = 0, which Box gives; without one FindIndex would return -1 and
                // the next line would throw.
                int at = Array.FindIndex(positions, v => v.X == 0f);
                positions[at].X = -0f;
                break;
            // Swapping two corners turns the first triangle over while the points, and so their
            // hull, stay the same; the lookup still has to miss.
            case "other triangles": (triangles[0], triangles[1]) = (triangles[1], triangles[0]); break;
            case "another sub-mesh":
                // Built here because the second sub-mesh is added to a finished mesh; the ??=
                // below then leaves it alone. Positions and the first sub-mesh are unchanged.
                mesh = SolidMeshes.ToMesh(positions, triangles);
                mesh.SetSubMeshCount(2);
                mesh.SetIndices(triangles.AsSpan(0, 3), 1);
                break;
            case "another scale": scale = new Vector3(1f, 1f, 2f); break;
            case "static scenery": forBody = false; break;
        }
        mesh ??= SolidMeshes.ToMesh(positions, triangles);
        Assert.False(cache.TryGet(mesh, scale, forBody, out _), change);
    }

    [Fact]
    public void AFullCacheForgetsTheShapeUsedLongestAgo()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HullShapeCache(0));
        var cache = new HullShapeCache(2);
        Mesh Cube(float x) { var (p, t) = SolidMeshes.Box(new Vector3(x, 0f, 0f), Vector3.One); return SolidMeshes.ToMesh(p, t); }
        HullShape a = ShapeOf(Cube(0f).GetPositions()), b = ShapeOf(Cube(5f).GetPositions()), c = ShapeOf(Cube(9f).GetPositions());
        cache.Add(Cube(0f), Vector3.One, true, a);
        cache.Add(Cube(5f), Vector3.One, true, b);
        Assert.True(cache.TryGet(Cube(0f), Vector3.One, true, out _)); // a is now the one used last
        // The third shape goes over the capacity of 2. Dropping by order of insertion would lose
        // a; dropping by last use loses b, since a was read just before.
        cache.Add(Cube(9f), Vector3.One, true, c);

        Assert.Equal(2, cache.Count);
        Assert.False(cache.TryGet(Cube(5f), Vector3.One, true, out _));
        Assert.True(cache.TryGet(Cube(0f), Vector3.One, true, out HullShape? keptA));
        Assert.True(cache.TryGet(Cube(9f), Vector3.One, true, out HullShape? keptC));
        Assert.Same(a, keptA);
        Assert.Same(c, keptC);
    }

    [Fact]
    public void AMeshWhoseShapeWasWarnedAboutWarnsAgainOnTheNextLoad()
    {
        HullShapeCache? before = MeshCollider.ShapeCache;
        MeshCollider.ShapeCache = new HullShapeCache(16);
        try
        {
            for (int load = 0; load < 2; load++)
            {
                using var scene = new PhysicsScene();
                var (p, t) = SolidMeshes.Box(Vector3.Zero, Vector3.One);
                // The same box twice, once with its triangles turned over: signed volumes of 1 and
                // -1 cancel to zero, although the points still span a cube.
                var (both, bothT) = SolidMeshes.Join(p, t, p, SolidMeshes.Reversed(t));
                var obj = new SceneObject(scene.Engine, "Ghost");
                obj.AddComponent<MeshCollider>(m => m.SharedMesh = SolidMeshes.ToMesh(both, bothT));
                obj.AddComponent<Rigidbody>(r => r.Mass = 2f);
                scene.Steps(1);
                // The scene and its engine are new in each pass, so a count of one both times
                // means the second load reported the mesh as well, not just the first.
                Assert.Equal(1, scene.Engine.Captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("encloses no volume")));
            }
        }
        finally
        {
            MeshCollider.ShapeCache = before;
        }
    }
}
