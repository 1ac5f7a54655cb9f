using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// Finds trigger overlaps during the step (the library calls it on worker threads for every overlapping pair),
/// keeps them from pushing, and turns them into enter, stay and exit lists on the main thread afterwards.
/// Also keeps ignored layer pairs apart.
/// </summary>
internal sealed class TriggerTracker : INarrowPhaseFilter
{
    private const byte TriggerKind = 1, SensorKind = 2;

    private readonly PhysicsWorld owner;
    private readonly INarrowPhaseFilter? next;
    // Written on the main thread between steps only; read concurrently during the step.
    private readonly Dictionary<ulong, byte> specialShapes = new();
    private readonly uint[] ignoredLayers = new uint[32];
    private bool anyIgnoredLayers;

    private readonly object gate = new();
    private readonly List<(RigidBodyShape, RigidBodyShape)> found = new();
    private Dictionary<long, (Collider, Collider)> previous = new(), current = new();
    private readonly List<(long, Collider, Collider)> enteredList = new(), stayedList = new(), exitedList = new();
    private readonly List<(Collider, Collider)> entered = new(), stayed = new(), exited = new();

    public TriggerTracker(PhysicsWorld owner, INarrowPhaseFilter? next)
    {
        this.owner = owner;
        this.next = next;
    }

    public void AddSpecialShape(RigidBodyShape shape, bool sensor) => specialShapes[shape.ShapeId] = sensor ? SensorKind : TriggerKind;
    public void ForgetShape(RigidBodyShape shape) => specialShapes.Remove(shape.ShapeId);

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore) { ignoredLayers[a] |= 1u << b; ignoredLayers[b] |= 1u << a; }
        else { ignoredLayers[a] &= ~(1u << b); ignoredLayers[b] &= ~(1u << a); }
        anyIgnoredLayers = Array.Exists(ignoredLayers, static m => m != 0);
    }

    public bool LayersIgnored(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>Drops a removed collider's pairs without telling anyone: it is gone, not left.</summary>
    public void Forget(Collider c)
    {
        RemoveWith(previous, c);
        RemoveWith(current, c);
    }

    private static void RemoveWith(Dictionary<long, (Collider, Collider)> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        List<long>? gone = null;
        foreach (var (key, (a, b)) in pairs)
            if (ReferenceEquals(a, c) || ReferenceEquals(b, c)) (gone ??= new()).Add(key);
        if (gone is not null) foreach (long key in gone) pairs.Remove(key);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (specialShapes.Count > 0)
        {
            specialShapes.TryGetValue(shapeA.ShapeId, out byte kindA);
            specialShapes.TryGetValue(shapeB.ShapeId, out byte kindB);
            if (kindA != 0 || kindB != 0)
            {
                // A trigger meets anything but another trigger's partner-less sensor; sensors meet only triggers.
                bool counts = (kindA == TriggerKind && kindB != TriggerKind) || (kindB == TriggerKind && kindA != TriggerKind);
                if (counts && penetration >= 0f && !Ignored(shapeA, shapeB)) lock (gate) found.Add((shapeA, shapeB));
                return false;
            }
        }
        if (anyIgnoredLayers && Ignored(shapeA, shapeB)) return false;
        return next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    private bool Ignored(RigidBodyShape a, RigidBodyShape b)
    {
        if (!anyIgnoredLayers) return false;
        Collider? ca = owner.OwnerOf(a), cb = owner.OwnerOf(b);
        if (ca is null || cb is null) return false;
        return LayersIgnored(ca.Object.Layer, cb.Object.Layer);
    }

    public void BeginStep()
    {
        lock (gate) found.Clear();
    }

    /// <summary>Compares this step's overlaps with the last step's; each list is in a fixed order.</summary>
    /// <remarks>The lists are reused by the next step; read them before stepping again.</remarks>
    public void Collect(out List<(Collider, Collider)> enteredPairs, out List<(Collider, Collider)> stayedPairs, out List<(Collider, Collider)> exitedPairs)
    {
        current.Clear();
        lock (gate)
        {
            foreach (var (sa, sb) in found)
            {
                Collider? a = owner.OwnerOf(sa), b = owner.OwnerOf(sb);
                if (a is null || b is null || ReferenceEquals(a, b)) continue;
                if (a.id > b.id) (a, b) = (b, a);
                current[Key(a, b)] = (a, b);
            }
        }
        enteredList.Clear(); stayedList.Clear(); exitedList.Clear();
        foreach (var (key, pair) in previous)
        {
            if (current.ContainsKey(key)) { stayedList.Add((key, pair.Item1, pair.Item2)); continue; }
            var (a, b) = pair;
            // The library stops testing a pair once no body in it is awake; such a pair still overlaps.
            if (!Awake(a) && !Awake(b)) { current[key] = pair; stayedList.Add((key, a, b)); }
            else exitedList.Add((key, a, b));
        }
        foreach (var (key, pair) in current)
            if (!previous.ContainsKey(key)) enteredList.Add((key, pair.Item1, pair.Item2));
        (previous, current) = (current, previous);

        enteredPairs = Sorted(enteredList, entered);
        stayedPairs = Sorted(stayedList, stayed);
        exitedPairs = Sorted(exitedList, exited);
    }

    private static bool Awake(Collider c) => c.binding is { Rigidbody: not null } pb && pb.Body.IsActive;

    private static List<(Collider, Collider)> Sorted(List<(long key, Collider a, Collider b)> list, List<(Collider, Collider)> result)
    {
        if (list.Count > 1) list.Sort(static (x, y) => x.key.CompareTo(y.key));
        result.Clear();
        foreach (var (_, a, b) in list) result.Add((a, b));
        return result;
    }

    private static long Key(Collider a, Collider b) => ((long)a.id << 32) | (uint)b.id;
}
