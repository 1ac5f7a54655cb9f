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
        Assert.True(anim.GetBool("isOpen"));
        Assert.True(menu.isOpen);
        // Each frame's update reads the state the animation reached by the end of the frame before.
        string stateBefore = anim.GetCurrentStateName();
        bool sawOpen = false;
        for (int i = 0; i < 60; i++)
        {
            engine.Run(1);
            bool open = stateBefore == "Open";
            sawOpen |= open;
            Assert.Equal(open, group.Interactable);
            Assert.Equal(open, group.BlocksRaycasts);
            stateBefore = anim.GetCurrentStateName();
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
        Assert.False(menu.isOpen);
        Assert.Single(engine.Captured.Lines, l => l.Text.Contains("Menu1 on 'Bare'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFrameTimeLabelReadsASteady60FpsAtTheTopLeftOfA1080Screen()
    {
        using var engine = new Engine();
        Screen.Of(engine).Resize(1920, 1080);
        var fps = new SceneObject(engine, "FPS").AddComponent<FPSDisplay>();
        engine.Run(300, 1f / 60f);
        Overlay overlay = Overlay.Of(engine);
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
        Assert.Equal(before + (0.1f - before) * 0.1f, fps.DeltaTime, 5);
    }
}
