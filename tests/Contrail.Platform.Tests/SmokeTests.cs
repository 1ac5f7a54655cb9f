/*
 * Covers two basics of the scene runtime: the order in which a behaviour's callbacks run, and how
 * a child's world position follows its parent. Counter writes one word per callback into a list,
 * so a single comparison checks both which callbacks ran and their order. Each test makes its own
 * engine and disposes it at the end.
 */
using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStarted() => Calls.Add("started");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnFixedUpdate() => Calls.Add("fixed");
        protected internal override void OnLateUpdate() => Calls.Add("late");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void A_frame_runs_fixed_update_late_in_order()
    {
        using var engine = new Engine();
        var obj = new SceneObject(engine, "a");
        var c = obj.AddComponent<Counter>();
        engine.Frame(0.02f);
        Assert.Equal(new[] { "created", "enabled", "started", "fixed", "update", "late" }, c.Calls);
        engine.Destroy(obj);
        // The local still holds its reference, so this passes only because SceneObject's own
        // equality treats a destroyed object as null.
        Assert.True(obj == null);
        // The first six entries belong to the frame above. No frame runs after Destroy, so both
        // callbacks must come from that call itself.
        Assert.Equal(new[] { "disabled", "destroyed" }, c.Calls.Skip(6));
    }

    [Fact]
    public void World_position_follows_parent()
    {
        using var engine = new Engine();
        var parent = new SceneObject(engine, "p");
        var child = new SceneObject(engine, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Rotation = Platform.Maths.Rotations.Euler(0, 90, 0);
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The quarter turn about Y takes the child's offset (0, 0, 1) to (1, 0, 0), and the
        // parent's position adds 10, giving X = 11 and Z = 0.
        Vector3 p = child.Transform.Position;
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
    }
}
