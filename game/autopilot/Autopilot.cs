using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Input;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Autopilot;

/// <summary>
/// Flies the level in the gameplay scene through the widgets a player uses: confirms the task, opens the
/// throttle, pulls the stick to take off, climbs, follows the level's checkpoints and rings, then lands,
/// rescues or hits the target as the level asks, or loses on purpose for a chosen goal.
/// </summary>
public sealed class Autopilot : Behaviour, IWidgetDriver
{
    /// <summary>Seconds the task panel stays up before the pilot confirms it, as a player would read it.</summary>
    public const float ReadTaskSeconds = 1f;
    /// <summary>Seconds between a close button appearing and the pilot's finger pressing it.</summary>
    public const float ReactSeconds = 0.4f;
    /// <summary>Height kept above the ground and anything on it while travelling.</summary>
    public const float Clearance = 45f;
    /// <summary>Height above the start at which the climb-out ends.</summary>
    public const float ClimbOutHeight = 60f;
    /// <summary>Slope of the final approach, in degrees.</summary>
    public const float GlideSlope = 3.5f;
    /// <summary>Throttle on the final approach: slow, yet well clear of the stall.</summary>
    public const float ApproachThrottle = 0.55f;

    internal enum Phase { Waiting, TakeOffRoll, ClimbOut, EnRoute, Approach, Final, Rollout, Crash, Loiter, Done }

    public AutopilotGoal goal = AutopilotGoal.Win;

    private PilotHands? hands;
    private TutorialHands? tutorial;
    private GroundProbe? ground;
    private readonly PlaneView view = new();
    private FlightPlan? plan;
    private Phase phase = Phase.Waiting;
    private int routeIndex;
    private float taskShownFor, closeButtonSeenFor;
    private float runwayHeading = float.NaN, startHeight, wheelHeight = 1f;
    private AirplaneControl? flown;
    // The landing: the touchdown point, the direction flown along the strip, and the height of the surface.
    private Vector3 touchdown, landDirection;
    private bool landingChosen, crashLined, lineLined;
    private Waypoint? lineFor;
    private Vector3 passDirection, startPoint;
    private readonly TargetTracker targetTracker = new();
    private readonly LineApproach circuit = new();
    /// <summary>Radius of the circle flown while waiting for the level to end by itself.</summary>
    public const float LoiterRadius = 450f;
    private Vector3 loiterCentre;
    private float lastGearTap = -10f;
    // The plane went down (exploded or hidden) since it was last flown: a continue puts it back in the air.
    private bool down;

    internal Phase CurrentPhase => phase;

    /// <summary>Why the pilot cannot find its way through the level; null while it can.</summary>
    public string? LostReason { get; private set; }

    /// <summary>Seconds a checkpoint may stay dark after the one before it was passed before the pilot gives up on it.</summary>
    public const float GateWaitSeconds = 5f;
    private float gateDarkFor;
    internal FlightPlan? Plan => plan;

    protected override void OnCreated()
    {
        hands = new PilotHands(Engine);
        tutorial = new TutorialHands(hands);
        ground = new GroundProbe(Engine);
    }

    // The pilot's fingers reach the widgets where a player's do: at the start of the frame, before the physics steps.
    protected override void OnEnabled() => EventSystem.Of(Engine).AddDriver(this);

    protected override void OnDisabled()
    {
        EventSystem.Of(Engine).RemoveDriver(this);
        hands?.ReleaseStick();
    }

