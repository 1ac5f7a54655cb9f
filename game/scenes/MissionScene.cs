using Contrail.Game.Content;
using Contrail.Game.Content.Missions;
using Contrail.Game.Core;
using Contrail.Game.Missions;
using Contrail.Game.UI;
using Contrail.Platform.Audio;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Scenes;

/// <summary>
/// The mission scenes "Level1" to "Level30": the archipelago with the chosen plane, the in-flight controls, and
/// the mission's own objects, level controller, objective and panels; "Level1" also carries the tutorial.
/// </summary>
public static class MissionScene
{
    /// <summary>Builds the scene of mission 0 to 29.</summary>
    public static void Build(Engine engine, int number)
    {
        MissionCourse course = MissionCourses.For(number);
        FlightControls controls = GameplayScene.Build(engine, demo: false, Archipelago.Build, course.Start);
        UIManager ui = engine.FindComponent<UIManager>(includeInactive: true)!;

        var root = new SceneObject(engine, "Mission");
        AirportDetection? destination = MissionObjects.Build(engine, root.Transform, course, new LevelObjectPalette(), out var passengers);
        destination?.Object.AddComponent<MissionLanding>();

        var controller = new SceneObject(engine, "GameplayControl", root.Transform);
        controller.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
        GameplayControl control = controller.AddComponent<GameplayControl>(c =>
        {
            c.numberOfRings = course.Rings.Length;
            c.timedLevel = course.Seconds > 0;
            c.timer = course.Seconds;
            c.rescueLevel = MissionCatalogue.IsRescue(number);
        });
        MissionScript script = controller.AddComponent<MissionScript>();
        if (passengers is { } groups)
            controller.AddComponent<PassengerTransfer>(p =>
            {
                p.control = control;
                (p.waiting, p.arrived) = groups;
                p.count = MissionObjects.PassengerCount;
            });
        MissionHud.Build(engine, control, script, ui, number, passengers is null ? 0 : MissionObjects.PassengerCount);
        if (number == 0)
        {
            // The tutorial teaches the take-off itself; the general hints would say the same thing beside it.
            ui.takeOffHints = false;
            TutorialScript tutorial = MissionTutorial.Build(engine, controls);
            if (destination != null) destination!.tut = tutorial;
        }
    }

    /// <summary>A builder for the scene table.</summary>
    public static Action<Engine> Builder(int number) => engine => Build(engine, number);
}
