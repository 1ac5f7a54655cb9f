using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>Builds a radar antenna that turns slowly on a roof: a mast and a curved dish tagged "Plane", which spins one degree a frame about its upright.</summary>
internal static class RadarBuilder
{
    public const string SpinnerTag = "Plane";
    /// <summary>Height of the control tower's cab roof above its foot, where the radar stands.</summary>
    public const float TowerRoof = 31.5f;

    public static SceneObject Build(Engine engine, Transform parent, LevelObjectPalette look, Vector3 onRoof)
    {
        SceneObject radar = SceneParts.Node(engine, "Radar", parent, onRoof);
        var mast = new MeshBuilder(1);
        mast.Cylinder(Vector3.Zero, new Vector3(0f, 1.6f, 0f), 0.35f, 6, 0);
        SceneParts.Model(engine, "RadarMast", radar.Transform, mast.Build("RadarMast"), new[] { look.DarkMetal });

        SceneObject head = SceneParts.Node(engine, "RadarHead", radar.Transform, new Vector3(0f, 1.8f, 0f));
        head.Tag = SpinnerTag;
        var dish = new MeshBuilder(2);
        // A shallow curved reflector made of five tilted slats, with its feed arm.
        for (int k = -2; k <= 2; k++)
        {
            float x = k * 0.9f;
            dish.Panel(new Vector3(x - 0.45f, 0f, MathF.Abs(k) * 0.25f), new Vector3(x + 0.45f, 0f, MathF.Abs(k) * 0.25f),
                new Vector3(x - 0.45f, 1.1f, MathF.Abs(k) * 0.25f + 0.2f), new Vector3(x + 0.45f, 1.1f, MathF.Abs(k) * 0.25f + 0.2f), new Vector3(0f, 0f, 0.08f), 0);
        }
        dish.Cylinder(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 1.6f), 0.08f, 4, 1);
        SceneParts.Model(engine, "RadarDish", head.Transform, dish.Build("RadarDish"), new[] { look.WindmillWhite, look.DarkMetal });
        head.AddComponent<RotateTrainTyre>();
        return radar;
    }
}