    public void DriveWidgets(EventSystem events, InputState input)
    {
        if (hands is null || ground is null) return;
        UIManager? ui = UIManager.instance;
        if (ui == null) return;
        // A full-screen advert covers every control: the finger goes to its close button, as a player's would.
        if (MobAdsNetwork.IsShowingFullScreen)
        {
            hands.ReleaseStick();
            CloseAdvert(Time.UnscaledDeltaTime);
            return;
        }
        closeButtonSeenFor = 0f;
        // A tutorial message holds the game still until its control is used.
        if (Time.TimeScale < 0.01f && tutorial!.Answer(Engine, AirplaneControl.instance))
        {
            hands.ReleaseStick();
            return;
        }
        // Paused or frozen at the end of the level: the finger stays off the controls.
        if (Time.TimeScale < 0.01f || (ui!.pausePanel != null && ui.pausePanel!.ActiveInHierarchy))
        {
            hands.ReleaseStick();
            return;
        }
        if (ConfirmTask(ui, Time.UnscaledDeltaTime)) return;

        AirplaneControl? plane = AirplaneControl.instance;
        if (!plane.IsAlive() || !plane.IsActiveAndEnabled || plane.isBlasting || !ui.NowStartTheLevel)
        {
            hands.ReleaseStick();
            if (plane.IsAlive() && ReferenceEquals(plane, flown) && (plane.isBlasting || !plane.IsActiveAndEnabled)) down = true;
            if (plane != null && phase is Phase.Final or Phase.Rollout) phase = Phase.Done;
            return;
        }
        if (!ReferenceEquals(plane, flown)) Board(plane);
        if (down && plane.flying) ResumeAfterContinue(plane);
        view.Look(plane, Time.FixedTime);
        bool airborne = plan is null && phase == Phase.ClimbOut;
        plan ??= FlightPlanner.Plan(Engine, goal, view.Position, ground);
        if (plan.Summary.Length > 0 && (phase == Phase.Waiting || airborne))
        {
            Log.Info("Autopilot: " + plan.Summary);
            if (plan.Lost is { } why) { GiveUp(why); return; }
            phase = phase == Phase.Waiting ? Phase.TakeOffRoll : plan.Route.Count > 0 ? Phase.EnRoute : AfterRoute(plan);
        }
        Fly(plane);
    }

    /// <summary>
    /// Closes an interstitial through its close button a moment after the button appears; a rewarded advert is
    /// watched to its end, since its close button gives up the reward.
    /// </summary>
    private void CloseAdvert(float dt)
    {
        if (MobAdsNetwork.IsShowingRewarded || MobAdsNetwork.FullScreenCloseButton is not { } close) { closeButtonSeenFor = 0f; return; }
        closeButtonSeenFor += dt;
        if (closeButtonSeenFor < ReactSeconds) return;
        if (MobAdsNetwork.TapFullScreenAdvert(close.Center)) Log.Info("Autopilot: closed the advert");
    }

    /// <summary>Confirms the task panel once it has been up for a moment; true while it is showing.</summary>
    private bool ConfirmTask(UIManager ui, float dt)
    {
        SceneObject? panel = ui.taskPanel;
        if (!panel.IsAlive() || !panel.ActiveInHierarchy) { taskShownFor = 0f; return false; }
        taskShownFor += dt;
        if (taskShownFor < ReadTaskSeconds) return true;
        Button? ok = panel.GetComponentInChildren<Button>();
        if (ok.IsAlive()) hands!.Tap(ok.GetComponent<RectTransform>());
        return true;
    }

    private void Board(AirplaneControl plane)
    {
        flown = plane;
        view.Forget();
        ground!.Ignore(plane.Transform.Root);
        runwayHeading = PlaneView.HeadingOf(plane.Transform.Forward);
        startHeight = plane.Transform.Position.Y;
        // The runway a little ahead of the nose, clear of the airframe: a ray straight down meets the plane first and
        // would go on from below it, past the runway it stands on.
        Vector3 ahead = plane.Transform.Position + PlaneView.DirectionOf(runwayHeading) * 30f;
        wheelHeight = MathF.Max(0.5f, startHeight - ground.HeightAt(ahead.X, ahead.Z));
        loiterCentre = plane.Transform.Position;
        startPoint = plane.Transform.Position;
    }

    /// <summary>
    /// The plane flies again after a continue, somewhere along the level: the plan is made afresh from what
    /// is left of the level (the checkpoints still ahead, then the finish) and flown on from the air.
    /// </summary>
    private void ResumeAfterContinue(AirplaneControl plane)
    {
        down = false;
        plan = null;
        phase = Phase.ClimbOut;
        routeIndex = 0;
        lineFor = null;
        landingChosen = crashLined = lineLined = false;
        targetTracker.Forget();
        circuit.Reset();
        view.Forget();
        startPoint = plane.Transform.Position;
        loiterCentre = plane.Transform.Position;
        Log.Info("Autopilot: the plane flies again after a continue; the rest of the level is planned afresh.");
    }

