/*
 * Checks what happens when code run by the engine throws, under its two policies. With Throw, the
 * exception is logged and leaves the frame wrapped in a BehaviourException that names the
 * component and object. With LogOnce, the loop continues, the first occurrence of a fault is
 * logged and later ones are only counted. Those counts are written out when a scene is replaced or
 * the engine is disposed, so tests compare log lines before and after these points.
 */
using Contrail.Platform.Logging;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;
using Contrail.Platform.Tests.UI;

namespace Contrail.Platform.Tests.Core;

/// <summary>A throwing behaviour fails the test that ran it; in the game it is logged once and then counted.</summary>
public class BehaviourExceptionTests
{
    /// <summary>
    /// Throws a different exception type from each of two phases, so one behaviour produces two
    /// separate faults per frame.
    /// </summary>
    private sealed class LateThrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
        protected internal override void OnLateUpdate() => throw new ArgumentException("late boom");
    }

    /// <summary>
    /// Counts error lines only. The summary of repeats is not logged at that level, so it does not
    /// raise this number.
    /// </summary>
    private static int Errors(Engine engine) => engine.Captured.Lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void In_a_test_the_first_exception_of_a_behaviour_comes_out_of_the_frame_that_ran_it()
    {
        using var engine = new Engine();
        // An engine built without options uses the Throw policy, so a test cannot pass over a
        // broken behaviour unnoticed.
        Assert.Equal(BehaviourExceptionPolicy.Throw, engine.BehaviourExceptions);
        var bad = new SceneObject(engine, "Broken Tower").AddComponent<Probe>();
        // A clean frame first shows that the exception below comes from the flag set next, not
        // from start-up.
        engine.Frame(0.02f);
        bad.ThrowOnUpdate = true;

        var thrown = Assert.Throws<BehaviourException>(() => engine.Frame(0.02f));
        Assert.Equal("Probe on 'Broken Tower'", thrown.FaultSource);
        // The original exception is kept as the inner one, with its type and message intact.
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(thrown.InnerException).Message);
        LogLine logged = Assert.Single(engine.Captured.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("InvalidOperationException in Probe on 'Broken Tower': boom", logged.Text, StringComparison.Ordinal);
        // The logged text includes the stack, so the name of the throwing method can be found in
        // it.
        Assert.Contains(nameof(Probe.OnUpdate), logged.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_listener_that_throws_inside_the_event_system_comes_out_once_unwrapped()
    {
        using var ui = new UIFixture();
        var button = ui.Widget("Play", 0, 0, 100, 100).Object.AddComponent<Button>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("no scene"));

        var thrown = Assert.Throws<BehaviourException>(() => ui.Click(ui.ScreenOf(0, 0)));
        // The inner exception is the listener's own, not a second BehaviourException, although it
        // passed through the event system on its way out. It is also logged just once.
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
        Assert.Contains("'Play'", thrown.FaultSource, StringComparison.Ordinal);
        Assert.Equal(1, Errors(ui.Engine));
    }

    [Fact]
    public void In_the_game_each_fault_is_logged_once_counted_and_the_count_reported_at_scene_unload()
    {
        using var engine = new Engine(new EngineOptions { BehaviourExceptions = BehaviourExceptionPolicy.LogOnce });
        engine.Scenes.Register(0, "First", e => new SceneObject(e, "Broken Tower").AddComponent<LateThrower>());
        engine.Scenes.Register(1, "Second", e => new SceneObject(e, "Quiet"));
        engine.Scenes.Load("First");
        var good = new SceneObject(engine, "good").AddComponent<Probe>();

        engine.Run(10, 0.02f);

        // Two faults in two places of one behaviour: each logged once, with its object and stack; the loop went on.
        Assert.Equal(2, Errors(engine));
        Assert.Single(engine.Captured.Lines, l => l.Text.StartsWith("InvalidOperationException in LateThrower on 'Broken Tower': boom", StringComparison.Ordinal) && l.Text.Contains(" at ", StringComparison.Ordinal));
        Assert.Single(engine.Captured.Lines, l => l.Text.StartsWith("ArgumentException in LateThrower on 'Broken Tower': late boom", StringComparison.Ordinal));
        // The healthy behaviour got its late update in all ten frames, although another threw in
        // both phases.
        Assert.Equal(10, good.Count("late"));
        // Ten frames with two throws each make 20; two were logged, which leaves 18 repeats, nine
        // per fault.
        Assert.Equal(18, engine.UnreportedExceptionRepeats);

        engine.Scenes.Load("Second");
        // The reports are checked after a frame has run on the new scene; writing them resets the
        // pending count to zero.
        engine.Frame(0.02f);
        Assert.True(engine.Captured.Contains("InvalidOperationException in LateThrower on 'Broken Tower' was thrown 9 more times after it was logged."));
        Assert.True(engine.Captured.Contains("ArgumentException in LateThrower on 'Broken Tower' was thrown 9 more times after it was logged."));
        Assert.Equal(0, engine.UnreportedExceptionRepeats);
    }

    [Fact]
    public void Repeats_still_unreported_are_written_when_the_engine_is_disposed()
    {
        // Disposed by hand, not by a using declaration, because disposal is the step under test
        // and the log is read after it.
        var engine = new Engine(new EngineOptions { BehaviourExceptions = BehaviourExceptionPolicy.LogOnce });
        new SceneObject(engine, "Radio").AddComponent<Probe>().ThrowOnUpdate = true;
        engine.Run(2, 0.02f);
        // Taken before disposal so that the lines written during it can still be read.
        CapturedLog log = engine.Captured;
        engine.Dispose();
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Error));
        // Two frames give one logged fault and one repeat, which has its own wording, "once more",
        // in place of a number.
        Assert.True(log.Contains("InvalidOperationException in Probe on 'Radio' was thrown once more after it was logged."));
    }
}
