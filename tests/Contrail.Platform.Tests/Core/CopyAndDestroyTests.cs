/*
 * Checks copying an object tree and the ways objects come to an end: inside a frame, after a
 * delay, or with their engine. The copy test fills a behaviour with references of several kinds
 * and compares them with those in the copy. The other tests rely on the overloaded comparison with
 * null, which reads a destroyed object as null while the variable still holds the reference. That
 * is why dead objects can still be passed to calls and have their recorded callbacks counted.
 */
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Core;

public class CopyAndDestroyTests
{
    /// <summary>
    /// One field for each kind of value the copier treats in its own way: references inside and
    /// outside the copied tree, an array mixing both, a list, a delegate and a plain number.
    /// </summary>
    private sealed class Wiring : Behaviour
    {
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Probe? InsideProbe;
        public SceneObject? Outside;
        public SceneObject[] Many = Array.Empty<SceneObject>();
        public List<int> Numbers = new();
        public Action? Callback;
        public int Value;
        public void Ping() => Value++;
    }

    [Fact]
    public void A_copy_points_inner_references_at_the_copies_and_keeps_outer_ones()
    {
        using var engine = new Engine();
        var outside = new SceneObject(engine, "outside");
        var root = new SceneObject(engine, "root");
        var inner = new SceneObject(engine, "inner", root.Transform);
        var probe = inner.AddComponent<Probe>();
        var wiring = root.AddComponent<Wiring>();
        wiring.Inside = inner;
        wiring.InsideTransform = inner.Transform;
        wiring.InsideProbe = probe;
        wiring.Outside = outside;
        wiring.Many = new[] { inner, outside };
        wiring.Numbers.Add(7);
        // The delegate is bound to this instance, so the copy needs one bound to itself; otherwise
        // calling it would change the original's Value.
        wiring.Callback = wiring.Ping;
        wiring.Value = 5;

        SceneObject copy = engine.Copy(root);
        var copied = copy.GetComponent<Wiring>()!;
        SceneObject copiedInner = copy.Transform.GetChild(0).Object;

        Assert.NotSame(wiring, copied);
        Assert.Equal(5, copied.Value);
        Assert.Same(copiedInner, copied.Inside);
        Assert.Same(copiedInner.Transform, copied.InsideTransform);
        Assert.Same(copiedInner.GetComponent<Probe>(), copied.InsideProbe);
        Assert.Same(outside, copied.Outside);
        // Array elements are remapped one by one: the inner object becomes its copy, the outer one
        // stays, and the order holds.
        Assert.Equal(new[] { copiedInner, outside }, copied.Many);
        Assert.NotSame(wiring.Numbers, copied.Numbers);
        copied.Numbers.Add(8);
        // The list itself was duplicated, so adding 8 to the copy leaves the original with its
        // single 7.
        Assert.Single(wiring.Numbers);
        copied.Callback!();
        // Calling the copied delegate raises the copy from 5 to 6 and leaves the original at 5.
        Assert.Equal(6, copied.Value);
        Assert.Equal(5, wiring.Value);
        Assert.Contains("created", copiedInner.GetComponent<Probe>()!.Calls);
    }

    [Fact]
    public void Destruction_inside_a_frame_takes_effect_at_its_end_and_twice_is_harmless()
    {
        using var engine = new Engine();
        var victim = new SceneObject(engine, "victim");
        var child = new SceneObject(engine, "child", victim.Transform);
        var probe = child.AddComponent<Probe>();
        var killer = new SceneObject(engine, "killer").AddComponent<DestroyOnUpdate>();
        killer.Target = victim;
        engine.Frame(0.02f);

        Assert.True(killer.SawAliveAfterDestroy);
        Assert.True(victim == null);
        Assert.True(child == null);
        // The probe sits on the child, so destroying the parent reached it, and two requests gave
        // one callback.
        Assert.Equal(1, probe.Count("destroyed"));
        // Destroying an object that is already gone, deferred or at once, does nothing, so the
        // count stays at one.
        engine.Destroy(victim);
        engine.DestroyNow(victim);
        Assert.Equal(1, probe.Count("destroyed"));
        Assert.DoesNotContain(victim, engine.Objects);
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public SceneObject? Target;
        public bool SawAliveAfterDestroy;
        protected internal override void OnUpdate()
        {
            // A plain reference test, unlike the overloaded != used below, so it is not affected
            // by whether the object has been destroyed.
            if (Target is null) return;
            Engine.Destroy(Target);
            Engine.Destroy(Target);
            // Read after both requests but in the same frame: the object still counts as alive, as
            // destruction waits for the frame's end.
            SawAliveAfterDestroy = Target != null;
            Target = null;
        }
    }

    [Fact]
    public void Once_its_engine_is_disposed_every_object_and_component_reads_as_none_without_callbacks()
    {
        var engine = new Engine();
        var root = new SceneObject(engine, "root");
        var kept = new SceneObject(engine, "kept");
        // Surviving scene loads does not protect an object from the disposal of its engine.
        engine.KeepAcrossLoads(kept);
        Probe probe = new SceneObject(engine, "child", root.Transform).AddComponent<Probe>();
        engine.Frame(0.02f);
        List<string> calls = probe.Calls;
        int before = calls.Count;

        engine.Dispose();

        Assert.True(root == null);
        Assert.True(kept == null);
        Assert.True(probe == null);
        // Goes through the conversion to bool, which must agree with the comparison to null.
        Assert.False(probe);
        // An unchanged count shows that disposal ran no disabled or destroyed callback.
        Assert.Equal(before, calls.Count);
    }

    [Fact]
    public void A_delayed_destruction_counts_scaled_seconds()
    {
        using var engine = new Engine();
        var o = new SceneObject(engine, "o");
        engine.Destroy(o, 1f);
        engine.Run(30, 0.02f); // 0.6 s
        Assert.True(o != null);
        engine.Time.TimeScale = 0f;
        engine.Run(100, 0.02f); // stopped time does not count
        Assert.True(o != null);
        engine.Time.TimeScale = 1f;
        // Adds 0.42 s to the 0.6 s already counted, 1.02 s in all. The extra frame past 1 s leaves
        // room for float rounding.
        engine.Run(21, 0.02f);
        Assert.True(o == null);
    }
}
