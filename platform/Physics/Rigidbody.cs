using System.Globalization;
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// Makes its object a body moved by the physics world: mass, velocity, drag, gravity, forces and constraints.
/// The colliders on the object and on children without a body of their own make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 velocity, angularVelocity;
    private Vector3? centerOfMass;

    // The centre the shapes give, kept from the last shape rebuild.
    internal Vector3 automaticCenterOfMass;

    // Run-time state; dropped on copies so a copy gets its own body.
    internal PhysicsBody? binding;
    internal Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    internal bool hasPending;
    internal Vector3? moveTarget;
    internal Quaternion? rotateTarget;
    internal bool kinematicMoveActive;
    private float dampingForStep = -1f, dragForDamping = -1f, angularDragForDamping = -1f;
    // Negative: the physics library's own resting speed and time; applied to the library body when they change.
    private float sleepSpeed = -1f, sleepDelay = -1f;
    private float sleepSpeedApplied = -1f, sleepDelayApplied = -1f;

    private static int lastPieceGroup;

    /// <summary>
    /// Bodies with the same non-zero number are the pieces of one solid broken apart at one moment (a fracture's
    /// fragments), which start face to face: while they move as one and nothing else comes near, the contact tests
    /// between them are spread over their first steps instead of all falling in the first. Read, and set back to
    /// zero, when the body joins the world: a piece switched off and on again is a body like any other.
    /// </summary>
    public int PieceGroup { get; set; }

    /// <summary>A piece group number no body has had yet in this process.</summary>
    public static int NewPieceGroup() => Interlocked.Increment(ref lastPieceGroup);

    /// <summary>Mass in kilograms; must be a positive number.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Warn($"ignored the mass {Format(value)}; a mass must be a positive number. It keeps {Format(mass)}."); return; }
            mass = value;
            if (binding is not null) PhysicsWorld.Of(Engine).ApplyMass(binding);
        }
    }

    /// <summary>Linear drag: each step the velocity is scaled by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set { if (!float.IsFinite(value) || value < 0f) { Warn($"ignored the drag {Format(value)}."); return; } drag = value; }
    }

    /// <summary>Angular drag, with the same meaning for the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (!float.IsFinite(value) || value < 0f) { Warn($"ignored the angular drag {Format(value)}."); return; } angularDrag = value; }
    }

    /// <summary>
    /// Speed in metres per second, and spin in radians per second, under which the body counts as resting; a body
    /// and every body touching it that have rested for <see cref="SleepDelay"/> go to sleep together. Negative: the
    /// physics library's own (about 0.32).
    /// </summary>
    public float SleepSpeed
    {
        get => sleepSpeed;
        set { if (!float.IsFinite(value)) { Warn($"ignored the sleep speed {Format(value)}."); return; } sleepSpeed = value; }
    }

    /// <summary>Seconds a body must rest before it may sleep. Negative: the physics library's own (one second).</summary>
    public float SleepDelay
    {
        get => sleepDelay;
        set { if (!float.IsFinite(value)) { Warn($"ignored the sleep delay {Format(value)}."); return; } sleepDelay = value; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (binding is not null) { binding.Body.AffectedByGravity = value; Wake(); } }
    }

    /// <summary>A kinematic body is moved only by scripts and its velocity; it ignores forces and gravity and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (binding is null) return;
            binding.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            binding.MarkMoved();
            if (value) { binding.Body.Velocity = JVector.Zero; binding.Body.AngularVelocity = JVector.Zero; }
            Wake();
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (binding is null) return;
            binding.Body.AllowedMotion = ToMotionAxes(value);
            binding.MarkMoved();
            Wake();
        }
    }

    /// <summary>Velocity of the centre of mass in world space, in units per second.</summary>
    public Vector3 Velocity
    {
        get => binding is not null ? binding.Body.Velocity.ToNumerics() : velocity;
        set
        {
            if (!value.IsFinite()) { Warn($"ignored the velocity {Vectors.Format(value)}."); return; }
            if (binding is null) { velocity = value; return; }
            binding.Body.Velocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>Angular velocity in world space, in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => binding is not null ? binding.Body.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            if (!value.IsFinite()) { Warn($"ignored the angular velocity {Vectors.Format(value)}."); return; }
            if (binding is null) { angularVelocity = value; return; }
            binding.Body.AngularVelocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>Velocity in the body's own axes (z forward).</summary>
    public Vector3 LocalVelocity
    {
        get => Vector3.Transform(Velocity, Quaternion.Inverse(Rotation));
        set => Velocity = Vector3.Transform(value, Rotation);
    }

    /// <summary>Where the body's object is (its origin, not its centre of mass), as the simulation has it.</summary>
    public Vector3 Position
    {
        get
        {
            if (binding is null) return Transform.Position;
            binding.AnchorPose(out Vector3 position, out _);
            return position;
        }
    }

    public Quaternion Rotation => binding is not null ? binding.Body.Orientation.ToNumerics() : Transform.Rotation;

    /// <summary>
    /// The centre of mass in the object's own axes (world units, not scaled with the object). It is the
    /// volume-weighted centre of the solid colliders (triggers and wheels count for nothing) unless a script sets
    /// it; a set value holds until <see cref="ResetCenterOfMass"/>. The body turns about it, and forces without a
    /// point act on it.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (centerOfMass is Vector3 set) return set;
            if (binding is not null) PhysicsWorld.Of(Engine).Synchronise();
            return automaticCenterOfMass;
        }
        set
        {
            if (!value.IsFinite()) { Warn($"ignored the centre of mass {Vectors.Format(value)}; it keeps {Vectors.Format(CenterOfMass)}."); return; }
            centerOfMass = value;
            CenterOfMassChanged();
        }
    }

    /// <summary>Goes back to the centre of mass the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        if (centerOfMass is null) return;
        centerOfMass = null;
        CenterOfMassChanged();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (binding is null) return Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);
            PhysicsWorld.Of(Engine).Synchronise();
            return binding.Body.Position.ToNumerics();
        }
    }

    internal Vector3? CenterOfMassOverride => centerOfMass;

    /// <summary>True while the body rests and the world does not move it.</summary>
    public bool IsSleeping => binding is not null && !binding.Body.IsActive;

    /// <summary>Puts the body to rest from the next step until something wakes it.</summary>
    public void Sleep()
    {
        if (binding is null) return;
        binding.Body.SetActivationState(false);
    }

    public void WakeUp() => Wake();

    /// <summary>
    /// Puts the body, and every body touching it directly or through others, to sleep at once and at rest: a body
    /// put to sleep alone is woken again by any awake body it touches.
    /// </summary>
    public void SleepWithTouching()
    {
        if (binding is null || !binding.Body.IsActive || isKinematic) return;
        PhysicsWorld.Of(Engine).Jitter.ForceSleepIsland(binding.Body.Island);
    }

    /// <summary>
    /// Puts the body and every body touching it to sleep, as <see cref="SleepWithTouching"/> does, only if none of
    /// them moves or spins as fast as <paramref name="speed"/> (metres and radians per second): a group at rest
    /// may sleep while another elsewhere still moves, and none is stopped dead. True when they were put to sleep.
    /// </summary>
    public bool SleepWithTouchingIfSlowerThan(float speed)
    {
        if (binding is null || !binding.Body.IsActive || isKinematic || !(speed > 0f)) return false;
        Jitter2.Collision.Island island = binding.Body.Island;
        float limit = speed * speed;
        foreach (Jitter2.Dynamics.RigidBody b in island.Bodies)
            if (b.IsActive && (b.Velocity.ToNumerics().LengthSquared() >= limit || b.AngularVelocity.ToNumerics().LengthSquared() >= limit))
                return false;
        PhysicsWorld.Of(Engine).Jitter.ForceSleepIsland(island);
        return true;
    }

    // ---- forces ----

    /// <summary>Adds a force in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force")) return;
        AddLinear(force, mode);
    }

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force")) return;
        AddLinear(Vector3.Transform(force, Rotation), mode);
    }

    /// <summary>Adds a torque in world axes (newton-metres, or the matching unit of the mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "torque")) return;
        AddAngular(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "torque")) return;
        AddAngular(Vector3.Transform(torque, Rotation), mode);
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || !CheckFinite(position, "force position")) return;
        AddLinear(force, mode);
        AddAngular(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion. The push falls off linearly to nothing at the radius (a radius of 0
    /// reaches everywhere); the upward modifier lowers the apparent centre so bodies are lifted as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !CheckFinite(explosionPosition, "explosion centre"))
        {
            Warn("ignored an explosion with a value that is not a number.");
            return;
        }
        Vector3 target = PhysicsWorld.Of(Engine).ClosestPointOnBody(this, explosionPosition);
        float distance = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        Vector3 origin = explosionPosition - Vector3.UnitY * upwardsModifier;
        Vector3 direction = (WorldCenterOfMass - origin).NormalizedOrZero();
        if (direction == Vector3.Zero) direction = Vector3.UnitY;
        AddForceAtPosition(direction * (explosionForce * falloff), target, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - CenterInWorld);

    /// <summary>Moves the body to a position over the next step; a kinematic body pushes what is in its way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!CheckFinite(position, "position")) return;
        moveTarget = position;
    }

    /// <summary>Turns the body to a rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterConvert.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Warn("ignored a rotation that is not a number."); return; }
        rotateTarget = Quaternion.Normalize(rotation);
    }

    // ---- internals used by the world ----

    /// <summary>The world centre of mass as the library body has it now, for the world's own per-step use.</summary>
    internal Vector3 CenterInWorld => binding is not null ? binding.Body.Position.ToNumerics() : WorldCenterOfMass;

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void KeepVelocities(Vector3 linear, Vector3 angular) { velocity = linear; angularVelocity = angular; }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Forces added by the world itself (wheels), already checked.</summary>
    internal void AddForceAtPositionUnchecked(Vector3 force, Vector3 position)
    {
        pendingForce += force;
        pendingTorque += Vector3.Cross(position - CenterInWorld, force);
        hasPending = true;
    }

    /// <summary>An impulse at a world point applied at once (wheels' grip), already checked.</summary>
    internal void ApplyImpulseAtPoint(Vector3 impulse, Vector3 point) =>
        ChangeVelocities(impulse / mass, ApplyInverseInertia(Vector3.Cross(point - CenterInWorld, impulse)));

    /// <summary>Mass a push along a direction at a world point meets, counting how the body turns.</summary>
    internal float EffectiveMass(Vector3 point, Vector3 direction)
    {
        if (isKinematic) return 0f;
        Vector3 rxd = Vector3.Cross(point - CenterInWorld, direction);
        float inverse = 1f / mass + Vector3.Dot(rxd, ApplyInverseInertia(rxd));
        return inverse > 0f ? 1f / inverse : 0f;
    }

    /// <summary>Applies drag settings and the forces gathered since the last step, as velocity changes for this step.</summary>
    internal void PrepareStep(float dt)
    {
        if (binding is null) return;
        var body = binding.Body;
        if (dt != dampingForStep || drag != dragForDamping || angularDrag != angularDragForDamping)
        {
            body.Damping = (1f - 1f / (1f + drag * dt), 1f - 1f / (1f + angularDrag * dt));
            dampingForStep = dt; dragForDamping = drag; angularDragForDamping = angularDrag;
        }

        if (sleepSpeed != sleepSpeedApplied || sleepDelay != sleepDelayApplied) ApplySleep(body);

        if (moveTarget is not null || rotateTarget is not null) ApplyMoves(body, dt);

        if (!hasPending) return;
        hasPending = false;
        Vector3 dv = (pendingForce / mass + pendingAcceleration) * dt;
        Vector3 dw = (ApplyInverseInertia(pendingTorque) + pendingAngularAcceleration) * dt;
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        ChangeVelocities(dv, dw);
    }

    /// <summary>
    /// Takes the requested object pose into the body: a dynamic body jumps there, a kinematic one gets the
    /// velocities that carry it there over the step. The object turns about its own origin.
    /// </summary>
    private void ApplyMoves(RigidBody body, float dt)
    {
        PhysicsBody pb = binding!;
        pb.AnchorPose(out Vector3 position, out Quaternion rotation);
        Vector3 targetPosition = moveTarget ?? position;
        Quaternion targetRotation = rotateTarget ?? rotation;
        bool moves = moveTarget is not null, turns = rotateTarget is not null;
        moveTarget = null;
        rotateTarget = null;
        Vector3 com = pb.CenterOfMass;
        // Turning about the object's origin carries an off-origin centre of mass along.
        bool centreMoves = moves || (turns && com != Vector3.Zero);
        Vector3 targetCenter = targetPosition + Vector3.Transform(com, targetRotation);
        if (isKinematic)
        {
            if (centreMoves)
            {
                Vector3 carry = (targetCenter - body.Position.ToNumerics()) / dt;
                if (!moves) carry += body.Velocity.ToNumerics();
                body.Velocity = carry.ToJ();
            }
            if (turns)
            {
                Quaternion delta = targetRotation * Quaternion.Inverse(body.Orientation.ToNumerics());
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                Vector3 axis = new Vector3(delta.X, delta.Y, delta.Z).NormalizedOrZero();
                body.AngularVelocity = (axis * (angle / dt)).ToJ();
            }
            kinematicMoveActive = true;
        }
        else
        {
            if (turns) body.Orientation = targetRotation.ToJ();
            if (centreMoves) body.Position = targetCenter.ToJ();
            pb.MarkMoved();
        }
        body.SetActivationState(true);
    }

    private void ApplySleep(RigidBody body)
    {
        // The library's defaults, for a body set back to negative values.
        const float LibrarySpeed = 0.316f, LibraryDelay = 1f;
        float speed = sleepSpeed < 0f ? LibrarySpeed : sleepSpeed;
        body.DeactivationThreshold = (speed, speed);
        body.DeactivationTime = TimeSpan.FromSeconds(sleepDelay < 0f ? LibraryDelay : sleepDelay);
        sleepSpeedApplied = sleepSpeed;
        sleepDelayApplied = sleepDelay;
    }

    /// <summary>Ends a kinematic move: it lasts one step.</summary>
    internal void FinishStep()
    {
        if (!kinematicMoveActive || binding is null) return;
        kinematicMoveActive = false;
        binding.Body.Velocity = JVector.Zero;
        binding.Body.AngularVelocity = JVector.Zero;
    }

    internal void ResetRuntime()
    {
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        hasPending = false;
        moveTarget = null;
        rotateTarget = null;
        kinematicMoveActive = false;
        dampingForStep = dragForDamping = angularDragForDamping = -1f;
        sleepSpeedApplied = sleepDelayApplied = -1f;
    }

    private void AddLinear(Vector3 v, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += v; hasPending = true; break;
            case ForceMode.Acceleration: pendingAcceleration += v; hasPending = true; break;
            case ForceMode.Impulse: ChangeVelocities(v / mass, Vector3.Zero); break;
            default: ChangeVelocities(v, Vector3.Zero); break;
        }
    }

    private void AddAngular(Vector3 v, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += v; hasPending = true; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += v; hasPending = true; break;
            case ForceMode.Impulse: ChangeVelocities(Vector3.Zero, ApplyInverseInertia(v)); break;
            default: ChangeVelocities(Vector3.Zero, v); break;
        }
    }

    private void ChangeVelocities(Vector3 dv, Vector3 dw)
    {
        if (isKinematic) return;
        dv = Mask(dv, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        dw = Mask(dw, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        if (binding is null) { velocity += dv; angularVelocity += dw; return; }
        var body = binding.Body;
        body.Velocity = (body.Velocity.ToNumerics() + dv).ToJ();
        body.AngularVelocity = (body.AngularVelocity.ToNumerics() + dw).ToJ();
        if (!body.IsActive) body.SetActivationState(true);
    }

    private Vector3 Mask(Vector3 v, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z) => new(
        (constraints & x) != 0 ? 0f : v.X,
        (constraints & y) != 0 ? 0f : v.Y,
        (constraints & z) != 0 ? 0f : v.Z);

    /// <summary>World torque (or angular impulse) to angular acceleration (or velocity change).</summary>
    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        if (worldTorque == Vector3.Zero) return Vector3.Zero;
        if (binding is null) return worldTorque / mass;
        Quaternion rotation = binding.Body.Orientation.ToNumerics();
        JVector local = Vector3.Transform(worldTorque, Quaternion.Inverse(rotation)).ToJ();
        JSymmetricMatrix inverse = binding.Body.InverseInertia;
        JVector result = JVector.Transform(local, inverse);
        return Vector3.Transform(result.ToNumerics(), rotation);
    }

    private void CenterOfMassChanged()
    {
        if (binding is null) return;
        // Taken in at once, so forces and inertia right after the change already use it.
        binding.ShapesDirty = true;
        PhysicsWorld world = PhysicsWorld.Of(Engine);
        world.MarkDirty();
        world.Synchronise();
    }

    private void Wake()
    {
        if (binding is not null && !binding.Body.IsActive) binding.Body.SetActivationState(true);
    }

    private bool CheckFinite(Vector3 v, string what)
    {
        if (v.IsFinite()) return true;
        Warn($"ignored a {what} that is not a number ({Vectors.Format(v)}).");
        return false;
    }

    private void Warn(string text) => Engine.Log.Warning($"Rigidbody on '{Name}': {text}");

    private static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).AddRigidbody(this);
    protected internal override void OnDisabled() => PhysicsWorld.Of(Engine).RemoveRigidbody(this);
    protected internal override void OnDestroyed() => PhysicsWorld.Of(Engine).RemoveRigidbody(this);

    protected internal override void OnCopied()
    {
        binding = null;
        velocity = angularVelocity = Vector3.Zero;
        ResetRuntime();
    }
}
