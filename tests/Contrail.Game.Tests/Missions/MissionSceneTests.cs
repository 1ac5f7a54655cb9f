using System.Numerics;
using Contrail.Game.Autopilot;
using Contrail.Game.Core;
using Contrail.Game.Missions;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests.Missions;

/// <summary>What a mission scene is built with: the runway its planes line up on, and the names on its panels.</summary>
public class MissionSceneTests
{
    [Theory]
    // The main runway: its east end at x 360, nose to the west.
    [InlineData("Level1", 360f, -150f, 270f)]
    // The north isle's 520 m strip runs east and west through (250, 1950); its goal lies west: 40 m in from the east end.
    [InlineData("Level2", 470f, 1950f, 270f)]
    // The east isle's strip through (2350, -350), the goal west of it.
    [InlineData("Level5", 2570f, -350f, 270f)]
    // The reef's strip through (-1550, -150), the boat south-east of it: 40 m in from the west end, nose to the east.
    [InlineData("Level19", -1770f, -150f, 90f)]
    public void ThePlanesLineUpOnTheMissionsOwnRunway(string scene, float x, float z, float heading)
    {
        using var flight = new MissionFlight(scene, AutopilotGoal.Win);
        Transform plane = GameManager.instance!.FlyingPlane!.Transform;

        Assert.InRange(plane.Position.X, x - 1f, x + 1f);
        Assert.InRange(plane.Position.Z, z - 1f, z + 1f);
        Assert.InRange(Vector3.Dot(plane.Forward, new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f))), 0.999f, 1.001f);
        // The respawn point before any checkpoint stands over the same runway.
        Transform spawn = LevelManager.instance!.spawnPosition!;
        Assert.InRange(new Vector2(spawn.Position.X - x, spawn.Position.Z - z).Length(), 0f, 1f);
    }

    [Theory]
    [InlineData("Level4", "MISSION 4")]
    [InlineData("Level30", "MISSION 30")]
    public void ThePanelsNameTheMissionAndNoneCallsItFreeFlight(string scene, string title)
    {
        using var flight = new MissionFlight(scene, AutopilotGoal.Win, cleared: 29);
        var texts = flight.Engine.FindComponents<Text>(includeInactive: true);

        Assert.DoesNotContain(texts, t => t.Content == "FREE FLIGHT");
        // The badge at the top, the task panel and the pause panel.
        Assert.True(texts.Count(t => t.Content == title) >= 3, $"{title} is shown on {texts.Count(t => t.Content == title)} labels");
    }

    [Theory]
    [InlineData("Level1", false)] // the tutorial teaches the take-off with its own messages
    [InlineData("Level2", true)]
    public void OnAFirstTakeOffOnlyTheTutorialOrTheGeneralHintsTeachIt(string scene, bool hints)
    {
        using var engine = new Platform.Runtime.Engine(new Platform.Runtime.EngineOptions { Seed = 3 });
        engine.Store.SetInt("IsTutorial", 0);
        Platform.Device.Screen.Of(engine).Resize(1280, 720);
        EventSystem.Of(engine);
        Scenes.GameScenes.Register(engine);
        Assert.True(engine.Scenes.Load(scene));
        engine.Run(3, 1f / 60f);
        UI.UIManager ui = UI.UIManager.instance!;

        Assert.Equal(hints, ui.tutorialImage!.ActiveSelf);
        Assert.Equal(hints, ui.hand_0!.ActiveSelf);
        // Without the hints nothing waits on the throttle: the stick is there from the start.
        Assert.Equal(!hints, ui.joystick!.ActiveSelf);
    }

    [Fact]
    public void TheTutorialsFirstMessageFramesTheThrottleItTalksAbout()
    {
        using var engine = new Platform.Runtime.Engine(new Platform.Runtime.EngineOptions { Seed = 3 });
        engine.Store.SetInt("IsTutorial", 1);
        Platform.Device.Screen.Of(engine).Resize(1280, 720);
        EventSystem.Of(engine);
        Scenes.GameScenes.Register(engine);
        Assert.True(engine.Scenes.Load("Level1"));
        engine.Run(2, 1f / 60f);
        GameManager.instance!.StopTakeOffCutscene();
        engine.Run(2, 1f / 60f);
        UI.UIManager.instance!.OnPressTaskOK();
        Transform? frame = null;
        for (int i = 0; i < 60 * 8 && frame is null; i++)
        {
            engine.Frame(1f / 60f);
            if (engine.Find("SliderHighlight") is { } on) frame = on.Transform;
        }
        Assert.NotNull(frame);
        // The message holds the game still; the frame swells in on the real clock.
        engine.Run(30, 1f / 60f);
        Assert.InRange(frame!.LocalScale.X, 0.9f, 1.1f);
    }
}
