using Contrail.Game.Autopilot;
using Contrail.Game.Flight;
using Contrail.Game.Scenes;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests.Autopilot;

/// <summary>The real gameplay scene flown by the automatic pilot, headless, at 1/60 s a frame as the headless runner steps it.</summary>
internal sealed class AutopilotFlight : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public readonly Engine Engine;
    public readonly AutopilotRun Run;

    public AutopilotFlight(int level, int plane, AutopilotGoal goal, int tutorial = 1)
    {
        JoyStick.inputVector = System.Numerics.Vector2.Zero;
        Engine = new Engine(new EngineOptions { Seed = 3 });
        Engine.Store.SetInt("CurrentLevel", level);
        Engine.Store.SetInt("SelectedPlane", plane);
        Engine.Store.SetInt("IsTutorial", tutorial);
        Screen.Of(Engine).Resize(1280, 720);
        EventSystem.Of(Engine);
        GameScenes.Register(Engine);
        Engine.Scenes.Load(GameScenes.FirstScene);
        Run = AutopilotRun.Start(Engine, goal, out string? refusal) ?? throw new InvalidOperationException(refusal);
    }

    /// <summary>Flies until the run is over or the frames run out; the result as the executable would print it.</summary>
    public FlightResult FlyToTheEnd(int maxFrames = 60 * 400, Action<int>? everyFrame = null)
    {
        for (int i = 0; i < maxFrames && !Run.Finished; i++)
        {
            Engine.Frame(FrameSeconds);
            everyFrame?.Invoke(i);
        }
        return Run.Result();
    }

    private readonly CleanLog cleanLog = new();

    /// <summary>Lets warnings containing this text through the clean-log check at the end of the flight.</summary>
    public void ExpectWarning(string fragment) => cleanLog.Expect(fragment);

    /// <summary>Ends the flight: the log must hold no error and no warning the flight did not expect.</summary>
    public void Dispose()
    {
        JoyStick.inputVector = System.Numerics.Vector2.Zero;
        Engine.Dispose();
        cleanLog.Check(Engine.Captured);
    }
}