    // ---- the phases ----

    private void Fly(AirplaneControl plane)
    {
        FlightPlan p = plan!;
        switch (phase)
        {
            case Phase.TakeOffRoll:
                SetThrottle(plane, 1f);
                // Straight down the runway with the stick pulled past half: the plane lifts off at take-off speed.
                float keep = Maths.Clamp(Maths.DeltaAngle(view.Heading, runwayHeading) * 0.05f, -0.3f, 0.3f);
                Stick(plane, new Vector2(keep, -0.8f));
                if (view.Flying) phase = Phase.ClimbOut;
                break;

            case Phase.ClimbOut:
                SetThrottle(plane, 1f);
                float above = view.Position.Y - startHeight;
                FlyTo(plane, runwayHeading, startHeight + ClimbOutHeight + 20f, maxClimb: 14f);
                if (above > 25f) WantGear(plane, open: false);
                if (above >= ClimbOutHeight) phase = p.Route.Count > 0 ? Phase.EnRoute : AfterRoute(p);
                break;

            case Phase.EnRoute:
                SetThrottle(plane, 1f);
                WantGear(plane, open: false);
                while (routeIndex < p.Route.Count && p.Route[routeIndex].Passed) routeIndex++;
                if (routeIndex >= p.Route.Count) { phase = AfterRoute(p); break; }
                if (!WaitForGate(p)) break;
                FlyThrough(plane, p.Route[routeIndex], routeIndex > 0 ? p.Route[routeIndex - 1].Point : startPoint);
                break;

            case Phase.Approach:
            case Phase.Final:
                Land(plane, p);
                break;

            case Phase.Rollout:
                SetThrottle(plane, 0f);
                if (view.Flying) Land(plane, p);
                else Stick(plane, new Vector2(Maths.Clamp(Maths.DeltaAngle(view.Heading, PlaneView.HeadingOf(landDirection)) * 0.05f, -0.3f, 0.3f), 0f));
                break;

            case Phase.Crash:
                Crash(plane, p);
                break;

            case Phase.Loiter:
                SetThrottle(plane, 0.8f);
                WantGear(plane, open: false);
                Circle(plane, loiterCentre, LoiterRadius, startHeight + ClimbOutHeight + 40f);
                break;

            default:
                hands!.ReleaseStick();
                break;
        }
    }

    /// <summary>
    /// False once the next checkpoint has stayed dark too long after the one before it was passed: a gap in
    /// the chain, which no flying can close. The pilot says so once and circles instead of searching forever.
    /// </summary>
    private bool WaitForGate(FlightPlan p)
    {
        Waypoint next = p.Route[routeIndex];
        if (next.Showing || routeIndex == 0) { gateDarkFor = 0f; return true; }
        gateDarkFor += Time.DeltaTime;
        if (gateDarkFor < GateWaitSeconds) return true;
        GiveUp($"checkpoint '{next.Source.Name}' never showed after '{p.Route[routeIndex - 1].Source.Name}' was passed");
        return false;
    }

    /// <summary>Gives up on the level: one log line with the reason, then a safe circle until the level ends by itself.</summary>
    private void GiveUp(string why)
    {
        if (LostReason is not null) return;
        LostReason = why;
        Log.Warning("Autopilot: cannot find its way: " + why + ".");
        loiterCentre = view.Position;
        phase = view.Flying ? Phase.Loiter : Phase.Done;
    }

    private Phase AfterRoute(FlightPlan p) => p.Finish switch
    {
        FlightFinish.Land => Phase.Approach,
        FlightFinish.Loiter => Phase.Loiter,
        _ => Phase.Crash,
    };

    // ---- skills ----

