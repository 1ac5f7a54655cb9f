using System.Numerics;
using Contrail.Platform.Physics;

namespace Contrail.Platform.Tests.Physics;

/// <summary>When a body may sleep: its own resting speed and delay, and sleeping together with what it touches.</summary>
public class SleepSettingsTests
{
    // A weightless box drifting at 0.4 m/s, steps of 0.02 s.
    [Theory]
    [InlineData(-1f, -1f, 150, false)] // the library's own resting speed (about 0.32 m/s) is below the drift
    [InlineData(0.5f, 0.2f, 25, true)] // rests from the first step; 0.2 s needs 10 steps, and a few for the island
    [InlineData(0.5f, 2f, 50, false)]  // resting, but only 1 s of the 2 s delay has passed
    [InlineData(0.3f, 0.2f, 100, false)] // the drift is faster than the resting speed
    public void A_body_sleeps_once_slower_than_its_sleep_speed_for_its_sleep_delay(float speed, float delay, int steps, bool asleep)
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        box.Drag = 0f;
        box.AngularDrag = 0f;
        box.SleepSpeed = speed;
        box.SleepDelay = delay;
        box.Velocity = new Vector3(0.4f, 0f, 0f);

        scene.Steps(steps);

        Assert.Equal(asleep, box.IsSleeping);
    }

    [Fact]
    public void Sleeping_with_what_it_touches_puts_a_whole_stack_to_sleep_at_once()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody bottom = scene.Box("Bottom", new Vector3(0f, 0.5f, 0f));
        Rigidbody top = scene.Box("Top", new Vector3(0f, 1.5f, 0f));
        Rigidbody apart = scene.Box("Apart", new Vector3(5f, 0.5f, 0f));
        scene.Steps(5);
        Assert.False(bottom.IsSleeping || top.IsSleeping || apart.IsSleeping);

        top.SleepWithTouching();
        scene.Steps(1);

        Assert.True(top.IsSleeping);
        Assert.True(bottom.IsSleeping);
        Assert.False(apart.IsSleeping);
        Assert.Equal(Vector3.Zero, top.Velocity);
    }

    // A stack of two boxes on the ground; the top one is given a push after they land.
    [Theory]
    [InlineData(0.5f, 1f, true)]  // both slower than a metre a second: the stack sleeps
    [InlineData(1.5f, 1f, false)] // the top box moves faster: neither is stopped
    [InlineData(0.5f, 0f, false)] // no speed is slower than nought
    public void Sleeping_with_what_it_touches_if_all_are_slow_leaves_a_group_with_a_fast_member_awake(float push, float limit, bool asleep)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody bottom = scene.Box("Bottom", new Vector3(0f, 0.5f, 0f));
        Rigidbody top = scene.Box("Top", new Vector3(0f, 1.5f, 0f));
        scene.Steps(5);
        top.Velocity = new Vector3(push, 0f, 0f);

        bool slept = bottom.SleepWithTouchingIfSlowerThan(limit);
        scene.Steps(1);

        Assert.Equal(asleep, slept);
        Assert.Equal(asleep, bottom.IsSleeping);
        Assert.Equal(asleep, top.IsSleeping);
    }

    [Fact]
    public void A_sleep_setting_that_is_not_a_number_is_refused_and_the_old_one_kept()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.SleepSpeed = 0.5f;
        box.SleepDelay = 0.25f;
        box.SleepSpeed = float.NaN;
        box.SleepDelay = float.PositiveInfinity;
        Assert.Equal((0.5f, 0.25f), (box.SleepSpeed, box.SleepDelay));
        Assert.Equal(2, scene.Engine.Captured.Lines.Count(l => l.Text.Contains("ignored the sleep", StringComparison.Ordinal)));
    }
}
