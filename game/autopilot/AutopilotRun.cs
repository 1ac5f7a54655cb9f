using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Game.UI;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Autopilot;

/// <summary>
/// One run of the automatic pilot over the loaded scene: puts the pilot in, watches how the level ends
/// (the first win or failure the in-level interface registers, and what caused it), and says when the
/// run is over: a few game seconds after the result is shown.
/// </summary>
public sealed class AutopilotRun : IFrameSystem, IDisposable
{
    /// <summary>Game seconds the run goes on after the result panel has opened.</summary>
    public const double SecondsAfterResult = 3.0;
    /// <summary>Game seconds after a registered result by which a panel is expected; the run ends then regardless.</summary>
    public const double PanelWaitSeconds = 8.0;

    private readonly Engine engine;
    private readonly AutopilotGoal goal;
    private readonly string scene;
    private readonly int buildIndex;
    private readonly double startedAt;
    private readonly long startFrame;
    private readonly int coinsBefore;
    // The mission scenes end through their level controller rather than through the in-level interface.
    private readonly GameplayControl? control;
    private bool subscribed;
    private string outcome = "none", cause = "";
    private string? hit;
    private double? resultAt, shownAt;
    // The failure was the in-level interface's, which a rewarded continue can take back.
    private bool uiFailure;
    private bool blasted, sank, blastedAtAirport;
    private Vector3 blastAt;

    private AutopilotRun(Engine engine, AutopilotGoal goal)
    {
        this.engine = engine;
        this.goal = goal;
        scene = engine.Scenes.ActiveName;
        buildIndex = engine.Scenes.ActiveIndex;
        startedAt = engine.Time.UnscaledTime;
        startFrame = engine.Time.FrameCount;
        coinsBefore = Data.Coins;
        control = engine.FindComponent<GameplayControl>();
        // One pilot at a time: a scene's own (the demo's) gives way to the run's.
        foreach (Autopilot other in engine.FindComponents<Autopilot>(includeInactive: true)) engine.Destroy(other);
        Pilot = new SceneObject(engine, "Autopilot").AddComponent<Autopilot>(a => a.goal = goal);
        AirplaneControl.blastEvent += OnBlast;
        AirplaneControl.gameOverEvent += OnGameOver;
        subscribed = true;
    }

    /// <summary>The pilot flying the scene.</summary>
    public Autopilot Pilot { get; }

    /// <summary>True once the run has nothing more to show.</summary>
    public bool Finished { get; private set; }

    /// <summary>Game seconds since the run started.</summary>
    public double GameSeconds => engine.Time.UnscaledTime - startedAt;

    /// <summary>
    /// Starts a run over the scene just loaded; null with the reason when the scene has nothing the pilot
    /// can fly (no plane, no in-flight controls).
    /// </summary>
    public static AutopilotRun? Start(Engine engine, AutopilotGoal goal, out string? refusal)
    {
        string name = engine.Scenes.ActiveName;
        if (engine.FindComponents<AirplaneControl>(includeInactive: true).Count == 0)
        {
            refusal = $"The autopilot cannot fly the scene '{name}': it has no plane to fly.";
            return null;
        }
        if (engine.FindComponent<UIManager>(includeInactive: true) is null)
        {
            refusal = $"The autopilot cannot fly the scene '{name}': it has no flight controls to fly with.";
            return null;
        }
        refusal = null;
        var run = new AutopilotRun(engine, goal);
        engine.AddSystem(run);
        return run;
    }

    public void OnFrameEnd()
    {
        UIManager? ui = UIManager.instance;
        // A failure continued through a rewarded advert is not how the level ended: the run goes on to the next result.
        if (uiFailure && !Pilot.IsDestroyed && ui.IsAlive() && !ui.isLevelFail && !ui.isLevelWin) Continued();
        if (Finished) return;
        double now = GameSeconds;
        if (resultAt is null && ui.IsAlive() && (ui.isLevelWin || ui.isLevelFail))
        {
            Register(ui.isLevelWin, now);
            uiFailure = !ui.isLevelWin;
        }
        if (resultAt is null && control.IsAlive() && (control.IsLevelClear || control.IsGameOver)) Register(control.IsLevelClear, now);
        // The pilot found no way through the level: that is the run's result, with no panel to wait for.
        if (resultAt is null && Pilot.LostReason is not null)
        {
            resultAt = now;
            cause = "no-way";
            Finish();
            return;
        }
        if (resultAt is null) return;
        if (shownAt is null && ui.IsAlive() && (Shows(ui.winPanel) || Shows(ui.failPanel))) shownAt = now;
        if (shownAt is null && control.IsAlive() && (Shows(control.levelClearPanel?.Object) || Shows(control.gameOverPanel?.Object))) shownAt = now;
        if (shownAt is { } shown ? now - shown >= SecondsAfterResult : now - resultAt.Value >= PanelWaitSeconds)
            Finish();
    }