    /// <summary>
    /// Flies through a waypoint. A gate or ring is flown through along its axis: round onto the line through
    /// it from a few hundred metres out, then straight and level through the middle; a missed one is flown
    /// round for again. A point with no axis is flown straight at.
    /// </summary>
    private void FlyThrough(AirplaneControl plane, Waypoint w, Vector3 from)
    {
        Vector3 to = w.Point - view.Position;
        float distance = new Vector2(to.X, to.Z).Length();
        if (w.PassDirection is not { } axis)
        {
            // Near the point its own height counts; far from it, the ground on the way does.
            FlyTo(plane, PlaneView.HeadingOf(to), MathF.Max(w.Point.Y, SafeHeight(plane, distance - 150f)));
            return;
        }
        if (!ReferenceEquals(w, lineFor))
        {
            // Through the gate the way that follows on from the leg before it.
            lineFor = w;
            lineLined = false;
            circuit.Reset();
            Vector3 flat = axis with { Y = 0f };
            Vector3 leg = w.Point - from;
            passDirection = flat.X * leg.X + flat.Z * leg.Z >= 0f ? flat : -flat;
        }
        float lineHeading = PlaneView.HeadingOf(passDirection);
        float radius = TurnRadius(plane);
        float length = MathF.Max(GateRunIn, radius * 3f);
        Vector3 end = w.Point + Vector3.Normalize(passDirection) * 80f;
        if (!lineLined)
        {
            float track = circuit.Track(view, end, lineHeading, length, radius, out lineLined);
            FlyTo(plane, track, MathF.Max(w.Point.Y, SafeHeight(plane, distance - 150f)));
            return;
        }
        LineApproach.Offsets(view.Position, end, lineHeading, out float along, out float across);
        FlyTo(plane, Guidance.TrackForLine(lineHeading, across, view.GroundSpeed, 30f), MathF.Max(w.Point.Y, SafeHeight(plane, distance - 150f, Clearance * 0.5f)), maxSink: 12f);
        // Through and past it without it counting: round again.
        if (along > 0f)
        {
            lineLined = false;
            circuit.Reset();
        }
    }

    /// <summary>
    /// The shortest straight run before a gate: enough to settle on its axis, short enough that gates a few
    /// hundred metres apart are flown one after another rather than each from a wide circuit.
    /// </summary>
    private const float GateRunIn = 350f;

    /// <summary>How much wider than a full-stick turn the plane's path bends, the motion trailing the nose.</summary>
    private const float MissMargin = 1.3f;

    /// <summary>
    /// Whether a point (given from the plane) lies inside the circle the plane would fly turning toward it:
    /// it cannot be reached by turning, only by flying on first.
    /// </summary>
    private bool InsideTurn(Vector3 to, float radius)
    {
        Vector3 right = PlaneView.DirectionOf(view.Track + 90f);
        float side = right.X * to.X + right.Z * to.Z >= 0f ? 1f : -1f;
        Vector3 centre = right * (radius * side);
        float dx = to.X - centre.X, dz = to.Z - centre.Z;
        return dx * dx + dz * dz < radius * radius;
    }

    /// <summary>
    /// Height that keeps the clearance over the ground under the next few seconds of flight, looking no
    /// further than <paramref name="upTo"/> units (the point being flown to, which stands clear itself).
    /// </summary>
    private float SafeHeight(AirplaneControl plane, float upTo = float.PositiveInfinity, float clearance = Clearance)
    {
        float reach = MathF.Min(MathF.Max(view.GroundSpeed, plane.maxSpeed * 0.5f) * 8f, upTo);
        if (reach < 20f) return float.NegativeInfinity;
        Vector3 ahead = view.Position + PlaneView.DirectionOf(view.Track) * reach;
        float safe = ground!.HighestAlong(view.Position, ahead, 40f) + clearance;
        // In a turn the way ahead bends: look along where the turn is taking the plane too.
        if (MathF.Abs(view.TrackRate) > 5f)
        {
            Vector3 round = view.Position + PlaneView.DirectionOf(view.Track + MathF.Sign(view.TrackRate) * 60f) * (reach * 0.6f);
            safe = MathF.Max(safe, ground.HighestAlong(view.Position, round, 40f) + clearance);
        }
        // Masts, turbines and towers are thin enough to fall between the samples: look straight ahead for them too.
        Vector3 level = ahead with { Y = view.Position.Y };
        if (ground.Blocked(view.Position, level, out Platform.Physics.RaycastHit hit)) safe = MathF.Max(safe, hit.Collider.Bounds.Max.Y + clearance * 0.5f);
        return safe;
    }

