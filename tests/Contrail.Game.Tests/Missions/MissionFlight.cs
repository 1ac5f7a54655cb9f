/*
 * Loads a game scene into a seeded engine and lets an AutopilotRun fly it. The constructor stores
 * the progress values before loading the scene and starts the run afterwards; callers then fly,
 * inspect Engine and Run, and dispose.
 */
using Contrail.Game.Autopilot;
using Contrail.Game.Flight;
using Contrail.Game.Scenes;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests.Missions;

/// <summary>A mission scene flown by the automatic pilot, headless, at 1/60 s a frame as the headless runner steps it.</summary>
internal sealed class MissionFlight : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public readonly Engine Engine;
    public readonly AutopilotRun Run;

    public MissionFlight(string scene, AutopilotGoal goal, int cleared = 0)
    {
        // The stick's input is static, so it is zeroed here and on disposal to keep one flight
        // from steering the next.
        JoyStick.inputVector = System.Numerics.Vector2.Zero;
        Engine = new Engine(new EngineOptions { Seed = 3 });
        Engine.Store.SetInt("IsTutorial", 1);
        Engine.Store.SetInt("levelscleared", cleared);
        Screen.Of(Engine).Resize(1280, 720);
        EventSystem.Of(Engine);
        GameScenes.Register(Engine);
        Assert.True(Engine.Scenes.Load(scene), $"the scene {scene} is not in the build list");
        Run = AutopilotRun.Start(Engine, goal, out string? refusal) ?? throw new InvalidOperationException(refusal);
    }

    /// <summary>
    /// The default limit is 400 seconds of game time. A result comes back even when the limit stops
    /// the flight, so callers check Run.Finished.
    /// </summary>
    public FlightResult FlyToTheEnd(int maxFrames = 60 * 400)
    {
        for (int i = 0; i < maxFrames && !Run.Finished; i++) Engine.Frame(FrameSeconds);
        return Run.Result();
    }

    public void Dispose()
    {
        JoyStick.inputVector = System.Numerics.Vector2.Zero;
        Engine.Dispose();
    }
}
