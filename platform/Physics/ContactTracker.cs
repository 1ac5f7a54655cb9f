using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Contrail.Platform.Physics;

/// <summary>
/// Records contacts that begin during a step, sums their normal impulses over the sub-steps, and builds
/// one <see cref="Contact"/> per side once the step is over.
/// </summary>
internal sealed class ContactTracker
{
    private struct Pending
    {
        public Arbiter Arbiter;
        public float I0, I1, I2, I3;
        public Vector3 Velocity1, Velocity2;
    }

    private readonly PhysicsWorld owner;
    private readonly List<Pending> pending = new();
    private readonly HashSet<Arbiter> seen = new(ReferenceEqualityComparer.Instance);

    public ContactTracker(PhysicsWorld owner) { this.owner = owner; }

    public void BeginStep()
    {
        pending.Clear();
        seen.Clear();
    }

    /// <summary>Raised by the library, on the stepping thread, for each body of a new contact pair.</summary>
    public void OnBeginCollide(Arbiter arbiter)
    {
        if (!seen.Add(arbiter)) return;
        // Piles of debris make many contacts that no script listens to (a 500-piece fracture's first step begins
        // 2,000 pairs): they are neither followed through the sub-steps nor sorted. No game code runs during the
        // step, so whether a side listens cannot change before the contacts are reported.
        ArbiterKey key = arbiter.Handle.Data.Key;
        Collider? c1 = owner.OwnerOf(key.Key1), c2 = owner.OwnerOf(key.Key2);
        if (c1 is null || c2 is null || (!Listens(c1) && !Listens(c2))) return;
        pending.Add(new Pending
        {
            Arbiter = arbiter,
            Velocity1 = arbiter.Body1.Velocity.ToNumerics(),
            Velocity2 = arbiter.Body2.Velocity.ToNumerics(),
        });
    }

    /// <summary>A removed body's contacts are no longer reported.</summary>
    public void Forget(JBody body)
    {
        pending.RemoveAll(p => ReferenceEquals(p.Arbiter.Body1, body) || ReferenceEquals(p.Arbiter.Body2, body));
    }

    public void OnSubStep(Jitter2.TimeStep step)
    {
        Span<Pending> span = CollectionsMarshal.AsSpan(pending);
        for (int i = 0; i < span.Length; i++)
        {
            ref ContactData cd = ref span[i].Arbiter.Handle.Data;
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) span[i].I0 += cd.Contact0.Impulse;
            if ((mask & ContactData.MaskContact1) != 0) span[i].I1 += cd.Contact1.Impulse;
            if ((mask & ContactData.MaskContact2) != 0) span[i].I2 += cd.Contact2.Impulse;
            if ((mask & ContactData.MaskContact3) != 0) span[i].I3 += cd.Contact3.Impulse;
        }
    }

    /// <summary>The contacts that began in this step, two per pair (one for each side), in a fixed order.</summary>
    public Contact[] Collect()
    {
        if (pending.Count == 0) return [];
        pending.Sort(ByKey);
        var result = new Contact[pending.Count * 2];
        int n = 0;
        foreach (Pending p in pending)
        {
            ref ContactData cd = ref p.Arbiter.Handle.Data;
            Collider? c1 = owner.OwnerOf(cd.Key.Key1), c2 = owner.OwnerOf(cd.Key.Key2);
            if (c1 is null || c2 is null) continue;
            JBody b1 = p.Arbiter.Body1, b2 = p.Arbiter.Body2;
            if (!ReferenceEquals(c1.shape?.RigidBody, b1)) (c1, c2) = (c2, c1);
            var points1 = new List<ContactPoint>(4);
            var points2 = new List<ContactPoint>(4);
            Vector3 total = Vector3.Zero;
            uint mask = cd.UsageMask;
            AddPoint(b1, b2, c1, c2, mask, ContactData.MaskContact0, cd.Contact0, p.I0, points1, points2, ref total);
            AddPoint(b1, b2, c1, c2, mask, ContactData.MaskContact1, cd.Contact1, p.I1, points1, points2, ref total);
            AddPoint(b1, b2, c1, c2, mask, ContactData.MaskContact2, cd.Contact2, p.I2, points1, points2, ref total);
            AddPoint(b1, b2, c1, c2, mask, ContactData.MaskContact3, cd.Contact3, p.I3, points1, points2, ref total);
            result[n++] = new Contact(c1, c2, [.. points1], -total, p.Velocity2 - p.Velocity1);
            result[n++] = new Contact(c2, c1, [.. points2], total, p.Velocity1 - p.Velocity2);
        }
        pending.Clear();
        if (n < result.Length) Array.Resize(ref result, n);
        return result;
    }

    private static readonly Comparison<Pending> ByKey = static (x, y) =>
    {
        ArbiterKey a = x.Arbiter.Handle.Data.Key, b = y.Arbiter.Handle.Data.Key;
        int c = a.Key1.CompareTo(b.Key1);
        return c != 0 ? c : a.Key2.CompareTo(b.Key2);
    };

    private static bool Listens(Collider c) => HasBehaviour(c.Object) || (c.binding?.Rigidbody is Rigidbody rb && HasBehaviour(rb.Object));

    private static bool HasBehaviour(Scene.SceneObject o)
    {
        // Indexed, not enumerated: the list is seen through an interface, whose enumerator would be boxed each call.
        IReadOnlyList<Scene.Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Scene.Behaviour) return true;
        return false;
    }

    private static void AddPoint(JBody b1, JBody b2, Collider c1, Collider c2, uint mask, uint bit, in ContactData.Contact contact,
        float impulse, List<ContactPoint> points1, List<ContactPoint> points2, ref Vector3 total)
    {
        if ((mask & bit) == 0) return;
        Vector3 p1 = (b1.Position + contact.RelativePosition1).ToNumerics();
        Vector3 p2 = (b2.Position + contact.RelativePosition2).ToNumerics();
        Vector3 point = (p1 + p2) * 0.5f;
        // The library's normal pushes body 2 along it and body 1 against it.
        Vector3 n = contact.Normal.ToNumerics();
        points1.Add(new ContactPoint(point, -n, impulse, c1, c2));
        points2.Add(new ContactPoint(point, n, impulse, c2, c1));
        total += n * impulse;
    }
}
