using System.Numerics;
using Contrail.Game.Effects;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Game.Content;

/// <summary>
/// Builds an enemy drone: a dark hull with four rotor arms and a red light, flying its patrol; when the
/// plane's crash sensor touches it the hull breaks apart at once, since nothing about it is broken in advance.
/// </summary>
internal static class DroneBuilder
{
    public const float Span = 9f;
    /// <summary>
    /// How much larger than its model a drone is built: big enough to pick out from a few hundred metres and
    /// to hit at speed, no taller than the plane's own height.
    /// </summary>
    public const float Size = 1.6f;

    public static SceneObject Build(Engine engine, Transform parent, TargetLook look, string name, Vector3 centre, float radius, float speed, float eight)
    {
        var hull = new MeshBuilder(1);
        hull.Taper(Vector2.Zero, -3f, 2.4f, 1.4f, 3f, 3.6f, 1.8f, 0);
        SceneObject drone = SceneParts.Model(engine, name, parent, hull.Build(name), new[] { look.DroneBody }, centre);
        drone.Tag = BreakablePart.EnemyTag;
        drone.Transform.LocalScale = Vector3.One * Size;
        // One box round the hull and the arms, so the rotors are as solid as they look.
        SceneParts.Box(drone, Vector3.Zero, new Vector3(Span, 2.4f, Span));
        drone.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.Mass = 30f; b.AngularDrag = 0.5f; });
        drone.AddComponent<DronePatrol>(p => { p.centre = centre; p.radius = radius; p.speed = speed; p.eight = eight; });
        drone.AddComponent<MiniMapMarker>(m => m.Kind = MiniMapMarkerKind.Target);
        drone.AddComponent<FractureComponent>(f =>
        {
            f.targetObject = drone;
            f.triggerOptions.triggerType = Contrail.Fracture.TriggerType.Trigger;
            // Only the plane breaks it: a gate, a ring or a missile passing through leaves it whole.
            f.triggerOptions.filterCollisionsByTag = true;
            f.triggerOptions.triggerAllowedTags.Add(PlaneBuilder.SensorTag);
            f.fractureOptions.fragmentCount = 12;
            f.fractureOptions.insideMaterial = look.Warning;
        });

        var arms = new MeshBuilder(2);
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.Tau * (k + 0.5f) / 4f;
            var tip = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (Span * 0.5f - 1.2f);
            arms.Cylinder(Vector3.Zero, tip, 0.25f, 6, 0);
            arms.Cylinder(tip + new Vector3(0f, 0.3f, 0f), tip + new Vector3(0f, 0.45f, 0f), 1.3f, 12, 0);
        }
        arms.Ball(new Vector3(0f, -0.8f, 2.4f), new Vector3(0.45f, 0.45f, 0.45f), 4, 8, 1);
        SceneParts.Model(engine, "Rotors", drone.Transform, arms.Build(name + "Rotors"), new[] { look.DroneBody, look.DroneLight });
        drone.SetActive(false);
        return drone;
    }
}
