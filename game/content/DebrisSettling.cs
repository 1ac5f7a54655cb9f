using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Brings the pieces of a broken structure to rest. For the first seconds it holds them to the speed of a hard
/// throw, so a plane driving light pieces into each other cannot fling them across the island. A piece lying on
/// the ground or on other pieces is braked as rubble brakes, so a heap on a hillside stops sliding and rolling
/// instead of creeping down it; a piece in the air falls freely. The pieces sleep together once all of them
/// have rested a moment, or, a few seconds on, once every one lies slow; a piece still sliding then is braked
/// harder until it is slow too, so none stops dead, and from a later time on none keeps its heap awake.
/// </summary>
internal sealed class DebrisSettling : Behaviour
{
    /// <summary>The fastest a piece may fly, metres per second, and spin, radians per second.</summary>
    public const float MaxSpeed = 25f, MaxSpin = 6f;
    /// <summary>Seconds after the break during which speeds are held.</summary>
    public const float HoldSeconds = 4f;
    /// <summary>
    /// Share of a lying piece's motion and spin kept each step, and below what speed it counts as rubble crawling
    /// or rolling rather than a piece knocked flying.
    /// </summary>
    public const float MotionKept = 0.96f, SpinKept = 0.93f, BrakeBelowSpeed = 6f;
    /// <summary>
    /// Share of gravity's pull over a step by which the step must have changed a piece's motion otherwise than
    /// gravity and drag do for the piece to count as lying on something: a piece in the air gains just the
    /// pull, one on the ground or sliding down a slope is held back or turned by what it lies on.
    /// </summary>
    public const float SupportShare = 0.25f;
    /// <summary>
    /// Speed, metres and radians per second, under which a lying piece counts as resting, and the seconds every
    /// piece still awake must have rested for them all to sleep together.
    /// </summary>
    public const float RestSpeed = 0.5f, RestSeconds = 0.5f;
    /// <summary>
    /// Seconds after the break from which the pieces are put to sleep as soon as every one still awake lies on
    /// something slower than <see cref="SlowSpeed"/> metres and radians per second: rubble wedged between others
    /// and the hillside, pushed out of it for ever, or a heap kept awake by one piece still sliding down the slope.
    /// </summary>
    public const float SettleSeconds = 5f, SlowSpeed = 0.3f;
    /// <summary>
    /// Share of its motion and spin a lying piece keeps each step once <see cref="SettleSeconds"/> are past, reached
    /// over <see cref="GrindSeconds"/>: a piece still sliding grinds to a halt within a second rather than keep its
    /// heap awake, and is slow when the heap sleeps instead of stopping dead.
    /// </summary>
    public const float LateMotionKept = 0.7f, GrindSeconds = 2f;
    /// <summary>
    /// Seconds after the break from which the heap sleeps once every piece lies on something slower than
    /// <see cref="CrawlSpeed"/>, however it still moves, and each group of touching pieces sleeps on its own once
    /// all of its pieces are that slow: the bound on how long one piece can keep its heap awake.
    /// </summary>
    public const float LastSeconds = 10f, CrawlSpeed = 1f;
    /// <summary>Metres below the ground under it from which a piece's middle counts as buried in the hillside.</summary>
    public const float BuriedDepth = 0.25f;

    private readonly List<Rigidbody> pieces = new();
    // The motion each piece was left with last step: what the step did to it tells a piece lying on something
    // from a piece in the air, which only gravity and drag change.
    private Vector3[] leftMoving = Array.Empty<Vector3>();
    private float[] restedFor = Array.Empty<float>();
    private float since = -1f;
    private bool collected;

    /// <summary>Starts settling every piece under the structure, from now.</summary>
    public void Begin()
    {
        if (!collected)
        {
            collected = true;
            foreach (UnfreezeFragment f in Object.GetComponentsInChildren<UnfreezeFragment>())
                if (f.GetComponent<Rigidbody>() is { } body)
                {
                    pieces.Add(body);
                    body.SleepSpeed = RestSpeed;
                    body.SleepDelay = RestSeconds;
                }
            leftMoving = new Vector3[pieces.Count];
            restedFor = new float[pieces.Count];
            for (int i = 0; i < pieces.Count; i++) leftMoving[i] = pieces[i].Velocity;
        }
        since = 0f;
    }

