/*
 * Builds small scenes in an Engine, steps them a known number of frames and reads the result back
 * from component state, the captured log, the overlay or the canvas draw list. Each test owns its
 * Engine and disposes it, and none relies on a scene left by another. The order inside a test
 * matters: parts are added first, frames are run so the components can take them up, and only then
 * is a change asked for and checked. Where a check comes straight after a call with no frame
 * between, it pins down that the effect is immediate.
 */
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The two animated panels and the frame-time label.</summary>
public class PanelWidgetTests
{
    /// <summary>
    /// The four rows are the full set of combinations of the two optional parts, so Menu has to
    /// work with both, with either and with neither.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AMenuOpensAndClosesWithWhateverPartsItHas(bool withAnimator, bool withGroup)
    {
        using var engine = new Engine();
        var panel = new SceneObject(engine, "Panel");
        Animator? anim = withAnimator ? panel.AddComponent<Animator>(a => a.Controller = PanelAnimations.Panel("On", PanelMotion.Pop)) : null;
        CanvasGroup? group = withGroup ? panel.AddComponent<CanvasGroup>() : null;
        Menu menu = panel.AddComponent<Menu>();
        engine.Run(1);

        menu.Close();
        engine.Run(1);
        // With a canvas group the closed panel stays active and merely stops taking input. Without
        // one it is deactivated, so the expected value is withGroup itself.
        Assert.Equal(withGroup, panel.ActiveSelf);
        if (anim is not null) Assert.False(anim.GetBool("On"));
        if (group is not null) Assert.False(group.Interactable || group.BlocksRaycasts);

        menu.Open();
        engine.Run(1);
        Assert.True(panel.ActiveSelf);
        if (anim is not null) Assert.True(anim.GetBool("On"));
        if (group is not null) Assert.True(group.Interactable && group.BlocksRaycasts);
        Assert.DoesNotContain(engine.Captured.Lines, l => l.Level == Contrail.Platform.Logging.LogLevel.Error);
    }

    [Fact]
    public void AMenu1TakesInputOnlyWhileItsAnimationIsInOpen()
    {
        using var engine = new Engine();
        var panel = new SceneObject(engine, "Loading");
        Animator anim = panel.AddComponent<Animator>(a => a.Controller = PanelAnimations.Panel("isOpen", PanelMotion.Pop, duration: 0.3f));
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        Menu1 menu = panel.AddComponent<Menu1>();
        engine.Run(2);
        Assert.False(group.Interactable || group.BlocksRaycasts);

        menu.isOpen = true;
        // Read before any frame runs: setting isOpen reaches the animator's parameter at once,
        // while the group's input flags wait for the animation.
        Assert.True(anim.GetBool("isOpen"));
        Assert.True(menu.isOpen);
        // Each frame's update reads the state the animation reached by the end of the frame before.
        string stateBefore = anim.GetCurrentStateName();
        // Guards against an empty success: if the animation never reached "Open", each comparison
        // in the loop would be false against false and still pass.
        bool sawOpen = false;
        for (int i = 0; i < 60; i++)
        {
            engine.Run(1);
            bool open = stateBefore == "Open";
            sawOpen |= open;
            Assert.Equal(open, group.Interactable);
            Assert.Equal(open, group.BlocksRaycasts);
            stateBefore = anim.GetCurrentStateName();
            // The close is asked for after frame 30's checks, which leaves frames 31 to 59, 29 in
            // all, to leave the open state again.
            if (i == 30) menu.isOpen = false;
        }
        Assert.True(sawOpen, "the panel never reached its open state");
        Assert.False(group.Interactable);
    }

