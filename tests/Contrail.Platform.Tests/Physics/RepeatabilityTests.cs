using System.Numerics;
using Contrail.Platform.Physics;

namespace Contrail.Platform.Tests.Physics;

/// <summary>
/// A seeded heap of bodies in contact ends in one stored state, bit for bit: on one thread, and on all cores when
/// asked to repeat there too, in a fresh process and after other worlds numbered their bodies first.
/// </summary>
[Collection(nameof(SerialPhysics))]
public class RepeatabilityTests
{
    // The end state of the heap below: FNV-1a 64 over the bits of every body's position and rotation, in creation
    // order. A change to the physics step, to how bodies and shapes are handed to the physics library, or a new
    // version of the library moves it; nothing else should. To store a new value, check that the change was meant
    // to move the bodies, run this class and take the value the failure prints.
    private const ulong StoredHeap = 0x0452267AE64C3629UL;

    public static TheoryData<PhysicsThreading, int> Runs => new()
    {
        { PhysicsThreading.SingleThreaded, 0 },
        { PhysicsThreading.SingleThreaded, 977 },
        { PhysicsThreading.MultiThreaded, 0 },
        { PhysicsThreading.MultiThreaded, 65_539 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_seeded_heap_ends_in_the_stored_state_whatever_the_threads_and_the_numbers_taken_before(PhysicsThreading threading, int numbersTakenBefore)
    {
        // The physics library numbers bodies and shapes from one counter per process; the end state must not
        // depend on where that counter stands.
        if (numbersTakenBefore > 0) Jitter2.World.RequestId(numbersTakenBefore);

        ulong first = RunHeap(threading);
        ulong again = RunHeap(threading);

        Assert.True(first == StoredHeap,
            $"The heap ended in state {first:X16}, not the stored {StoredHeap:X16} ({threading}). If a change to the physics "
            + "step or the library was meant to move it, store the new value in RepeatabilityTests; if not, the run drifted.");
        Assert.Equal(first, again);
    }

    [Fact]
    public void The_pose_hash_is_fnv1a_over_the_bytes_in_order()
    {
        // The published FNV-1a 64 value of the ASCII text "foobar".
        var text = new PoseHash();
        foreach (char c in "foobar") text.Add((byte)c);
        Assert.Equal(0x85944171F73967E8UL, text.Value);

        // A float counts by its bits, little end first: 1.0f is the bytes 00 00 80 3F.
        var bits = new PoseHash();
        bits.Add(1f);
        var bytes = new PoseHash();
        foreach (byte b in new byte[] { 0x00, 0x00, 0x80, 0x3F }) bytes.Add(b);
        Assert.Equal(bytes.Value, bits.Value);

        // -0 and +0 are equal numbers but different states.
        var negative = new PoseHash();
        negative.Add(-0f);
        var positive = new PoseHash();
        positive.Add(0f);
        Assert.NotEqual(negative.Value, positive.Value);
    }

    /// <summary>Drops a seeded heap of boxes and balls on the ground, steps it and hashes where they end up.</summary>
    private static ulong RunHeap(PhysicsThreading threading)
    {
        using var scene = new PhysicsScene(threading);
        scene.World.RepeatableWhenThreaded = true;
        scene.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(scene.Engine.Random.Range(-2f, 2f), 1f + i * 0.6f, scene.Engine.Random.Range(-2f, 2f));
            bodies.Add(i % 2 == 0 ? scene.Box("B" + i, at) : scene.Sphere("S" + i, at, 0.4f));
        }
        scene.Steps(300);
        var hash = new PoseHash();
        foreach (Rigidbody b in bodies)
        {
            hash.Add(b.Transform.Position);
            hash.Add(b.Transform.Rotation);
        }
        return hash.Value;
    }

    /// <summary>64-bit FNV-1a over exact bits: the same in every process, unlike the runtime's seeded hash codes.</summary>
    private struct PoseHash
    {
        private ulong value;
        private bool started;

        public readonly ulong Value => started ? value : 14695981039346656037UL;

        public void Add(byte b)
        {
            if (!started) { value = 14695981039346656037UL; started = true; }
            value = (value ^ b) * 1099511628211UL;
        }

        public void Add(float f)
        {
            int bits = BitConverter.SingleToInt32Bits(f);
            for (int i = 0; i < 4; i++) Add((byte)(bits >> (8 * i)));
        }

        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    }
}
