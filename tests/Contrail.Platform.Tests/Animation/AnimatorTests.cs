/*
 * Drives Animator components by hand-stepped frames and checks the state they report and the
 * values they write to their objects. A helper builds an engine with a two-state panel, whose bool
 * parameter moves it between Closed and Open; other tests assemble controllers from states,
 * conditions and clips. Parameters are set between frames and take effect when the next frame
 * runs. Expected values therefore depend on counting frames: one to fire a transition, then enough
 * steps to cover its duration.
 */
using System.Numerics;
using Contrail.Platform.Animation;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Seconds per frame. The panel transition lasts 0.2 s, so it spans four of these steps after
    /// the frame that fires it.
    /// </summary>
    private const float Step = 0.05f;

    /// <summary>
    /// Builds a panel under a canvas, with the RectTransform and CanvasGroup that the slide and pop
    /// motions write to. The first vector is the open position and the second the closed one, 1000
    /// units lower. The caller owns the returned engine and must dispose it.
    /// </summary>
    private static (Engine engine, Animator animator, RectTransform rect) Panel(PanelMotion motion, string parameter = "isOpen")
    {
        var engine = new Engine();
        var canvas = new SceneObject(engine, "Canvas").AddComponent<Canvas>();
        var panel = new SceneObject(engine, "panel", canvas.Transform);
        var rect = panel.AddComponent<RectTransform>();
        panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<Animator>();
        animator.Controller = PanelAnimations.Panel(parameter, motion, new Vector2(0, 0), new Vector2(0, -1000), duration: 0.2f);
        return (engine, animator, rect);
    }

    [Fact]
    public void A_panel_reports_its_source_state_until_the_transition_ends()
    {
        var (engine, animator, rect) = Panel(PanelMotion.Slide);
        using var _ = engine;
        // One frame with the parameter still false applies the closed pose, which puts the panel
        // at -1000.
        engine.Frame(Step);
        Assert.Equal("Closed", animator.GetCurrentStateName(0));
        Assert.Equal(-1000f, rect.AnchoredPosition.Y);

        animator.SetBool("isOpen", true);
        engine.Frame(Step);
        engine.Frame(Step);
        // The first frame fired the transition and the second moved it 0.05 s of 0.2 s, so the
        // position lies strictly between both ends while the reported state is still the source.
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Closed", animator.GetCurrentStateName(0));
        Assert.InRange(rect.AnchoredPosition.Y, -999f, -1f);

        // Four more steps bring the transition to 0.25 s, past its 0.2 s length, so the state name
        // changes and the position lands exactly on 0.
        engine.Run(4, Step);
        Assert.Equal("Open", animator.GetCurrentStateName(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(0f, rect.AnchoredPosition.Y);

        animator.SetBool("isOpen", false);
        engine.Frame(Step);
        Assert.Equal("Open", animator.GetCurrentStateName(0));
        // Closing follows the same count: one frame to fire, then five steps, or 0.25 s, to
        // finish.
        engine.Run(5, Step);
        Assert.Equal("Closed", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void A_popping_panel_blends_scale_and_alpha_through_the_transition()
    {
        var (engine, animator, rect) = Panel(PanelMotion.Pop, "On");
        using var _ = engine;
        engine.Frame(Step);
        Assert.Equal(0f, rect.Transform.LocalScale.X);
        Assert.Equal(0f, rect.Object.GetComponent<CanvasGroup>()!.Alpha);

        animator.SetBool("On", true);
        engine.Frame(Step); // fires the transition
        engine.Frame(Step); // a quarter of the way through
        engine.Frame(Step); // half way
        // Two steps after firing is 0.1 s of 0.2 s, so scale and alpha are both halfway from 0 to
        // 1. Three decimals of tolerance absorb float rounding.
        Assert.Equal(0.5f, rect.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, rect.Object.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(true, false, "B")]
    [InlineData(true, true, "A")]
    [InlineData(false, false, "A")]
    public void A_transition_fires_only_when_every_condition_holds(bool p, bool q, string expected)
    {
        using var engine = new Engine();
        var c = new AnimatorController().AddParameter("p").AddParameter("q");
        AnimatorState a = c.AddState("A"), b = c.AddState("B");
        // Conditions chained on one transition are combined with AND: p must be true and q false.
        // With p and q both true the second condition fails and the state stays A. Zero duration
        // lets the single frame below complete the change.
        c.AddTransition(a, b).When("p", true).When("q", false).Duration = 0f;
        var animator = new SceneObject(engine, "x").AddComponent<Animator>();
        animator.Controller = c;
        animator.SetBool("p", p);
        animator.SetBool("q", q);
        engine.Frame(Step);
        Assert.Equal(expected, animator.GetCurrentStateName());
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_and_activation_tracks_switch_objects()
    {
        using var engine = new Engine();
        var root = new SceneObject(engine, "root");
        var hint = new SceneObject(engine, "hint", root.Transform);
        // Both keys hold 1, so the clip keeps the object active; the last key, at 0.5 s, gives the
        // clip its length. The path "hint" is resolved from the object that carries the animator.
        var intro = new AnimationClip("intro").Add("hint", AnimatedProperty.Active, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 1)));
        var done = new AnimationClip("done").Set("hint", AnimatedProperty.Active, 0);
        var c = new AnimatorController();
        AnimatorState s1 = c.AddState("Intro", intro), s2 = c.AddState("Done", done);
        AnimatorTransition after = c.AddTransition(s1, s2);
        // Exit time is counted in clip lengths, so 1 means the end of the 0.5 s clip. With no
        // condition added, this alone decides when the transition fires.
        after.ExitTime = 1f;
        after.Duration = 0f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        // Switched off by hand so that the later check proves the Intro clip turned it on again.
        hint.SetActive(false);

        // Five steps reach 0.25 s, half of the clip; the six that follow reach 0.55 s, just past
        // its end.
        engine.Run(5, 0.05f);
        Assert.Equal("Intro", animator.GetCurrentStateName());
        Assert.True(hint.ActiveSelf);
        engine.Run(6, 0.05f);
        Assert.Equal("Done", animator.GetCurrentStateName());
        Assert.False(hint.ActiveSelf);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, "Closed")]
    [InlineData(AnimatorUpdateMode.UnscaledTime, "Open")]
    public void Only_animators_on_real_time_run_while_the_game_is_paused(AnimatorUpdateMode mode, string expected)
    {
        var (engine, animator, _) = Panel(PanelMotion.Pop);
        using var _ = engine;
        animator.UpdateMode = mode;
        engine.Time.TimeScale = 0f;
        animator.SetBool("isOpen", true);
        // Ten steps are 0.5 s of real time, well over the 0.2 s transition, but 0 s of scaled
        // time. The Normal animator therefore cannot finish opening.
        engine.Run(10, Step);
        Assert.Equal(expected, animator.GetCurrentStateName());
    }

    [Fact]
    public void A_pulse_loops_and_an_unknown_parameter_is_a_warning()
    {
        using var engine = new Engine();
        var obj = new SceneObject(engine, "hand");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = PanelAnimations.Looping(PanelAnimations.Pulse(period: 0.8f));
        engine.Run(8, 0.05f);
        // Eight steps are 0.4 s, half of the 0.8 s period, where the pulse peaks at 1.15. Eight
        // more complete the loop and bring the scale back to 1.
        Assert.Equal(1.15f, obj.Transform.LocalScale.X, 3);
        engine.Run(8, 0.05f);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);

        animator.SetBool("nope", true);
        // Setting an undeclared parameter does not create it: reading it back still gives false.
        Assert.False(animator.GetBool("nope"));
        Assert.True(engine.Captured.ContainsWarning("no parameter 'nope'"));
    }
}
