using Contrail.Game.Content;
using Contrail.Game.Content.Missions;
using Contrail.Game.Missions;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Scenes;

/// <summary>The mission menu "Menu": the board of thirty missions over a view of the archipelago.</summary>
public static class MissionMenuScene
{
    public const string Name = "Menu";

    public static void Build(Engine engine)
    {
        GameplayScene.SetEnvironment(engine);
        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.1f; });
        Archipelago.Build(engine, new Palette());

        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new System.Numerics.Vector3(1400f, 420f, -1900f);
        cameraObject.Transform.Rotation = Rotations.Euler(14f, -35f, 0f);
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.NearClip = 1f; c.FarClip = 5000f; });

        MenuManger manager = MissionMenuBuilder.Build(engine, () => Back(engine));
        // Escape or the gamepad's B goes back too, except once a mission is loading behind its cover.
        MenuParts.Back(new SceneObject(engine, "MissionMenuKeys"), () =>
        {
            if (manager.loading is { } cover && cover.Object.ActiveInHierarchy) return;
            Back(engine);
        });
    }

    // Back to the main menu; a build without one goes back to the first scene there is.
    private static void Back(Engine engine)
    {
        if (engine.Scenes.Find(SceneIndex.MainMenu) is not null) engine.Scenes.LoadAsync(SceneIndex.MainMenu);
        else engine.Scenes.LoadAsync(GameScenes.FirstScene);
    }
}