    private static bool Shows(SceneObject? panel) => panel.IsAlive() && panel.ActiveInHierarchy;

    private void Register(bool won, double now)
    {
        resultAt = now;
        AirplaneControl? plane = AirplaneControl.instance;
        if (won)
        {
            outcome = "win";
            cause = blasted ? "target" : plane.IsAlive() && plane.alwaysUp ? "rescue" : "landing";
        }
        else
        {
            outcome = "fail";
            cause = sank ? "water" : blasted ? (blastedAtAirport ? "bad-touchdown" : "crash") : "time-limit";
        }
        engine.Log.Info($"Autopilot: the level ended: {outcome} ({cause}{(hit is null ? "" : " into " + hit)})");
    }

    private void OnBlast(float delay)
    {
        if (blasted) return;
        blasted = true;
        AirplaneControl? plane = AirplaneControl.instance;
        if (plane == null) return;
        blastAt = plane!.Transform.Position;
        hit = NearestSolid(plane.Transform.Root, blastAt);
        blastedAtAirport = InsideAirport(blastAt);
    }

    private void OnGameOver(float delay) => sank = true;

    /// <summary>The name of the nearest solid object around a point that is not part of the plane.</summary>
    private string? NearestSolid(Transform plane, Vector3 at)
    {
        string? nearest = null;
        float best = float.PositiveInfinity;
        foreach (Collider c in PhysicsWorld.Of(engine).OverlapSphere(at, 12f, triggers: TriggerQuery.Ignore))
        {
            if (ReferenceEquals(c.Transform.Root, plane)) continue;
            float d = Vector3.DistanceSquared(c.Bounds.Center, at);
            if (d < best) { best = d; nearest = c.Object.Name; }
        }
        return nearest;
    }

    /// <summary>Whether a point lies in an airport's touchdown volume, where a touchdown is judged.</summary>
    private bool InsideAirport(Vector3 at)
    {
        foreach (Collider c in PhysicsWorld.Of(engine).OverlapSphere(at, 3f, triggers: TriggerQuery.Collide))
            if (c.IsTrigger && c.GetComponent<AirportDetection>() is not null) return true;
        return false;
    }

    private void Continued()
    {
        engine.Log.Info("Autopilot: the level was continued after the failure.");
        uiFailure = false;
        outcome = "none";
        cause = "";
        hit = null;
        resultAt = shownAt = null;
        blasted = sank = blastedAtAirport = false;
        Finished = false;
        if (!subscribed)
        {
            AirplaneControl.blastEvent += OnBlast;
            AirplaneControl.gameOverEvent += OnGameOver;
            subscribed = true;
        }
    }

    private void Finish()
    {
        Finished = true;
        Unsubscribe();
    }

    /// <summary>
    /// The run's result line, as things stand now; <paramref name="stoppedEarly"/> when the run was ended from
    /// outside (the window closed, a stop signal) rather than by its frames running out.
    /// </summary>
    public FlightResult Result(bool stoppedEarly = false) => new()
    {
        Scene = scene,
        BuildIndex = buildIndex,
        Level = GameManager.CurrentChoice.Level,
        Plane = GameManager.CurrentChoice.Plane,
        Goal = AutopilotGoals.NameOf(goal),
        Outcome = outcome,
        Cause = resultAt is not null ? cause : stoppedEarly ? "stopped" : "frames",
        Hit = hit,
        GameSeconds = GameSeconds,
        ResultSeconds = resultAt,
        Frames = engine.Time.FrameCount - startFrame,
        CoinsBefore = coinsBefore,
        CoinsAfter = Data.Coins,
    };

    private void Unsubscribe()
    {
        if (!subscribed) return;
        AirplaneControl.blastEvent -= OnBlast;
        AirplaneControl.gameOverEvent -= OnGameOver;
        subscribed = false;
    }

    public void Dispose() => Unsubscribe();
}
