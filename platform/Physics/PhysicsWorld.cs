using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Contrail.Platform.Physics;

/// <summary>
/// The physics of one engine: bodies and colliders, the step after each fixed update, transform sync,
/// trigger and contact notifications, and queries. Get it with <see cref="Of"/>.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    /// <summary>Every layer, for query masks.</summary>
    public const int AllLayers = -1;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> statics = new();
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<PieceGroup> pieceGroups = new();
    private readonly TriggerTracker triggers;
    private readonly NarrowPhaseCache narrowPhaseCache;
    private readonly ContactTracker contacts;
    private int nextColliderId;
    private bool dirty, topologyDirty;
    private bool disposed;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World { Gravity = gravity.ToJ(), AllowDeactivation = true };
        triggers = new TriggerTracker(this, world.NarrowPhaseFilter);
        narrowPhaseCache = new NarrowPhaseCache(triggers);
        world.NarrowPhaseFilter = narrowPhaseCache;
        world.BroadPhaseFilter = narrowPhaseCache;
        world.DynamicTree.Filter = PairsToFile;
        contacts = new ContactTracker(this);
        world.PostSubStep += contacts.OnSubStep;
        engine.Scenes.Loaded += BuildShapesOnLoad;
    }

    /// <summary>
    /// Builds the new scene's collider shapes while the load is still on screen, instead of in the first step of
    /// play, where building the hulls of the scene's meshes made one frame take most of a second.
    /// </summary>
    private void BuildShapesOnLoad(SceneEntry _)
    {
        if (!disposed) SyncTransforms();
    }

    /// <summary>
    /// Which overlapping boxes the library keeps as pairs to look at each step: as its own rule (not two shapes of
    /// one body), never two static bodies, which cannot touch, and not two pieces of a broken solid before their
    /// turn (<see cref="PieceGroup"/>). Kept, the level's overlapping ground cells and sea made 30,000 pairs that
    /// every step of a flight's first seconds went through for nothing.
    /// </summary>
    /// <remarks>
    /// The tree asks this again when it drops a shape's pairs, so an answer may turn from no to yes but never back:
    /// a pair it once kept must still be found to be dropped.
    /// </remarks>
    private static bool PairsToFile(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && !(a is RigidBodyShape sa && b is RigidBodyShape sb
             && ((sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static) || PieceGroup.Holds(sa, sb)));

    /// <summary>The physics world of an engine, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetService(static e => new PhysicsWorld(e));

    internal Engine Engine => engine;
    internal World Jitter => world;
    internal NarrowPhaseCache NarrowPhaseCache => narrowPhaseCache;

    /// <summary>Gravity in units per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!value.IsFinite()) { engine.Log.Warning($"Physics: ignored the gravity {Vectors.Format(value)}."); return; }
            gravity = value;
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>How the step uses threads; see <see cref="PhysicsThreading"/>.</summary>
    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Automatic;

    /// <summary>
    /// Whether steps on several threads also solve contacts in a fixed order (off by default), and so give the same
    /// result as one thread does, in every process. Steps on one thread always do. The fixed order solves a heap of
    /// touching bodies on one core: a shower of 500 fragments in contact then steps about three times slower.
    /// </summary>
    public bool RepeatableWhenThreaded { get; set; }

    /// <summary>Awake bodies above which automatic threading uses all cores.</summary>
    public int AutomaticThreadingThreshold { get; set; } = 300;

    /// <summary>Whether the last step ran on several threads.</summary>
    public bool LastStepMultiThreaded { get; private set; }

    /// <summary>Solver passes per step; more gives stiffer stacks at more cost.</summary>
    public int SolverIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (Math.Max(1, value), world.SolverIterations.relaxation);
    }

    /// <summary>Sub-steps per step; contact impulses are summed over them.</summary>
    public int Substeps { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Enabled colliders in the world, static or not.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Keeps two layers from colliding (and from meeting as triggers).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        triggers.IgnoreLayers(layerA, layerB, ignore);
        narrowPhaseCache.Clear();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => triggers.LayersIgnored(layerA, layerB);

    // ---- registration (main thread, outside the step) ----

    internal void MarkDirty() => dirty = true;

    internal void AddCollider(Collider c)
    {
        if (disposed || c.registered) return;
        c.registered = true;
        if (c.id == 0) c.id = ++nextColliderId;
        colliders.Add(c);
        dirty = topologyDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        Detach(c);
        if (c.staticBinding is not null) RemoveBody(c.staticBinding, statics);
        c.staticBinding = null;
        triggers.Forget(c);
        dirty = true;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.binding is not null) return;
        JBody body = world.CreateRigidBody();
        var pb = new PhysicsBody(body, rb.Transform, rb, narrowPhaseCache);
        rb.binding = pb;
        rb.ResetRuntime();
        Vector3 p = rb.Transform.Position;
        Quaternion q = rb.Transform.Rotation;
        if (!p.IsFinite() || !JitterConvert.IsFinite(q))
        {
            engine.Log.Warning($"Rigidbody on '{rb.Name}': its object's pose is not a number; the body starts at the origin.");
            p = Vector3.Zero; q = Quaternion.Identity;
        }
        pb.Place(p, q);
        pb.SyncedPosition = p; pb.SyncedRotation = q;
        body.Tag = pb;
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        body.Velocity = rb.StoredVelocity.ToJ();
        body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        body.BeginCollide += contacts.OnBeginCollide;
        body.EndCollide += narrowPhaseCache.OnEndCollide;
        ApplyMass(pb);
        bodies.Add(pb);
        if (rb.PieceGroup != 0)
        {
            JoinPieceGroup(pb, rb.PieceGroup);
            rb.PieceGroup = 0;
        }
        dirty = topologyDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        PhysicsBody? pb = rb.binding;
        if (pb is null) return;
        rb.KeepVelocities(pb.Body.Velocity.ToNumerics(), pb.Body.AngularVelocity.ToNumerics());
        rb.binding = null;
        foreach (Collider c in pb.Colliders)
        {
            if (c.shape is not null) ForgetShape(c);
            c.binding = null;
        }
        pb.Colliders.Clear();
        pb.Wheels.Clear();
        LeavePieceGroup(pb);
        RemoveBody(pb, bodies);
        dirty = topologyDirty = true;
    }

    private PhysicsBody CreateStatic(Collider c)
    {
        JBody body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var pb = new PhysicsBody(body, c.Transform, null, narrowPhaseCache);
        body.Tag = pb;
        Vector3 p = c.Transform.Position;
        Quaternion q = c.Transform.Rotation;
        if (p.IsFinite() && JitterConvert.IsFinite(q)) pb.Place(p, q);
        pb.SyncedPosition = p; pb.SyncedRotation = q;
        body.BeginCollide += contacts.OnBeginCollide;
        body.EndCollide += narrowPhaseCache.OnEndCollide;
        statics.Add(pb);
        return pb;
    }

    private void RemoveBody(PhysicsBody pb, List<PhysicsBody> list)
    {
        if (pb.Removed) return;
        pb.Removed = true;
        foreach (Collider c in pb.Colliders) if (c.shape is not null) ForgetShape(c);
        pb.Body.BeginCollide -= contacts.OnBeginCollide;
        pb.Body.EndCollide -= narrowPhaseCache.OnEndCollide;
        contacts.Forget(pb.Body);
        if (!disposed) world.Remove(pb.Body);
        list.Remove(pb);
    }

    private void Detach(Collider c)
    {
        if (c.shape is not null) ForgetShape(c);
        c.binding?.RemoveCollider(c);
        c.binding = null;
    }

    private void ForgetShape(Collider c)
    {
        if (c.shape is null) return;
        shapeOwners.Remove(c.shape.ShapeId);
        triggers.ForgetShape(c.shape);
        c.shape = null;
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => shapeOwners.GetValueOrDefault(shape.ShapeId);
    internal Collider? OwnerOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    // ---- structure: which body each collider belongs to, and the shapes of each body ----

    /// <summary>Brings bodies and shapes in line with the colliders and bodies that were added, removed or changed.</summary>
    public void Synchronise()
    {
        if (!dirty) return;
        dirty = false;
        if (topologyDirty)
        {
            topologyDirty = false;
            foreach (Collider c in colliders) Rebind(c);
        }
        foreach (PhysicsBody pb in bodies) if (pb.ShapesDirty) RebuildShapes(pb);
        foreach (PhysicsBody pb in statics) if (pb.ShapesDirty) RebuildShapes(pb);
    }

    private void Rebind(Collider c)
    {
        PhysicsBody? target = null;
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.Object.GetComponent<Rigidbody>();
            if (rb is not null && rb.binding is not null) { target = rb.binding; break; }
        }
        target ??= c.staticBinding ??= CreateStatic(c);
        if (!ReferenceEquals(c.binding, target))
        {
            Detach(c);
            c.binding = target;
            target.AddCollider(c);
        }
        if (c.staticBinding is not null && !ReferenceEquals(target, c.staticBinding))
        {
            RemoveBody(c.staticBinding, statics);
            c.staticBinding = null;
        }
    }

    // Shapes of the body being rebuilt, before they are moved to its centre of mass.
    private readonly List<(Collider collider, RigidBodyShape shape, Vector3 offset, Quaternion rotation, bool identity)> building = new();

    private void RebuildShapes(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        JBody body = pb.Body;
        foreach (Collider c in pb.Colliders) if (c.shape is not null) ForgetShape(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        Transform anchor = pb.Anchor;
        Vector3 anchorPosition = anchor.Position;
        Quaternion inverse = Quaternion.Inverse(anchor.Rotation);
        pb.SyncedScale = anchor.LossyScale;
        pb.MassParts.Clear();
        building.Clear();
        PhysicsMaterial? material = null;
        foreach (Collider c in pb.Colliders)
        {
            Transform t = c.Transform;
            Vector3 scale = t.LossyScale;
            RigidBodyShape? shape;
            try { shape = c.CreateShape(scale); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                engine.Log.Warning($"{c.GetType().Name} on '{c.Name}': could not build its shape ({e.Message}); it has none.");
                shape = null;
            }
            c.builtScale = scale;
            c.builtChain = ChainVersion(c.Transform, anchor);
            if (shape is null) continue;
            Quaternion relative = Quaternion.Normalize(inverse * t.Rotation);
            Vector3 offset = Vector3.Transform(t.Position - anchorPosition, inverse) + Vector3.Transform(c.Center * scale, relative);
            bool identity = relative == Quaternion.Identity || MathF.Abs(relative.W) >= 1f - 1e-7f;
            building.Add((c, shape, offset, relative, identity));
            if (c.IsTrigger || c.IsSensor) continue;
            material ??= c.EffectiveMaterial;
            if (pb.Rigidbody is not null && MassPart.TryFrom(shape, offset, relative, out MassPart part)) pb.MassParts.Add(part);
        }

        if (pb.Rigidbody is Rigidbody rb)
        {
            rb.automaticCenterOfMass = MassPart.CenterOf(pb.MassParts);
            MoveCenterOfMass(pb, rb.CenterOfMassOverride ?? rb.automaticCenterOfMass);
        }
        Vector3 com = pb.CenterOfMass;
        pb.HasSpecialShapes = false;
        JVector room = PieceRoom(pb);
        foreach (var (c, inner, offset, relative, identity) in building)
        {
            // Every shape sits relative to the centre of mass, where the library body is.
            RigidBodyShape shape = inner;
            Vector3 shift = offset - com;
            if (shift != Vector3.Zero || !identity)
                shape = new TransformedShape(inner, shift.ToJ(), JMatrix.CreateFromQuaternion(relative.ToJ()));
            c.shape = shape;
            if (inner is HullShape hull && room != JVector.Zero)
            {
                // Filed with the room its first steps take, then given back its own box.
                hull.Room = room;
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                hull.Room = JVector.Zero;
                shape.UpdateWorldBoundingBox();
            }
            else body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = c;
            if (c.IsTrigger || c.IsSensor) { triggers.AddSpecialShape(shape, c.IsSensor); pb.HasSpecialShapes = true; }
        }
        building.Clear();
        material ??= PhysicsMaterial.Default;
        body.Friction = material.Friction;
        body.Restitution = material.Bounciness;
        if (pb.Rigidbody is not null) ApplyMass(pb);
        if (pb.Rigidbody is not null && !body.IsActive) body.SetActivationState(true);
    }

    /// <summary>
    /// Moves the library body to a new centre of mass without moving its object. The velocity is kept as it is:
    /// a body given a spin before its shapes were built turns about the centre its shapes give.
    /// </summary>
    private static void MoveCenterOfMass(PhysicsBody pb, Vector3 com)
    {
        if (com == pb.CenterOfMass) return;
        pb.AnchorPose(out Vector3 position, out Quaternion rotation);
        pb.CenterOfMass = com;
        if (position.IsFinite() && JitterConvert.IsFinite(rotation)) pb.Place(position, rotation);
    }

    /// <summary>
    /// Sets the body's mass and its inertia about the centre of mass from its solid shapes (triggers and wheels
    /// add none), spread over the shapes by volume.
    /// </summary>
    internal void ApplyMass(PhysicsBody pb)
    {
        Rigidbody? rb = pb.Rigidbody;
        if (rb is null) return;
        float mass = rb.Mass;
        JSymmetricMatrix inertia = MassPart.InertiaAbout(pb.MassParts, pb.CenterOfMass, out float total);
        string? problem = null;
        try
        {
            if (total > 0f)
            {
                JSymmetricMatrix scaled = JSymmetricMatrix.Multiply(inertia, mass / total);
                if (IsUsableInertia(scaled)) pb.Body.SetMassInertia(scaled, mass, false);
                else problem = "it is not positive";
            }
            else pb.Body.SetMassInertia(mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
        }
        if (problem is null) return;

        // The library's own fallback recomputes the inertia from the same shapes and can fail again, which
        // would stop the whole step; an explicit inertia cannot.
        engine.Log.Warning($"Rigidbody on '{rb.Name}': its shapes give no usable inertia ({problem}); it turns like a unit sphere of its mass.");
        pb.Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass), mass, false);
    }

    // Finite, with positive diagonal terms: a solid's inertia about its centre of mass always is; rounding on
    // thin shapes far from their origin can leave it neither.
    private static bool IsUsableInertia(in JSymmetricMatrix m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33) &&
        float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M23) &&
        m.M11 > 0f && m.M22 > 0f && m.M33 > 0f;

    /// <summary>Sum of the local-pose versions from a collider's transform up to (not including) its body's.</summary>
    private static long ChainVersion(Transform from, Transform anchor)
    {
        long sum = 0;
        for (Transform? t = from; t is not null && !ReferenceEquals(t, anchor); t = t.Parent) sum += t.Version;
        return sum;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Scenes.Loaded -= BuildShapesOnLoad;
        world.Dispose();
    }
}