    protected override void OnFixedUpdate()
    {
        if (since < 0f) return;
        float dt = Time.FixedDeltaTime;
        since += dt;
        bool hold = since <= HoldSeconds, late = since >= SettleSeconds, last = since >= LastSeconds;
        // From the settling time on, lying pieces are braked harder and harder, up to the late share.
        float grind = late ? MathF.Min(1f, (since - SettleSeconds) / GrindSeconds) : 0f;
        float motionKept = MotionKept + (LateMotionKept - MotionKept) * grind, spinKept = SpinKept + (LateMotionKept - SpinKept) * grind;
        Vector3 pull = PhysicsWorld.Of(Engine).Gravity * dt;
        float touch = pull.Length() * SupportShare;
        bool allRested = true, allSlow = true, allLying = true, anyAwake = false;
        for (int i = 0; i < pieces.Count; i++)
        {
            Rigidbody body = pieces[i];
            if (!body.IsAlive() || body.IsSleeping) continue;
            // A piece held fast in the hillside that a neighbour woke goes back to sleep at once.
            if (body.Constraints == RigidbodyConstraints.FreezeAll) { body.Sleep(); continue; }
            anyAwake = true;
            if (Buried(body)) continue;
            Vector3 v = body.Velocity, w = body.AngularVelocity;
            Vector3 left = leftMoving[i];
            // Drag takes its share of the speed too; only more than that counts as a touch.
            float dragged = left.Length() * body.Drag * dt;
            bool lying = Vector3.Distance(v - left, pull) > touch + dragged;
            float speed = v.Length(), spin = w.Length();
            if (hold && speed > MaxSpeed) { v *= MaxSpeed / speed; speed = MaxSpeed; }
            if (hold && spin > MaxSpin) { w *= MaxSpin / spin; spin = MaxSpin; }
            if (lying && speed < BrakeBelowSpeed)
            {
                v *= motionKept;
                w *= spinKept;
            }
            body.Velocity = v;
            body.AngularVelocity = w;
            leftMoving[i] = v;
            restedFor[i] = lying && speed < RestSpeed && spin < RestSpeed ? restedFor[i] + dt : 0f;
            allRested &= restedFor[i] >= RestSeconds;
            allSlow &= lying && v.LengthSquared() < SlowSpeed * SlowSpeed && w.LengthSquared() < SlowSpeed * SlowSpeed;
            bool crawling = lying && speed < CrawlSpeed && spin < CrawlSpeed;
            allLying &= crawling;
            // Past the last time, a group of touching pieces all slower than a crawl sleeps on its own, so a piece
            // still moving elsewhere, or one in the air, never keeps it awake. Pieces of the group braked this step
            // already move at the late share of what the step found, so the group is held to that share of a crawl:
            // none of them came into the step at a crawl or faster.
            if (last && crawling) body.SleepWithTouchingIfSlowerThan(CrawlSpeed * LateMotionKept);
        }
        // All asleep: something may still wake them (the plane, a piece of another heap), so they stay watched.
        if (!anyAwake) return;
        // Only all at once, and only when none is in the air: a piece put to sleep alone is woken by the next
        // that touches it, and a piece touching a sleeping heap sleeps with it.
        if (allRested || (late && allSlow) || (last && allLying))
            foreach (Rigidbody body in pieces)
                if (body.IsAlive()) body.SleepWithTouching();
    }

    /// <summary>
    /// Holds fast a piece whose middle lies under the ground: a block built into a slope leaves pieces inside the
    /// hillside, which the ground would push about for ever, and one the heap has driven through the ground
    /// would fall for ever. True when it did.
    /// </summary>
    private static bool Buried(Rigidbody body)
    {
        Vector3 at = body.WorldCenterOfMass;
        float ground = IslandTerrain.DrawnHeight(at.X, at.Z);
        if (!(at.Y < (float.IsNaN(ground) ? IslandBuilder.SeaLevel : ground) - BuriedDepth)) return false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.Sleep();
        return true;
    }
}
