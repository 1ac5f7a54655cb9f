/*
 * Checks how scenes replace one another: directly, asynchronously, and when asked for from inside
 * a running frame. The tests start from an engine with two registered scenes, load the first, and
 * then watch what survives and which scene is active. Two small behaviours record what they see
 * while the engine calls them.
 */
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Core;

public class SceneLoadingTests
{
    private sealed class AuthoringProbe : Behaviour, IAuthoringStep
    {
        public bool RanInEditor, SawPlayingOnCreate;
        /// <summary>
        /// Stays false unless the step runs with the editor flag set and play not yet begun.
        /// </summary>
        public void RunWhileAuthoring() => RanInEditor = Engine.Authoring.InEditor && !Engine.Authoring.IsPlaying;
        protected internal override void OnCreated() => SawPlayingOnCreate = Engine.Authoring.IsPlaying;
    }

    /// <summary>
    /// Registers the builders without loading a scene, so a test has to load one first. The caller
    /// disposes the engine.
    /// </summary>
    private static Engine WithTwoScenes()
    {
        var engine = new Engine();
        engine.Scenes.Register(0, "Splash", e => new SceneObject(e, "logo"));
        engine.Scenes.Register(1, "Menu", e => new SceneObject(e, "menu").AddComponent<AuthoringProbe>());
        return engine;
    }

    [Fact]
    public void Loading_destroys_everything_not_kept_and_builds_the_next_scene()
    {
        using var engine = WithTwoScenes();
        engine.Scenes.Load("Splash");
        var music = new SceneObject(engine, "music");
        var musicChild = new SceneObject(engine, "track", music.Transform);
        // The child is the one marked, yet its parent must survive too, so keeping an object keeps
        // the hierarchy it belongs to.
        engine.KeepAcrossLoads(musicChild);
        SceneObject logo = engine.Find("logo")!;

        engine.Scenes.Load(1);

        // The local variable still holds a reference, so this is true only because a destroyed
        // object compares equal to null.
        Assert.True(logo == null);
        Assert.True(music != null && musicChild != null);
        Assert.Equal("Menu", engine.Scenes.ActiveName);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        var probe = engine.FindComponent<AuthoringProbe>()!;
        Assert.True(probe.RanInEditor);
        // One load has to show both states: not playing for the authoring step, playing by the
        // time OnCreated runs.
        Assert.True(probe.SawPlayingOnCreate);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_for_at_least_a_frame_then_completes()
    {
        using var engine = WithTwoScenes();
        engine.Scenes.Load(0);
        var progress = new List<float>();
        bool completed = false;
        SceneLoadOperation op = engine.Scenes.LoadAsync("Menu");
        // The handler is attached after the call returns, so a load that finished inside LoadAsync
        // would never reach it.
        op.Completed += _ => completed = true;
        // Progress is read before the frame advances it, and the limit of five frames stops a
        // stuck load from hanging the test.
        for (int i = 0; i < 5 && !op.IsDone; i++) { progress.Add(op.Progress); engine.Frame(0.02f); }

        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Contains(progress, p => p > 0f && p < 1f);
        Assert.Equal("Menu", engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_at_its_end_and_an_unknown_scene_is_an_error()
    {
        using var engine = WithTwoScenes();
        engine.Scenes.Load(0);
        var loader = new SceneObject(engine, "loader").AddComponent<LoadOnUpdate>();
        engine.Frame(0.02f);
        Assert.Equal("Splash", loader.SceneDuringFrame);
        Assert.Equal("Menu", engine.Scenes.ActiveName);

        // An unknown scene is reported through the result, not by an exception, and the active
        // scene stays.
        Assert.False(engine.Scenes.Load("Nowhere"));
        Assert.True(engine.Scenes.LoadAsync(7).Failed);
        Assert.Equal("Menu", engine.Scenes.ActiveName);
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public string? SceneDuringFrame;
        protected internal override void OnUpdate()
        {
            Engine.Scenes.Load("Menu");
            // Read straight after the request, this still gives the old name because the load
            // waits for the end of the frame.
            SceneDuringFrame = Engine.Scenes.ActiveName;
        }
    }
}
