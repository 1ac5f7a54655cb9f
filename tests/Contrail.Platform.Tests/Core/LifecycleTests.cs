/*
 * Pins down when behaviours receive their callbacks and how components and objects are looked up.
 * Tests attach Probe behaviours, which record the name of each callback, then step frames of 0.02
 * s and compare the recorded calls or their counts. Creation and enabling come first, start
 * follows once before the first fixed update, and then fixed, update and late phases repeat.
 * Activity decides what takes part: inactive objects receive no callbacks and are skipped by the
 * default searches.
 */
using Contrail.Platform.Logging;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_new_behaviour_is_created_enabled_and_started_before_its_first_fixed_update_and_update()
    {
        using var engine = new Engine();
        var probe = new SceneObject(engine, "a").AddComponent<Probe>();
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        // Each 0.02 s frame holds exactly one fixed step here, so the second frame adds fixed,
        // update and late and nothing else.
        Assert.Equal(new[] { "created", "enabled", "started", "fixed", "update", "late", "fixed", "update", "late" }, probe.Calls);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_get_nothing_and_start_only_once()
    {
        using var engine = new Engine();
        var parent = new SceneObject(engine, "parent");
        var child = new SceneObject(engine, "child", parent.Transform);
        // Deactivated before the probe is added, so even the created callback is held back until
        // the parent becomes active.
        parent.SetActive(false);
        var probe = child.AddComponent<Probe>();
        engine.Run(3, 0.02f);
        Assert.Empty(probe.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        engine.Frame(0.02f);
        probe.Enabled = false;
        engine.Frame(0.02f);
        probe.Enabled = true;
        engine.Frame(0.02f);

        Assert.Equal(1, probe.Count("created"));
        Assert.Equal(1, probe.Count("started"));
        // Enabled twice, by activating the parent and by switching the behaviour back on; created
        // and started do not repeat.
        Assert.Equal(2, probe.Count("enabled"));
        Assert.Equal(1, probe.Count("disabled"));
        // Three frames ran after activation, but the behaviour was disabled during the middle one.
        Assert.Equal(2, probe.Count("update"));
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_with_its_object_and_the_loop_goes_on()
    {
        // LogOnce is needed here because the default policy would throw out of the first frame.
        using var engine = new Engine(new EngineOptions { BehaviourExceptions = BehaviourExceptionPolicy.LogOnce });
        var bad = new SceneObject(engine, "Broken Tower").AddComponent<Probe>();
        bad.ThrowOnUpdate = true;
        var good = new SceneObject(engine, "good").AddComponent<Probe>();
        engine.Run(2, 0.02f);
        Assert.Equal(2, good.Count("late"));
        // A throw in update does not cost the faulty behaviour its late update in the same frame.
        Assert.Equal(2, bad.Count("late"));
        Assert.Contains(engine.Captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Broken Tower'") && l.Text.Contains("boom"));
    }

    [Fact]
    public void Behaviours_run_in_the_order_they_went_live_in_every_phase()
    {
        using var engine = new Engine();
        // The journal is static and shared by all probes, which is how the order between objects
        // becomes visible. It is set back to null in the finally block so that later probes do not
        // write to it.
        Probe.Journal = new List<string>();
        try
        {
            new SceneObject(engine, "first").AddComponent<Probe>();
            new SceneObject(engine, "second").AddComponent<Probe>();
            engine.Frame(0.02f);
            // Creating and enabling are completed per object, but from start onwards a phase runs
            // for both objects before the next begins.
            Assert.Equal(new[]
            {
                "first.created", "first.enabled", "second.created", "second.enabled",
                "first.started", "second.started", "first.fixed", "second.fixed",
                "first.update", "second.update", "first.late", "second.late",
            }, Probe.Journal);
        }
        finally { Probe.Journal = null; }
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_its_parents_and_its_root()
    {
        using var engine = new Engine();
        var root = new SceneObject(engine, "root");
        var mid = new SceneObject(engine, "mid", root.Transform);
        var leaf = new SceneObject(engine, "leaf", mid.Transform);
        var atRoot = root.AddComponent<Probe>();
        var atLeaf = leaf.AddComponent<Probe>();

        Assert.Same(atRoot, root.GetComponent<Probe>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Probe>());
        Assert.Same(atRoot, mid.GetComponentInParent<Probe>());
        // The search upwards begins at the object itself, so the leaf finds its own probe before
        // the root's.
        Assert.Same(atLeaf, leaf.GetComponentInParent<Probe>());
        Assert.Same(atRoot, leaf.GetComponentInRoot<Probe>());
        // The search downwards also includes its starting object: one probe on the root and one on
        // the leaf.
        Assert.Equal(2, root.GetComponentsInChildren<Probe>().Count);

        leaf.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Probe>(includeInactive: true));

        // Requested outside a frame, so it takes effect at once and the lookup below finds nothing
        // without a frame being run.
        engine.Destroy(atRoot);
        Assert.Null(root.GetComponent<Probe>());
        Assert.True(atRoot == null);
    }

    [Fact]
    public void Objects_are_found_by_tag_and_name_only_while_active()
    {
        using var engine = new Engine();
        var a = new SceneObject(engine, "a") { Tag = "Enemy" };
        var b = new SceneObject(engine, "b") { Tag = "Enemy" };
        // Both objects share the tag, so b is missing from the results purely because it is
        // inactive; looking it up by name fails for the same reason.
        b.SetActive(false);
        Assert.Equal(new[] { a }, engine.FindAllWithTag("Enemy"));
        Assert.Same(a, engine.FindWithTag("Enemy"));
        Assert.Null(engine.Find("b"));
    }
}