    /// <summary>Steers the motion over the ground onto a track and the plane to a height.</summary>
    private void FlyTo(AirplaneControl plane, float track, float height, float maxClimb = 12f, float maxSink = 10f, float turnLimit = 1f, float heightRate = 0f)
    {
        float fullRate = AirplaneControl.YawPerStep / Time.FixedDeltaTime;
        float heading = Guidance.HeadingForTrack(view.Track, track);
        float x = Guidance.SteerFor(Maths.DeltaAngle(view.Heading, heading), view.YawRate, fullRate, view.TrackRate, turnLimit);
        // A moving height (a glide path) is followed with its own rate on top, so the plane does not trail behind it.
        float climb = Math.Clamp(heightRate + Guidance.ClimbFor(height - view.Position.Y, maxClimb, maxSink), -maxSink, maxClimb);
        float noseUp = -Maths.DeltaAngle(0f, plane.Transform.LocalEulerAngles.X);
        float y = Guidance.PitchFor(climb, view.ClimbRate, MathF.Max(view.GroundSpeed, 1f), noseUp, view.MaxPitch);
        Stick(plane, new Vector2(x, y));
    }

    private void Circle(AirplaneControl plane, Vector3 centre, float radius, float height)
    {
        Vector3 off = view.Position - centre;
        float radial = PlaneView.HeadingOf(off);
        float r = new Vector2(off.X, off.Z).Length();
        float heading = radial + 90f + Maths.Clamp((r - radius) * 0.15f, -60f, 60f);
        FlyTo(plane, heading, MathF.Max(height, SafeHeight(plane)));
    }

    /// <summary>
    /// The circuit, the final and the touchdown on the plan's strip: out along a line beside the strip,
    /// round onto its centre line well before it, then down the glide path with the wheels out.
    /// </summary>
    private void Land(AirplaneControl plane, FlightPlan p)
    {
        LandingStrip? strip = p.Strip;
        if (strip is null) { phase = Phase.Loiter; return; }
        if (!landingChosen) ChooseLanding(strip);
        float lineHeading = PlaneView.HeadingOf(landDirection);
        float finalLength = MathF.Max(800f, plane.maxSpeed * 14f);
        float glide = MathF.Tan(GlideSlope * MathF.PI / 180f);
        float touchHeight = strip.Surface + wheelHeight;
        float radius = TurnRadius(plane);
        LineApproach.Offsets(view.Position, touchdown, lineHeading, out float along, out float across);

        if (phase == Phase.Approach)
        {
            SetThrottle(plane, 0.8f);
            WantGear(plane, open: false);
            float height = MathF.Max(touchHeight + finalLength * glide, SafeHeight(plane));
            float track = circuit.Track(view, touchdown, lineHeading, finalLength, radius, out bool established);
            FlyTo(plane, track, height);
            if (established)
            {
                phase = Phase.Final;
                circuit.Reset();
            }
            return;
        }

        // Final: down the glide path along the centre line, wheels out, slower, then onto the surface.
        SetThrottle(plane, ApproachThrottle);
        WantGear(plane, open: !p.GearUp);
        float centreTrack = Guidance.TrackForLine(lineHeading, across, view.GroundSpeed, 30f);
        float wanted = along < 0f ? touchHeight + (-along) * glide : touchHeight - 0.6f;
        // The glide path stays clear of the ground before the strip; the strip itself is what it comes down on.
        if (along < -150f) wanted = MathF.Max(wanted, SafeHeight(plane, -along - 150f, 15f));
        float sink = MathF.Max(2f, view.GroundSpeed * glide * 1.6f);
        float pathRate = along < -150f ? -view.GroundSpeed * glide : 0f;
        FlyTo(plane, centreTrack, wanted, maxClimb: 6f, maxSink: along < 0f ? sink : 2.5f, heightRate: pathRate);
        if (!view.Flying) phase = Phase.Rollout;
        // Off the line close in, or past the far end: go round and try again.
        if (along > strip.HalfLength * 2f || (along > -300f && along < 0f && MathF.Abs(across) > 40f))
        {
            Log.Info("Autopilot: going round for another approach");
            phase = Phase.Approach;
            circuit.Reset();
        }
    }

