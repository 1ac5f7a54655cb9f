using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

[Collection(nameof(SerialPhysics))]
public class NarrowPhaseCacheTests
{
    /// <summary>
    /// A bar broken by slanted parallel cuts into pieces made like fracture fragments (objects at the bar's origin
    /// whose meshes sit where the pieces are), dropped from 2 m onto the ground. Each piece touches the next along
    /// its cut; its box also overlaps the pieces two away, which it does not touch.
    /// </summary>
    private static List<Rigidbody> SlicedBar(PhysicsScene scene)
    {
        scene.Ground();
        var pieces = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            float x = 0.5f * i - 3f;
            Vector3[] corners =
            [
                new(x, 0, -0.5f), new(x + 0.5f, 0, -0.5f), new(x, 0, 0.5f), new(x + 0.5f, 0, 0.5f),
                new(x + 1f, 1, -0.5f), new(x + 1.5f, 1, -0.5f), new(x + 1f, 1, 0.5f), new(x + 1.5f, 1, 0.5f),
            ];
            var piece = new SceneObject(scene.Engine, $"Piece{i}");
            piece.Transform.Position = new Vector3(0, 2, 0);
            piece.AddComponent<MeshCollider>(m => m.SharedMesh = Meshes.FromPoints(corners));
            pieces.Add(piece.AddComponent<Rigidbody>());
        }
        return pieces;
    }

    /// <summary>A 3 × 2 × 3 block of unit cubes made the same way, touching face to face, dropped from 2 m.</summary>
    private static List<Rigidbody> CubeBlock(PhysicsScene scene)
    {
        scene.Ground();
        var pieces = new List<Rigidbody>();
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 2; y++)
                for (int z = 0; z < 3; z++)
                {
                    var piece = new SceneObject(scene.Engine, $"Cube{x}{y}{z}");
                    piece.Transform.Position = new Vector3(0, 2, 0);
                    piece.AddComponent<MeshCollider>(m => m.SharedMesh = Meshes.Cube(new Vector3(x - 1, y + 0.5f, z - 1), 1f));
                    pieces.Add(piece.AddComponent<Rigidbody>());
                }
        return pieces;
    }

    [Theory]
    [InlineData("sliced bar")]
    [InlineData("cube block")]
    public void Pieces_falling_together_are_not_tested_again_and_land_as_they_do_without_the_cache(string fixture)
    {
        (List<(Vector3 position, float lowest, float speed)> with, int skipped, int tested) = Drop(fixture, cache: true);
        (List<(Vector3 position, float lowest, float speed)> without, int skippedWithout, _) = Drop(fixture, cache: false);

        // In the air the pairs in contact and those measured apart need no test.
        Assert.True(skipped > 0, $"{skipped} pairs skipped and {tested} tested in free fall");
        Assert.Equal(0, skippedWithout);
        for (int i = 0; i < with.Count; i++)
        {
            // Contacts kept from the air instead of found afresh each step settle the pile a little differently.
            Assert.True(Vector3.Distance(with[i].position, without[i].position) < 0.08f, $"piece {i} ended at {with[i].position}, {without[i].position} without the cache");
            // The library lets resting hulls settle a little into what carries them, cache or not.
            Assert.True(with[i].lowest > -0.02f, $"piece {i} sank {-with[i].lowest} into the ground ({-without[i].lowest} without the cache)");
            Assert.True(with[i].speed < 0.05f, $"piece {i} still moves at {with[i].speed}");
        }

        static (List<(Vector3, float, float)>, int, int) Drop(string fixture, bool cache)
        {
            using var scene = new PhysicsScene();
            scene.World.NarrowPhaseCache.Enabled = cache;
            List<Rigidbody> pieces = fixture == "cube block" ? CubeBlock(scene) : SlicedBar(scene);
            scene.Steps(10);
            int skipped = scene.World.NarrowPhaseCache.Skipped, tested = scene.World.NarrowPhaseCache.Tested;
            scene.Steps(290);
            return (pieces.ConvertAll(p => (p.WorldCenterOfMass, Lowest(p), p.Velocity.Length())), skipped, tested);
        }
    }

    private static float Lowest(Rigidbody piece)
    {
        float lowest = float.MaxValue;
        foreach (Vector3 v in piece.Object.GetComponent<MeshCollider>()!.SharedMesh!.GetPositions())
            lowest = MathF.Min(lowest, piece.Transform.TransformPoint(v).Y);
        return lowest;
    }

    [Theory]
    [InlineData("a cube dropping", 0f)]
    [InlineData("a rod turning one way", 3f)]
    [InlineData("a rod turning the other way", -3f)]
    public void A_body_inside_a_ramp_box_but_clear_of_the_ramp_meets_it_as_it_would_without_the_cache(string what, float spin)
    {
        float with = LowestPoint(what, spin, cache: true), without = LowestPoint(what, spin, cache: false);
        Assert.Equal(without, with, 1e-3f);
        // Contacts begin once shapes overlap, so a fast body dips into the face for a step, but no further.
        Assert.True(with > -0.15f, $"{what} went {-with} into the ramp");
    }

    /// <summary>How far below the face of a tilted ramp the body's lowest corner gets within a second.</summary>
    private static float LowestPoint(string what, float spin, bool cache)
    {
        using var scene = new PhysicsScene();
        scene.World.NarrowPhaseCache.Enabled = cache;
        // A tilted ramp: its box reaches far above its top face, so bodies near the face are a pair from the start.
        Quaternion tilt = Rotations.AngleAxis(25f, Vector3.UnitZ);
        var ramp = new SceneObject(scene.Engine, "Ramp");
        ramp.Transform.Rotation = tilt;
        ramp.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);

        var obj = new SceneObject(scene.Engine, what);
        Vector3 half;
        if (spin == 0f)
        {
            // A cube 0.2 above the face, falling.
            half = new Vector3(0.3f);
            obj.Transform.Position = up * (0.5f + 0.3f + 0.2f);
        }
        else
        {
            // A rod lying 0.3 above the face, spun about the ramp's own z axis so one end swings into it.
            scene.World.Gravity = Vector3.Zero;
            half = new Vector3(1.5f, 0.1f, 0.1f);
            obj.Transform.Position = up * (0.5f + 0.1f + 0.3f);
            obj.Transform.Rotation = tilt;
        }
        obj.AddComponent<BoxCollider>(b => b.Size = half * 2f);
        Rigidbody body = obj.AddComponent<Rigidbody>();
        body.AngularVelocity = Vector3.Transform(Vector3.UnitZ, tilt) * spin;

        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            scene.Steps(1);
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                lowest = MathF.Min(lowest, Vector3.Dot(obj.Transform.TransformPoint(corner), up) - 0.5f);
            }
        }
        return lowest;
    }

    [Fact]
    public void Bodies_moved_together_by_a_script_keep_their_contact()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody bottom = scene.Box("Bottom", new Vector3(0, 0.5f, 0));
        Rigidbody top = scene.Box("Top", new Vector3(0, 1.5f, 0));
        var log = top.Object.AddComponent<PhysicsRecorder>();
        scene.Steps(60);
        Assert.Equal(1, log.CountOf("contact Bottom"));

        // Moving both by the same amount leaves them where they were relative to each other, but the physics
        // library drops their contacts: they must be found again at once, not lost for a step.
        for (int i = 0; i < 5; i++)
        {
            foreach (Rigidbody b in new[] { bottom, top }) b.Transform.Position += new Vector3(2, 0, 0);
            scene.Steps(2);
        }
        scene.Steps(60);

        Assert.Equal(1, log.CountOf("contact Bottom"));
        Assert.InRange(top.Transform.Position.Y, 1.45f, 1.55f);
        Assert.InRange(top.Transform.Position.X, 9.9f, 10.1f);
    }

    [Fact]
    public void The_pair_table_takes_pairs_from_many_threads_at_once_and_grows_when_crowded()
    {
        var table = new PairPoseTable(capacityPowerOfTwo: 6);
        const int pairs = 5000;
        int uncached = 0;
        void AddAll(int stamp)
        {
            uncached = 0;
            Parallel.For(0, pairs, i =>
            {
                ref PairPoseTable.Slot slot = ref table.Find((ulong)i + 1, (ulong)(i * 7 + 3), out bool existed);
                if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot)) { Interlocked.Increment(ref uncached); return; }
                if (!existed) slot.Gap = i;
                slot.SeenAt = stamp;
            });
        }

        // Far too small at first: some pairs go uncached, then the table grows between steps.
        AddAll(1);
        Assert.True(uncached > 0);
        for (int round = 2; round < 6 && uncached > 0; round++) { table.Prune(0, 1); AddAll(round); }
        Assert.Equal(0, uncached);

        // Every pair is there once, with what its own thread wrote.
        for (int i = 0; i < pairs; i++)
        {
            ref PairPoseTable.Slot slot = ref table.Find((ulong)i + 1, (ulong)(i * 7 + 3), out bool existed);
            Assert.True(existed, $"pair {i} was lost");
            Assert.Equal(i, slot.Gap);
        }

        // A removed pair comes back as new; pairs not seen lately are pruned, the others stay.
        table.Remove(1, 3);
        table.Find(1, 3, out bool back);
        Assert.False(back);
        ref PairPoseTable.Slot recent = ref table.Find(2, 10, out _);
        recent.SeenAt = 100;
        table.Prune(50, 1);
        table.Find(2, 10, out bool kept);
        table.Find(3, 17, out bool dropped);
        Assert.True(kept);
        Assert.False(dropped);
    }
}
