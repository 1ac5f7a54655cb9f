using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Autopilot;

/// <summary>
/// Looks at the solid world below and ahead of the plane through the physics world's rays: how high the
/// ground (or anything standing on it) is at a point, ignoring trigger volumes and the plane itself.
/// </summary>
internal sealed class GroundProbe
{
    /// <summary>Rays start this high, above anything a level builds.</summary>
    public const float Ceiling = 3000f;
    /// <summary>Colliders of the plane a ray may pass through before it gives up (body, sensor, wheels).</summary>
    private const int MaxPassThrough = 4;
    /// <summary>
    /// How far past a hit on the plane a ray starts again: beyond the whole airframe, since a ray that
    /// starts inside one of its volumes meets that volume again at once.
    /// </summary>
    private const float PlaneSpan = 15f;

    private readonly Engine engine;
    private Transform? ignored;

    public GroundProbe(Engine engine) => this.engine = engine;

    /// <summary>The plane whose own colliders the rays pass through.</summary>
    public void Ignore(Transform? planeRoot) => ignored = planeRoot;

    /// <summary>Height of the highest solid surface at a point; 0 (sea level) where there is none.</summary>
    public float HeightAt(float x, float z) => HeightAt(x, z, out _);

    public float HeightAt(float x, float z, out Collider? surface)
    {
        PhysicsWorld physics = PhysicsWorld.Of(engine);
        var origin = new Vector3(x, Ceiling, z);
        for (int tries = 0; tries < MaxPassThrough; tries++)
        {
            if (!physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, origin.Y + 200f, triggers: TriggerQuery.Ignore))
                break;
            if (!IsOwn(hit.Transform))
            {
                surface = hit.Collider;
                return hit.Point.Y;
            }
            origin = hit.Point - new Vector3(0f, PlaneSpan, 0f);
        }
        surface = null;
        return 0f;
    }

    /// <summary>Whether the first thing met looking down at a point is a water surface with no ground just under it.</summary>
    public bool IsOpenWater(float x, float z, string waterTag, out float surface)
    {
        PhysicsWorld physics = PhysicsWorld.Of(engine);
        var origin = new Vector3(x, Ceiling, z);
        surface = 0f;
        for (int tries = 0; tries < MaxPassThrough; tries++)
        {
            if (!physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, origin.Y + 200f, triggers: TriggerQuery.Collide)) return false;
            if (IsOwn(hit.Transform)) { origin = hit.Point - new Vector3(0f, PlaneSpan, 0f); continue; }
            if (hit.Object.Tag != waterTag) return false;
            surface = hit.Point.Y;
            float below = HeightAt(x, z, out Collider? bottom);
            return bottom is null || below < surface - 3f;
        }
        return false;
    }

    /// <summary>The highest surface under a straight path, sampled every so many units.</summary>
    public float HighestAlong(Vector3 from, Vector3 to, float spacing)
    {
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        int samples = Math.Clamp((int)(flat.Length() / spacing), 1, 64);
        float highest = 0f;
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            highest = MathF.Max(highest, HeightAt(from.X + flat.X * t, from.Z + flat.Y * t));
        }
        return highest;
    }

    /// <summary>Whether a straight line through the air meets something solid (not the plane, not a trigger).</summary>
    public bool Blocked(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        Vector3 line = to - from;
        float length = line.Length();
        hit = default;
        if (length < 1e-3f) return false;
        PhysicsWorld physics = PhysicsWorld.Of(engine);
        Vector3 origin = from;
        for (int tries = 0; tries < MaxPassThrough; tries++)
        {
            float left = length - Vector3.Distance(from, origin);
            if (left <= 0f || !physics.Raycast(origin, line, out hit, left, triggers: TriggerQuery.Ignore)) return false;
            if (!IsOwn(hit.Transform)) return true;
            origin = hit.Point + line / length * PlaneSpan;
        }
        return false;
    }

    private bool IsOwn(Transform t) => ignored is not null && (ReferenceEquals(t, ignored) || t.IsChildOf(ignored));
}