    /// <summary>Radius of a full-stick turn at the plane's present speed.</summary>
    private float TurnRadius(AirplaneControl plane)
    {
        float rate = AirplaneControl.YawPerStep / Time.FixedDeltaTime * MathF.PI / 180f;
        return MathF.Max(view.GroundSpeed, plane.maxSpeed * 0.6f) / rate;
    }

    private void ChooseLanding(LandingStrip strip)
    {
        // Land in the direction that needs the least turning from where the plane is.
        Vector3 toStrip = strip.Centre - view.Position;
        Vector3 d = strip.Axis;
        if (Vector3.Dot(d, toStrip) < 0f) d = -d;
        if (new Vector2(toStrip.X, toStrip.Z).Length() < 600f) d = Vector3.Dot(strip.Axis, PlaneView.DirectionOf(view.Heading)) >= 0f ? strip.Axis : -strip.Axis;
        landDirection = d;
        float into = MathF.Min(strip.HalfLength * 0.6f, MathF.Max(strip.HalfLength - 60f, 0f));
        touchdown = strip.Centre - d * into;
        landingChosen = true;
    }

    /// <summary>Flies into the plan's target, hill or sea.</summary>
    private void Crash(AirplaneControl plane, FlightPlan p)
    {
        SetThrottle(plane, 1f);
        Vector3 aim = p.AimPoint;
        if (p.Goal != null && p.Goal!.ActiveInHierarchy) aim = Centre(p.Goal) + p.GoalOffset;
        if (p.AimHeading is { } lineHeading)
        {
            // Round onto the line to the hillside first, at the height it is met, then straight in and level.
            float run = MathF.Max(900f, TurnRadius(plane) * 5f);
            if (!crashLined)
            {
                FlyTo(plane, circuit.Track(view, aim, lineHeading, run, TurnRadius(plane), out crashLined), MathF.Max(aim.Y, SafeHeight(plane)));
                return;
            }
            LineApproach.Offsets(view.Position, aim, lineHeading, out _, out float across);
            FlyTo(plane, Guidance.TrackForLine(lineHeading, across, view.GroundSpeed, 30f), aim.Y, maxSink: 6f);
            return;
        }
        Vector3 to = aim - view.Position;
        float distance = new Vector2(to.X, to.Z).Length();
        float height;
        // Down to the sea, or to a boat on it, only once there is open water under the plane and ahead of it.
        if (p.Finish is FlightFinish.Sea or FlightFinish.Boat)
        {
            // The shore stays behind before the plane goes down.
            Vector3 ahead = view.Position + PlaneView.DirectionOf(view.Track) * MathF.Max(view.GroundSpeed, 20f) * 4f;
            bool overWater = ground!.IsOpenWater(view.Position.X, view.Position.Z, FlightPlanner.WaterTag, out _)
                && ground.IsOpenWater(ahead.X, ahead.Z, FlightPlanner.WaterTag, out _);
            height = overWater ? aim.Y : MathF.Max(aim.Y, SafeHeight(plane));
        }
        else if (p.Finish == FlightFinish.Target)
        {
            FlyAtTarget(plane, aim);
            return;
        }
        else height = distance < 900f ? aim.Y : MathF.Max(aim.Y, SafeHeight(plane));
        FlyTo(plane, PlaneView.HeadingOf(to), height, maxSink: 12f);
    }

