using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Brings the pieces of a broken structure to rest. For the first seconds it holds them to the speed of a hard
/// throw, so a plane driving light pieces into each other cannot fling them across the island; after that it
/// brakes them as rubble brakes on the ground, and puts each piece to sleep once it has lain still for a moment,
/// or at the latest a few seconds on.
/// </summary>
internal sealed class DebrisSettling : Behaviour
{
    /// <summary>The fastest a piece may fly, metres per second, and spin, radians per second.</summary>
    public const float MaxSpeed = 25f, MaxSpin = 6f;
    /// <summary>Seconds after the break during which speeds are held, and after which the pieces are braked.</summary>
    public const float HoldSeconds = 4f, BrakeAfterSeconds = 3f;
    /// <summary>Share of a piece's motion and spin kept each step while braking, and below what speed it is braked: rubble crawling or rolling, not a piece in flight.</summary>
    public const float MotionKept = 0.95f, SpinKept = 0.9f, BrakeBelowSpeed = 6f;
    /// <summary>Below these a piece counts as lying still; still for <see cref="StillSteps"/> steps, it sleeps.</summary>
    public const float StillSpeed = 1.2f, StillSpin = 1.5f;
    public const int StillSteps = 25;
    /// <summary>Metres a piece may drift over <see cref="StillSteps"/> steps and still count as lying still.</summary>
    public const float StillDrift = 0.5f;
    /// <summary>
    /// Seconds after the break by which rubble still crawling (a piece wedged between others and the hillside,
    /// pushed out of it for ever) is laid to rest; the pieces are left to the physics alone after that.
    /// </summary>
    public const float SettleSeconds = 12f;

    private readonly List<Rigidbody> pieces = new();
    private int[] stillFor = Array.Empty<int>();
    // Where each piece was at the start of the current run of steps: a piece caught between others and the
    // ground shakes fast but goes nowhere, and counts as lying still too.
    private Vector3[] heldAt = Array.Empty<Vector3>();
    private int steps;
    private float since = -1f;

    /// <summary>Starts settling every piece under the structure, from now.</summary>
    public void Begin()
    {
        if (since < 0f)
        {
            foreach (UnfreezeFragment f in Object.GetComponentsInChildren<UnfreezeFragment>())
                if (f.GetComponent<Rigidbody>() is { } body) pieces.Add(body);
            stillFor = new int[pieces.Count];
            heldAt = new Vector3[pieces.Count];
        }
        since = 0f;
    }

    protected override void OnFixedUpdate()
    {
        if (since < 0f || since > SettleSeconds) return;
        since += Time.FixedDeltaTime;
        bool last = since > SettleSeconds;
        bool hold = since <= HoldSeconds, brake = since >= BrakeAfterSeconds;
        bool lookBack = ++steps % StillSteps == 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            Rigidbody body = pieces[i];
            if (body.IsSleeping) continue;
            Vector3 v = body.Velocity, w = body.AngularVelocity;
            float speed = v.Length(), spin = w.Length();
            if (hold && speed > MaxSpeed) { v *= MaxSpeed / speed; speed = MaxSpeed; }
            if (hold && spin > MaxSpin) { w *= MaxSpin / spin; spin = MaxSpin; }
            if (brake && speed < BrakeBelowSpeed) { v *= MotionKept; w *= SpinKept; }
            body.Velocity = v;
            body.AngularVelocity = w;
            stillFor[i] = brake && speed < StillSpeed && spin < StillSpin ? stillFor[i] + 1 : 0;
            Vector3 at = body.Transform.Position;
            bool goneNowhere = lookBack && brake && Vector3.DistanceSquared(at, heldAt[i]) < StillDrift * StillDrift;
            if (lookBack) heldAt[i] = at;
            if (stillFor[i] >= StillSteps || goneNowhere || (last && speed < BrakeBelowSpeed)) body.Sleep();
        }
    }
}
