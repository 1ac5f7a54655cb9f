using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>
/// The chase camera's view once the plane has exploded: where the chase stops, the camera eases back along the way
/// it came and up, looking at the explosion, so the player sees the target break up instead of a view filled by fire
/// and smoke. It lets go as soon as the chase is switched on again (a continue).
/// </summary>
public sealed class ImpactView : Behaviour
{
    /// <summary>How far from the explosion, level, and how high above it the camera comes to rest.</summary>
    public float watchDistance = 42f, watchHeight = 16f;
    /// <summary>Share of the remaining way the camera closes each second, as a rate (larger is quicker).</summary>
    public float easeRate = 1.6f;
    /// <summary>Least height over the ground below the resting place, so it never ends inside a hill.</summary>
    public const float GroundClearance = 6f;

    private CameraScript? follow;
    private Vector3 blast, rest;

    /// <summary>Whether the camera is easing back to watch an explosion.</summary>
    public bool Watching { get; private set; }

    /// <summary>Where the camera comes to rest.</summary>
    public Vector3 RestPosition => rest;

    protected override void OnStarted() => follow = GetComponent<CameraScript>();

    /// <summary>Starts watching an explosion at <paramref name="at"/>, from the camera's side of it.</summary>
    public void Watch(Vector3 at)
    {
        blast = at;
        Vector3 away = Transform.Position - at;
        away.Y = 0f;
        // A camera right above the explosion backs off the way it was looking from.
        if (away.LengthSquared() < 1e-4f) away = -Transform.Forward with { Y = 0f };
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitZ;
        rest = at + away * watchDistance + Vector3.UnitY * watchHeight;
        PhysicsWorld physics = PhysicsWorld.Of(Engine);
        if (physics.Raycast(rest with { Y = rest.Y + 2000f }, -Vector3.UnitY, out RaycastHit ground, 4000f, triggers: TriggerQuery.Ignore)
            && ground.Point.Y + GroundClearance > rest.Y)
            rest.Y = ground.Point.Y + GroundClearance;
        Watching = true;
    }

    protected override void OnUpdate()
    {
        if (!Watching) return;
        if (follow.IsAlive() && follow.Enabled) { Watching = false; return; }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float share = 1f - MathF.Exp(-easeRate * dt);
        Transform.Position += (rest - Transform.Position) * share;
        Vector3 look = blast + Vector3.UnitY * (watchHeight * 0.25f) - Transform.Position;
        if (look.LengthSquared() > 1e-6f)
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(Vector3.Normalize(look), Vector3.UnitY), 1f - MathF.Exp(-4f * dt));
    }
}