    /// <summary>
    /// Flies into the target. A standing target is met on a steady glide, held clear of the ground before
    /// it. A moving one (a drone) is led: the plane flies at where the target will be when it gets there,
    /// at that point's height, never at where it is now. After a miss the plane flies on until it has room
    /// for a straight run back, rather than circling inside its own turn.
    /// </summary>
    private void FlyAtTarget(AirplaneControl plane, Vector3 centre)
    {
        targetTracker.Observe(centre, Time.FixedTime);
        Vector3 aim = targetTracker.Meeting(view.Position, MathF.Max(view.Velocity.Length(), 20f), out _);
        Vector3 to = aim - view.Position;
        float distance = new Vector2(to.X, to.Z).Length();
        float radius = TurnRadius(plane);
        float off = MathF.Abs(Maths.DeltaAngle(view.Track, PlaneView.HeadingOf(to)));
        bool ahead = off < 35f, behind = off > 90f;
        if (InsideTurn(to, radius * MissMargin) || (!targetTracker.Moving && behind && distance < radius * 3f))
        {
            FlyTo(plane, view.Track, MathF.Max(aim.Y + (targetTracker.Moving ? 0f : distance * TargetGlide), SafeHeight(plane)));
            return;
        }
        if (targetTracker.Moving)
        {
            float level = ahead ? MathF.Max(aim.Y, SafeHeight(plane, distance - TargetRunIn, 15f)) : MathF.Max(aim.Y, SafeHeight(plane));
            // On the run in the height is held tighter: a drone is no taller than the plane.
            float tight = ahead && distance < 500f ? TightHeightHold : 1f;
            FlyTo(plane, PlaneView.HeadingOf(to), view.Position.Y + (level - view.Position.Y) * tight, maxClimb: 14f, maxSink: 14f, heightRate: ahead ? targetTracker.Velocity.Y : 0f);
            return;
        }
        float glide = aim.Y + MathF.Max(distance - TargetRunIn * 0.5f, 0f) * TargetGlide;
        float height = ahead ? MathF.Max(glide, SafeHeight(plane, distance - TargetRunIn, 15f)) : MathF.Max(glide, SafeHeight(plane));
        FlyTo(plane, PlaneView.HeadingOf(to), height, maxSink: 14f, heightRate: ahead && distance > TargetRunIn * 0.5f ? -view.GroundSpeed * TargetGlide : 0f);
    }

    /// <summary>How many times faster a height gap is closed on the run in to a moving target.</summary>
    private const float TightHeightHold = 3f;

    /// <summary>How far out from a target the plane leaves its height over the ground and goes straight for it.</summary>
    private const float TargetRunIn = 120f;

    /// <summary>Slope of the glide onto a target: about eight degrees.</summary>
    private const float TargetGlide = 0.14f;

    private static Vector3 Centre(SceneObject o)
    {
        Platform.Physics.Collider? c = o.GetComponentInChildren<Platform.Physics.Collider>();
        return !c.IsAlive() ? o.Transform.Position : c.Bounds.Center;
    }

    // ---- the controls ----

    private void Stick(AirplaneControl plane, Vector2 deflection)
    {
        UIManager? ui = UIManager.instance;
        JoyStick? stick = !ui.IsAlive() || ui.joystick == null ? null : ui.joystick!.GetComponent<JoyStick>();
        if (stick == null || !hands!.HoldStick(stick, deflection)) hands!.ReleaseStick();
    }

    private void SetThrottle(AirplaneControl plane, float value)
    {
        Slider? slider = plane.slider;
        if (!slider.IsAlive() || MathF.Abs(slider.NormalizedValue - value) < 0.02f) return;
        hands!.SetSlider(slider, value);
    }

    private void WantGear(AirplaneControl plane, bool open)
    {
        if (!plane.landingGearActive || view.GearOpen == open) return;
        Button? button = plane.landingGearButton;
        if (!button.IsAlive() || !button.IsInteractable()) return;
        // One tap, then a moment for the wheels to move before looking again.
        if (Time.UnscaledTime - lastGearTap < 1.0) return;
        if (hands!.Tap(button.GetComponent<RectTransform>())) lastGearTap = (float)Time.UnscaledTime;
    }
}
