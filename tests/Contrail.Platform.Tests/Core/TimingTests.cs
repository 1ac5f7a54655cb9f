/*
 * Checks the engine's clock and what hangs on it: fixed steps, time scale, calls scheduled by
 * name, and routines. Frames are driven by hand with chosen lengths, so the expected counts and
 * times can be worked out beforehand. StepCounter counts callbacks, while Scheduled offers methods
 * to be invoked by name and a way to start routines.
 */
using System.Collections;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Core;

public class TimingTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Fixed, Updates;
        public float FixedDelta;
        /// <summary>
        /// Inside a fixed step DeltaTime must give the length of the step, not of the frame, so it
        /// is recorded here.
        /// </summary>
        protected internal override void OnFixedUpdate() { Fixed++; FixedDelta = Time.DeltaTime; }
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_through_an_accumulator()
    {
        using var engine = new Engine();
        var c = new SceneObject(engine, "c").AddComponent<StepCounter>();
        // A frame of 0.05 s holds two and a half steps of 0.02 s. The remainder has to carry over,
        // or ten frames would give 20 steps and not 25.
        engine.Run(10, 0.05f); // 0.5 s → 25 steps
        Assert.Equal(25, c.Fixed);
        Assert.Equal(0.02f, c.FixedDelta);
        Assert.Equal(0.5, engine.Time.Time, 5);
    }

    [Fact]
    public void A_stall_is_clamped_and_the_steps_per_frame_are_capped()
    {
        using var engine = new Engine();
        var c = new SceneObject(engine, "c").AddComponent<StepCounter>();
        engine.Frame(30f);
        // The clamp applies to the frame's delta, while real time still advances by the full 30
        // seconds.
        Assert.Equal(engine.Time.MaximumDeltaTime, engine.Time.FrameDeltaTime);
        Assert.Equal(30.0, engine.Time.RealTimeSinceStartup, 5);
        Assert.True(c.Fixed <= engine.Time.MaximumStepsPerFrame);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_and_the_freeze_value_keeps_frames_running()
    {
        using var engine = new Engine();
        var c = new SceneObject(engine, "c").AddComponent<StepCounter>();
        // One normal frame first gives non-zero values, so the checks below show that they stop
        // and not merely that they never began.
        engine.Frame(0.02f);
        int fixedBefore = c.Fixed;

        engine.Time.TimeScale = 0f;
        engine.Run(50, 0.02f);
        Assert.Equal(fixedBefore, c.Fixed);
        Assert.Equal(0.02, engine.Time.Time, 6);
        // Unscaled time is 0.02 + 50 × 0.02 = 1.02, while scaled time stays at 0.02.
        Assert.Equal(1.02, engine.Time.UnscaledTime, 4);

        engine.Time.TimeScale = Clock.Frozen;
        engine.Run(50, 0.02f);
        Assert.Equal(fixedBefore, c.Fixed);
        // One normal frame, 50 at scale zero and 50 at the freeze value: updates run in all 101.
        Assert.Equal(101, c.Updates);
    }

    private sealed class Scheduled : Behaviour
    {
        public readonly List<string> Entries = new();
        public void Win() => Entries.Add($"win@{Time.Time:F2}");
        public void Fail() => Entries.Add("fail");
        /// <summary>
        /// Private, so the lookup by name has to find non-public methods too.
        /// </summary>
        private void Tick() => Entries.Add("tick");
        public void Go(IEnumerator r) => StartRoutine(r);
    }

    [Fact]
    public void Scheduled_calls_run_after_their_delay_and_can_be_cancelled_by_name()
    {
        using var engine = new Engine();
        var s = new SceneObject(engine, "ui").AddComponent<Scheduled>();
        // Moves the clock to 0.02 s before scheduling, so the call with a delay of 3 s falls due
        // near 3.02 s.
        engine.Frame(0.02f);
        s.Invoke("Win", 3f);
        s.Invoke("Fail", 0.5f);
        s.InvokeRepeating("Tick", 0f, 1f);
        s.CancelInvoke("Fail");
        Assert.True(s.IsInvoking("Win"));
        engine.Run(210, 0.02f); // to 4.22 s
        // The prefix accepts 3.00 to 3.09, which leaves room for the frame in which the call comes
        // due.
        Assert.Single(s.Entries, l => l.StartsWith("win@3.0", StringComparison.Ordinal));
        Assert.DoesNotContain("fail", s.Entries);
        Assert.Equal(5, s.Entries.Count(l => l == "tick")); // at 0.02, 1.02, 2.02, 3.02, 4.02
        // Without a name this cancels whatever is left, here the repeating Tick.
        s.CancelInvoke();
        Assert.False(s.IsInvoking());
    }

    [Fact]
    public void A_name_that_is_not_a_method_warns_and_does_nothing()
    {
        using var engine = new Engine();
        var s = new SceneObject(engine, "ui").AddComponent<Scheduled>();
        s.Invoke("NoSuchThing", 0.1f);
        engine.Run(20, 0.02f);
        Assert.True(engine.Captured.ContainsWarning("'NoSuchThing' is not a method"));
        Assert.False(s.IsInvoking());
    }

    [Fact]
    public void Routines_wait_scaled_seconds_real_seconds_conditions_and_frames()
    {
        using var engine = new Engine();
        var s = new SceneObject(engine, "r").AddComponent<Scheduled>();
        var steps = new List<string>();
        bool gate = false;
        IEnumerator Body()
        {
            steps.Add("begin");
            yield return null;
            steps.Add($"frame {engine.Time.FrameCount}");
            yield return new WaitSeconds(1f);
            steps.Add($"scaled {engine.Time.Time:F1}");
            // Scaled time stands still from here, so the next wait can end only if it follows real
            // time.
            engine.Time.TimeScale = 0f;
            yield return new WaitRealSeconds(0.5f);
            steps.Add("real");
            engine.Time.TimeScale = 1f;
            yield return new WaitUntil(() => gate);
            steps.Add("gate");
        }
        s.Go(Body());
        // The body runs up to its first yield inside the start call, before any frame has passed.
        Assert.Equal(new[] { "begin" }, steps);
        // These 2 seconds cover the scaled second and the real half second, so the routine is left
        // waiting at the closed gate.
        engine.Run(100, 0.02f);
        Assert.Equal(new[] { "begin", "frame 1", "scaled 1.0", "real" }, steps);
        gate = true;
        engine.Frame(0.02f);
        Assert.Equal("gate", steps[^1]);
        Assert.Equal(0, engine.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated_or_destroyed()
    {
        using var engine = new Engine();
        var s = new SceneObject(engine, "r").AddComponent<Scheduled>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        s.Go(Forever());
        engine.Run(3, 0.02f);
        s.Object.SetActive(false);
        engine.Run(3, 0.02f);
        // One tick at the start and one in each of three frames make four. The frames after
        // deactivation add none.
        Assert.Equal(4, ticks);
        Assert.Equal(0, engine.Routines.RunningCount);

        s.Object.SetActive(true);
        s.Go(Forever());
        engine.Destroy(s.Object);
        engine.Run(3, 0.02f);
        // The new routine ticks once on starting and its object is destroyed before the next
        // frame, which makes five. Reactivating the object has not revived the old routine.
        Assert.Equal(5, ticks);
    }
}
