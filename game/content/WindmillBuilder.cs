/*
 * Assembles a turbine from a fixed body and a separate rotor node, so that turning the rotor
 * leaves the mast and nacelle still. Both meshes have two material slots, filled in the order
 * white, dark metal. Mast, boxes and blades scale with the hub height, while the nacelle and hub
 * keep their size.
 */
using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>Builds a wind turbine: a tapering white mast, a nacelle and three blades on a hub that the spinner turns.</summary>
internal static class WindmillBuilder
{
    public const string WindmillTag = "Windmill";

    /// <summary>A turbine standing on the ground at <paramref name="onGround"/>, facing <paramref name="headingDegrees"/>; <paramref name="height"/> is the hub's height.</summary>
    public static SceneObject Build(Engine engine, Transform parent, LevelObjectPalette look, Vector3 onGround, float headingDegrees, float height = 40f)
    {
        SceneObject turbine = SceneParts.Node(engine, "Windmill", parent, onGround, new Vector3(0f, headingDegrees, 0f));
        var mast = new MeshBuilder(2);
        // The mast starts 2 below the origin so uneven ground shows no gap; at height 40 its
        // radius narrows from 1.8 to 1.
        mast.Cylinder(new Vector3(0f, -2f, 0f), new Vector3(0f, height, 0f), height * 0.045f, 10, 0, height * 0.025f);
        mast.Taper(new Vector2(0f, height + 0.5f), -2.5f, 2.6f, 2.4f, 3f, 2.2f, 2f, 0);
        SceneParts.Model(engine, "Mast", turbine.Transform, mast.Build("WindmillMast"), new[] { look.WindmillWhite, look.DarkMetal });
        SceneParts.Box(turbine, new Vector3(0f, height / 2f, 0f), new Vector3(height * 0.07f, height, height * 0.07f));
        // Matches the nacelle's extent, z from -2.5 to 3; the blades get no box.
        SceneParts.Box(turbine, new Vector3(0f, height + 0.5f, 0.25f), new Vector3(2.6f, 2.4f, 5.5f));

        SceneObject rotor = SceneParts.Node(engine, "Rotor", turbine.Transform, new Vector3(0f, height + 0.5f, 3.4f));
        rotor.Tag = WindmillTag;
        var blades = new MeshBuilder(2);
        blades.Ball(Vector3.Zero, new Vector3(1f, 1f, 1.3f), 4, 8, 1);
        float length = height * 0.6f;
        for (int k = 0; k < 3; k++)
        {
            // Blades stand at 90, 210 and 330 degrees, the first straight up. At height 40 they
            // reach 24 from a hub at 40.5, so tips clear the base by 16.5.
            float a = MathF.Tau * k / 3f + MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var side = new Vector3(-dir.Y, dir.X, 0f);
            blades.Panel(dir * 0.8f + side * 1.1f, dir * 0.8f - side * 0.5f, dir * length + side * 0.35f, dir * length - side * 0.2f, new Vector3(0f, 0f, 0.25f), 0);
        }
        SceneParts.Model(engine, "Blades", rotor.Transform, blades.Build("WindmillBlades"), new[] { look.WindmillWhite, look.DarkMetal });
        rotor.AddComponent<RotateTrainTyre>();
        return turbine;
    }
}