    [Fact]
    public void AMenu1WithoutItsPartsSaysSoOnceAndStaysQuiet()
    {
        using var engine = new Engine();
        var panel = new SceneObject(engine, "Bare");
        Menu1 menu = panel.AddComponent<Menu1>();
        menu.isOpen = true;
        engine.Run(10);
        // With no animator to hold the flag, the value set above does not stick and isOpen reads
        // false. The ten frames give a repeated complaint every chance to show up, yet one line is
        // expected.
        Assert.False(menu.isOpen);
        Assert.Single(engine.Captured.Lines, l => l.Text.Contains("Menu1 on 'Bare'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFrameTimeLabelReadsASteady60FpsAtTheTopLeftOfA1080Screen()
    {
        using var engine = new Engine();
        Screen.Of(engine).Resize(1920, 1080);
        var fps = new SceneObject(engine, "FPS").AddComponent<FPSDisplay>();
        // The displayed time is smoothed, so it needs many frames to settle: with a tenth taken up
        // per frame, 0.9 to the power 300 leaves practically nothing of the starting error. 1/60 s
        // is 16.67 ms, shown as 16.7.
        engine.Run(300, 1f / 60f);
        Overlay overlay = Overlay.Of(engine);
        // Cleared first, so the single label found below comes from this Draw.
        overlay.Clear();
        OverlayLabel label = Assert.Single(overlay.Draw(engine));
        Assert.Equal("16.7 ms (60 fps)", label.Text);
        Assert.Equal(new Rect(0, 0, 1920, 21), label.ScreenRect);
        Assert.Equal(108, label.FontSize);
        Assert.Equal(TextAlignment.UpperLeft, label.Alignment);
        Assert.Equal(new Contrail.Platform.Mathematics.Color(1f, 1f, 1f, 1f), label.Color);

        // A sudden change is taken up a tenth at a time.
        float before = fps.DeltaTime;
        engine.Run(1, 0.1f);
        // Starting near 0.0167, one frame of 0.1 s gives about 0.0167 + 0.0833 * 0.1 = 0.025.
        Assert.Equal(before + (0.1f - before) * 0.1f, fps.DeltaTime, 5);
    }

    [Fact]
    public void AClosedPanelIsClosedAtOnceAndItsDrawingFadesOutInAFifthOfASecondOfRealTime()
    {
        using var engine = new Engine();
        var canvas = new SceneObject(engine, "Canvas").AddComponent<Canvas>();
        var backdrop = new SceneObject(engine, "PausePanel", canvas.Transform);
        backdrop.AddComponent<RectTransform>().StretchToParent();
        backdrop.AddComponent<Image>();
        var card = new SceneObject(engine, "Card", backdrop.Transform);
        card.AddComponent<RectTransform>().SetSize(400f, 200f);
        card.AddComponent<Image>();
        // The transition sits on the card, but the test switches off the backdrop above it, so
        // closing has to be noticed through the parent.
        card.AddComponent<PanelTransitions>();
        CanvasSystem canvases = CanvasSystem.Of(engine);
        var centre = new System.Numerics.Vector2(960f, 540f);
        engine.Time.TimeScale = 0f; // paused: the fade runs on real time
        engine.Run(2);
        Assert.Equal(2, canvases.BuildDrawList().Count);

        backdrop.SetActive(false);
        // No frame has run since SetActive, so these checks prove that state and hit testing
        // change immediately. Only the drawing lingers.
        Assert.False(backdrop.ActiveSelf);
        Assert.False(card.GetComponent<PanelTransitions>()!.IsActiveAndEnabled);
        Assert.Null(canvases.HitTest(centre));

        engine.Run(6); // 0.1 s: half-way
        IReadOnlyList<UIDrawItem> fading = canvases.BuildDrawList();
        Assert.Equal(2, fading.Count);
        Assert.InRange(fading[0].Color.A, 0.05f, 0.95f);
        Assert.Equal(1920f, fading[0].ScreenRect.Width, 3);
        // The card is caught in mid-shrink: the bounds are 353 and 399 against a full width of
        // 400. The backdrop above keeps its 1920, and the next check shows the card shrinking
        // about its centre.
        Assert.InRange(fading[1].ScreenRect.Width, 0.88f * 400f + 1f, 399f);
        Assert.Equal(centre.X, fading[1].ScreenRect.X + fading[1].ScreenRect.Width / 2f, 3);
        Assert.Null(canvases.HitTest(centre));

        // Thirteen frames have now passed since closing, about 0.217 s.
        engine.Run(7); // past 0.2 s
        Assert.Empty(canvases.BuildDrawList());
        Assert.False(canvases.IsDrawnWhileClosing(backdrop));

        // Opened again in the middle of a fade, the panel is drawn once, in full.
        backdrop.SetActive(true);
        engine.Run(30);
        backdrop.SetActive(false);
        // Three frames are 0.05 s, a quarter of the fade, so the panel is still being drawn as
        // closing when it is reopened.
        engine.Run(3);
        backdrop.SetActive(true);
        engine.Run(1);
        IReadOnlyList<UIDrawItem> reopened = canvases.BuildDrawList();
        // Two items, not four: a fading image left over from the close would add to the count.
        Assert.Equal(2, reopened.Count);
        Assert.Equal(1f, reopened[0].Color.A, 3);
        Assert.NotNull(canvases.HitTest(centre));
    }
}
