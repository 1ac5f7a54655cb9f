using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Replay;

/// <summary>
/// A hash of the exact bits of every rigid body's pose and velocity, in the scene's creation order: the same in
/// every process and on every run (64-bit FNV-1a, unlike the runtime's per-process seeded hash codes).
/// </summary>
public struct StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong value;
    private bool started;

    public readonly ulong Value => started ? value : OffsetBasis;

    public void Add(int bits)
    {
        if (!started) { value = OffsetBasis; started = true; }
        for (int i = 0; i < 4; i++)
        {
            value ^= (byte)(bits >> (8 * i));
            value *= Prime;
        }
    }

    public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>
    /// The hash of every body taking part in the simulation, and how many there were. Bodies of inactive
    /// objects (the levels of the scene not being flown) are left out: they do not move, and what another
    /// level holds must not change this level's value.
    /// </summary>
    public static (ulong Hash, int Bodies) OfBodies(Engine engine)
    {
        var hash = new StateHash();
        int bodies = 0;
        foreach (SceneObject o in engine.Objects)
        {
            Rigidbody? body = o.GetComponent<Rigidbody>();
            if (body is null || !o.ActiveInHierarchy) continue;
            bodies++;
            hash.Add(o.Transform.Position);
            hash.Add(o.Transform.Rotation);
            hash.Add(body.Velocity);
            hash.Add(body.AngularVelocity);
        }
        return (hash.Value, bodies);
    }
}
