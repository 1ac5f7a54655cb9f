using System.Globalization;
using System.Numerics;
using Contrail.Platform.Mathematics;
using Jitter2.Collision.Shapes;

namespace Contrail.Platform.Physics;

/// <summary>What a grounded wheel touches.</summary>
public readonly struct WheelHit
{
    public WheelHit(Collider collider, Vector3 point, Vector3 normal, float force, float forwardSpeed, float sidewaysSpeed)
    {
        Collider = collider; Point = point; Normal = normal; Force = force; ForwardSpeed = forwardSpeed; SidewaysSpeed = sidewaysSpeed;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>Suspension force pressing the wheel onto the ground, in newtons.</summary>
    public float Force { get; }
    /// <summary>Speed of the contact along the wheel's rolling direction.</summary>
    public float ForwardSpeed { get; }
    /// <summary>Speed of the contact across the wheel (the sideways slip).</summary>
    public float SidewaysSpeed { get; }
}

/// <summary>
/// A wheel of the body above it: a suspension ray down the object's own −y from the object's position, a spring and
/// damper over the travel, rolling along the object's forward turned by the steer angle with little resistance and
/// strong sideways grip. It meets trigger volumes like a small sphere but never pushes anything itself.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float radius = 0.5f;
    private float suspensionDistance = 0.3f;
    private float spring = 35000f;
    private float damper = 4500f;
    private float steerAngle;
    private float motorTorque, brakeTorque;
    private float rollingResistance = 0.015f;
    private float sidewaysGrip = 0.8f;
    private float friction = 1.5f;

    // Run-time state of the last step.
    private bool grounded;
    private WheelHit hit;
    private float compression, lastCompression;
    private float rotationDegrees;
    private Vector3 contactPoint, up, rollDirection, sideDirection;
    private float suspensionForce;
    private float lateralImpulse;

    public float Radius { get => radius; set => radius = Positive(value, radius, "radius"); }
    /// <summary>Suspension travel below the mounting point, in units.</summary>
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = Positive(value, suspensionDistance, "suspension distance"); }
    /// <summary>Spring stiffness in newtons per unit of compression.</summary>
    public float Spring { get => spring; set => spring = Positive(value, spring, "spring"); }
    /// <summary>Damping in newtons per unit per second of compression speed.</summary>
    public float Damper { get => damper; set => damper = Positive(value, damper, "damper"); }
    /// <summary>Steering in degrees about the object's up axis; positive turns toward +x (right).</summary>
    public float SteerAngle { get => steerAngle; set => steerAngle = Finite(value, steerAngle, "steer angle"); }
    /// <summary>Drive torque in newton-metres; positive drives forward.</summary>
    public float MotorTorque { get => motorTorque; set => motorTorque = Finite(value, motorTorque, "motor torque"); }
    /// <summary>Brake torque in newton-metres.</summary>
    public float BrakeTorque { get => brakeTorque; set => brakeTorque = Positive(value, brakeTorque, "brake torque"); }
    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get => rollingResistance; set => rollingResistance = Positive(value, rollingResistance, "rolling resistance"); }
    /// <summary>Share of the sideways slip the tyre removes each step (0 to 1), within its friction.</summary>
    public float SidewaysGrip { get => sidewaysGrip; set => sidewaysGrip = Math.Clamp(Finite(value, sidewaysGrip, "sideways grip"), 0f, 1f); }
    /// <summary>Tyre friction: the largest tyre force as a multiple of the load.</summary>
    public float Friction { get => friction; set => friction = Positive(value, friction, "friction"); }

    public bool IsGrounded => grounded;
    /// <summary>Share of the travel compressed, 0 (fully out) to 1.</summary>
    public float Compression => suspensionDistance > 0f ? compression / suspensionDistance : 0f;
    /// <summary>Wheel turns per minute from its rolling speed.</summary>
    public float Rpm { get; private set; }

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steer and roll), for drawing it.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Vector3 down = -Transform.Up;
        Vector3 mount = Transform.TransformPoint(Center);
        position = mount + down * (suspensionDistance - compression);
        rotation = Transform.Rotation * Rotations.AngleAxis(steerAngle, Vector3.UnitY) * Rotations.AngleAxis(rotationDegrees, Vector3.UnitX);
    }

    internal override bool IsSensor => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => new SphereShape(MathF.Max(radius, 1e-3f));

    /// <summary>Casts the suspension ray; true when the wheel touches the ground.</summary>
    internal bool Probe(PhysicsWorld physics, PhysicsBody body, float dt)
    {
        up = Transform.Up;
        Vector3 mount = Transform.TransformPoint(Center);
        float reach = suspensionDistance + radius;
        lastCompression = compression;
        grounded = physics.RaycastIgnoring(body.Body, mount, -up, out RaycastHit ray, reach, PhysicsWorld.AllLayers, TriggerQuery.Ignore);
        if (!grounded)
        {
            compression = 0f;
            suspensionForce = 0f;
            hit = default;
            return false;
        }
        compression = Math.Clamp(reach - ray.Distance, 0f, suspensionDistance);
        float speed = (compression - lastCompression) / dt;
        suspensionForce = MathF.Max(0f, spring * compression + damper * speed);
        contactPoint = ray.Point;
        Vector3 normal = ray.Normal.LengthSquared() > 0f ? ray.Normal : up;
        Vector3 steered = Vector3.Transform(Transform.Forward, Rotations.AngleAxis(steerAngle, up));
        rollDirection = Vectors.ProjectOnPlane(steered, normal).NormalizedOrZero();
        sideDirection = Vector3.Cross(normal, rollDirection).NormalizedOrZero();
        hit = new WheelHit(ray.Collider, contactPoint, normal, suspensionForce, 0f, 0f);
        return true;
    }

    /// <summary>Suspension, rolling and drive forces for a wheel carrying a share of the body's mass.</summary>
    internal void ApplyForces(PhysicsBody body, float massShare, float dt)
    {
        Rigidbody rb = body.Rigidbody!;
        lateralImpulse = 0f;
        if (!grounded)
        {
            SpinFreely();
            return;
        }
        Vector3 v = rb.GetPointVelocity(contactPoint);
        float forward = Vector3.Dot(v, rollDirection);
        float sideways = Vector3.Dot(v, sideDirection);
        float limit = friction * suspensionForce;
        float stop = massShare * MathF.Abs(forward) / dt;

        // Along the wheel: drive, brake and rolling resistance; the last two never reverse the roll.
        float drive = radius > 0f ? motorTorque / radius : 0f;
        float resist = MathF.Min(stop, (radius > 0f ? brakeTorque / radius : 0f) + rollingResistance * suspensionForce);
        float longitudinal = Math.Clamp(drive - MathF.Sign(forward) * resist, -limit, limit);

        rb.AddForceAtPositionUnchecked(up * suspensionForce, contactPoint);
        rb.AddForceAtPositionUnchecked(rollDirection * longitudinal, contactPoint + up * radius);

        Rpm = radius > 0f ? forward / (2f * MathF.PI * radius) * 60f : 0f;
        rotationDegrees = Rotations.Wrap360(rotationDegrees + Rpm * 6f * dt);
        hit = new WheelHit(hit.Collider, contactPoint, hit.Normal, suspensionForce, forward, sideways);
    }

    /// <summary>
    /// One pass of sideways grip: an impulse that removes a share of the slip at the contact, within friction.
    /// The world runs a few passes over all wheels so their pushes settle together instead of fighting.
    /// </summary>
    internal void SolveGrip(Rigidbody rb, float dt)
    {
        if (!grounded || sideDirection == Vector3.Zero) return;
        float sideways = Vector3.Dot(rb.GetPointVelocity(contactPoint), sideDirection);
        float mass = rb.EffectiveMass(contactPoint, sideDirection);
        float limit = friction * suspensionForce * dt;
        float total = Math.Clamp(lateralImpulse - sideways * mass * sidewaysGrip, -limit, limit);
        float delta = total - lateralImpulse;
        lateralImpulse = total;
        if (delta != 0f) rb.ApplyImpulseAtPoint(sideDirection * delta, contactPoint);
    }

    private void SpinFreely()
    {
        // An airborne wheel keeps spinning at its last speed; the brake stops it.
        if (brakeTorque > 0f) Rpm = 0f;
    }

    private float Positive(float value, float current, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        WarnInvalid(what, value.ToString(CultureInfo.InvariantCulture));
        return current;
    }

    private float Finite(float value, float current, string what)
    {
        if (float.IsFinite(value)) return value;
        WarnInvalid(what, value.ToString(CultureInfo.InvariantCulture));
        return current;
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        grounded = false;
        hit = default;
        compression = lastCompression = 0f;
        Rpm = 0f;
    }
}
