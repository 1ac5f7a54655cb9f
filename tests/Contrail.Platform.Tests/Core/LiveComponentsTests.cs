/*
 * Checks the engine's per-type set of live components: what belongs to it and which member counts
 * as first. Each test builds its own Engine and scene objects, then changes them by enabling,
 * activation, copying or destruction. The renderer and listener sets are fetched once and read
 * again after such changes, so the set itself has to follow them.
 */
using Contrail.Platform.Audio;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Core;

public sealed class LiveComponentsTests
{
    [Fact]
    public void Disabled_deactivated_destroyed_and_copied_components_leave_and_rejoin_the_live_set()
    {
        using var engine = new Engine();
        var parent = new SceneObject(engine, "rig");
        MeshRenderer[] renderers = new MeshRenderer[6];
        // Parts 0 to 2 hang under the rig and parts 3 to 5 are roots, so one call on the parent
        // reaches exactly half of them.
        for (int i = 0; i < renderers.Length; i++)
            renderers[i] = new SceneObject(engine, $"part {i}", i < 3 ? parent.Transform : null).AddComponent<MeshRenderer>();
        var live = LiveComponents<MeshRenderer>.Of(engine);
        Assert.Equal(6, live.All.Count);

        renderers[4].Enabled = false;          // switched off
        parent.SetActive(false);               // takes parts 0 to 2 with it
        engine.DestroyNow(renderers[5].Object); // gone for good
        // Six less one disabled, three under an inactive parent and one destroyed leaves part 3.
        Assert.Equal([renderers[3]], live.All);

        renderers[4].Enabled = true;
        parent.SetActive(true);
        Assert.Equal(5, live.All.Count);
        foreach (MeshRenderer r in renderers[..5]) Assert.Contains(r, live.All);
        Assert.DoesNotContain(renderers[5], live.All);

        // A copy joins on its own; the original stays in once.
        SceneObject copy = engine.Copy(renderers[3].Object);
        Assert.Equal(6, live.All.Count);
        Assert.Contains(copy.GetComponent<MeshRenderer>()!, live.All);
        Assert.Single(live.All, r => ReferenceEquals(r, renderers[3]));

        // Everything goes with the scene.
        engine.DestroyNow(parent);
        // Parts 0 to 2 went with the rig, but the roots and the copy need a call of their own.
        engine.DestroyNow(renderers[3].Object);
        engine.DestroyNow(renderers[4].Object);
        engine.DestroyNow(copy);
        Assert.Empty(live.All);
    }

    [Fact]
    public void The_first_live_listener_and_light_are_the_earliest_made_and_a_disabled_one_is_skipped()
    {
        using var engine = new Engine();
        var early = new SceneObject(engine, "early camera").AddComponent<AudioListener>();
        var late = new SceneObject(engine, "late camera").AddComponent<AudioListener>();
        var sun = new SceneObject(engine, "sun").AddComponent<Light>();
        var listeners = LiveComponents<AudioListener>.Of(engine);
        Assert.Same(early, listeners.First);

        early.Enabled = false;
        Assert.Same(late, listeners.First);
        early.Enabled = true;
        // Re-enabling puts the early listener back in front, so the order follows creation and not
        // the moment of enabling.
        Assert.Same(early, listeners.First);

        Assert.Same(sun, LiveComponents<Light>.Of(engine).First);
        engine.DestroyNow(sun);
        Assert.Null(LiveComponents<Light>.Of(engine).First);
    }
}
