using System.Globalization;
using Contrail.Game.Autopilot;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Game.Scenes;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;

namespace Contrail.Bench;

/// <summary>
/// Flies mission scenes headless with the automatic pilot, 1/60 s a frame, and prints for each the outcome, the
/// game seconds until the clock stopped, and what was left on a timed mission's clock: the margin a player has
/// over the pilot. Run: dotnet run -c Release --project bench -- mission-times [FIRST] [LAST] (scene numbers, 1 to 30).
/// </summary>
public static class MissionTimes
{
    public static int Run(string[] args)
    {
        int first = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        int last = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : MissionCatalogue.Count;
        if (first < 1 || last > MissionCatalogue.Count || first > last)
        {
            Console.Error.WriteLine($"mission-times: scene numbers must run from 1 to {MissionCatalogue.Count}, first no later than last.");
            return 2;
        }
        Console.WriteLine("| mission | kind | stated time | outcome | clock stopped at | left on the clock | margin |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int scene = first; scene <= last; scene++) Console.WriteLine(Fly(scene));
        return 0;
    }

    private static string Fly(int scene)
    {
        int number = scene - 1;
        JoyStick.inputVector = System.Numerics.Vector2.Zero;
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        engine.Store.SetInt("IsTutorial", 1);
        engine.Store.SetInt("levelscleared", number);
        Screen.Of(engine).Resize(1280, 720);
        EventSystem.Of(engine);
        GameScenes.Register(engine);
        engine.Scenes.Load(MissionCatalogue.SceneName(number));
        using AutopilotRun run = AutopilotRun.Start(engine, AutopilotGoal.Win, out string? refusal) ?? throw new InvalidOperationException(refusal);
        GameplayControl control = engine.FindComponent<GameplayControl>()!;
        double? stoppedAt = null;
        float left = 0f;
        for (int i = 0; i < 60 * 400 && !run.Finished; i++)
        {
            engine.Frame(1f / 60f);
            // The clock stops at the boat (the rescue begins) or when the clear is decided on the strip.
            if (stoppedAt is null && (GameplayControl.stopTimer || control.IsLevelClear || control.IsGameOver))
            {
                stoppedAt = run.GameSeconds;
                left = control.timer;
            }
        }
        FlightResult result = run.Result();
        int stated = MissionCatalogue.SecondsOf(number);
        string clock = stoppedAt is { } s ? s.ToString("F1", CultureInfo.InvariantCulture) + " s" : "-";
        string leftText = stated > 0 && stoppedAt is not null ? left.ToString("F1", CultureInfo.InvariantCulture) + " s" : "-";
        string margin = stated > 0 && stoppedAt is not null ? (100f * left / stated).ToString("F0", CultureInfo.InvariantCulture) + " %" : "-";
        JoyStick.inputVector = System.Numerics.Vector2.Zero;
        return string.Create(CultureInfo.InvariantCulture,
            $"| {scene} | {MissionCatalogue.KindOf(number)} | {(stated > 0 ? stated + " s" : "none")} | {result.Outcome} ({result.Cause}) | {clock} | {leftText} | {margin} |");
    }
}
