/*
 * Exercises buttons, sliders, simulated pointer events, object copying, the canvas draw list and
 * overlay labels against a real engine. Tests build their widgets through UIFixture, whose Press,
 * Release and MoveTo each run one engine frame, so the effect of an input can be asserted straight
 * after the call. Positions go through ScreenOf, which turns canvas units from the centre into
 * pixels. Each test disposes its own fixture, so no engine is carried from one test to the next.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_button_calls_its_listeners_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        // LogOnce is passed explicitly because the test needs the listener's exception to end up
        // in the captured log instead of ending the frame.
        using var ui = new UIFixture(exceptions: BehaviourExceptionPolicy.LogOnce);
        var button = ui.Widget("b", 0, 0, 100, 100).Object.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("third"));

        ui.Click(ui.ScreenOf(0, 0));
        Assert.Equal(new[] { "first", "third" }, calls);
        Assert.Contains(ui.Engine.Captured.Lines, l => l.Text.Contains("boom", StringComparison.Ordinal));

        // The button reaches 50 units from its centre, so a release at 500 is well outside it and
        // the count stays at the two calls from the first click.
        ui.Press(ui.ScreenOf(0, 0));
        ui.Release(ui.ScreenOf(500, 0)); // released off the button: no click
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_button_tints_its_image_by_state()
    {
        using var ui = new UIFixture();
        RectTransform rt = ui.Widget("b", 0, 0, 100, 100);
        var button = rt.Object.AddComponent<Button>();
        ui.Engine.Frame(0.016f);
        ColorBlock c = button.Colors;
        Image image = rt.Object.GetComponent<Image>()!;

        Assert.Equal(c.Normal, image.TintedColor);
        ui.MoveTo(ui.ScreenOf(0, 0));
        Assert.Equal(c.Highlighted, image.TintedColor);
        ui.Press(ui.ScreenOf(0, 0));
        Assert.Equal(c.Pressed, image.TintedColor);
        ui.Release(ui.ScreenOf(0, 0));
        // The pointer still rests on the button and no frame runs before the assertion, so the
        // disabled tint must win over the highlight and apply as soon as the property is set.
        button.Interactable = false;
        Assert.Equal(c.Disabled, image.TintedColor);
    }

    [Fact]
    public void A_slider_follows_press_and_drag_and_tells_its_listeners()
    {
        using var ui = new UIFixture();
        RectTransform rt = ui.Widget("throttle", 0, 0, 400, 40);
        var slider = rt.Object.AddComponent<Slider>();
        var fill = new SceneObject(ui.Engine, "fill", rt.Transform).AddComponent<RectTransform>();
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The 400 unit slider spans -200 to 200, so -100 gives (-100 + 200) / 400 = 0.25 and 100
        // gives 0.75. With no release in between, the later presses act as drags of the held
        // button.
        ui.Press(ui.ScreenOf(-100, 0));   // a quarter along
        ui.Press(ui.ScreenOf(100, 0));    // three quarters
        ui.Press(ui.ScreenOf(900, 300));  // far past the end, still held: clamped
        ui.Release(ui.ScreenOf(900, 300));

        // The last point would give 2.75 and is clamped to 1. The release at the same point adds
        // no fourth value.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values);
        Assert.Equal(Vector2.One, fill.AnchorMax);

        // Moves the value and the fill without calling listeners, so the list must still hold
        // three entries at the end.
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = 0.5f; // no change, no call
        // NaN is ignored: the value and the fill's right anchor both stay at 0.5.
        slider.Value = float.NaN;
        Assert.Equal(3, values.Count);
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(0.5f, fill.AnchorMax.X);
    }

    [Fact]
    public void Keyboard_driven_presses_reach_widgets_through_the_same_rules()
    {
        using var ui = new UIFixture();
        RectTransform stickRect = ui.Widget("stick", 0, 0, 200, 200);
        var stick = stickRect.Object.AddComponent<PointerProbe>();
        RectTransform buttonRect = ui.Widget("button", 400, 0, 100, 100);
        var button = buttonRect.Object.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        EventSystem events = EventSystem.Of(ui.Engine);

        events.SimulatePress(stickRect);
        // The stick's lower edge is at -100, so this drag ends outside the widget and must still
        // be delivered to it.
        events.SimulateDrag(stickRect, new Vector2(0, -150));
        events.SimulateRelease(stickRect);
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, stick.Events);
        // The probe records screen positions, so the point is converted back to the stick's own
        // space to compare it with the -150 offset.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(stickRect, stick.DragPositions[0], null, out Vector2 local));
        Assert.Equal(-150f, local.Y, 3);

        events.SimulateClick(buttonRect);
        // The second click meets a disabled button, so only the first one counts.
        button.Interactable = false;
        events.SimulateClick(buttonRect);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners_bound_to_the_copy()
    {
        using var ui = new UIFixture();
        RectTransform rt = ui.Widget("b", 0, 0, 100, 100);
        var counter = rt.Object.AddComponent<ClickCounter>();
        var button = rt.Object.AddComponent<Button>();
        // The listener is a method of a component on the object being copied, so the copy has to
        // call its own ClickCounter.
        button.OnClick.AddListener(counter.Count);

        SceneObject copy = ui.Engine.Copy(rt.Object, ui.Canvas.Transform);
        var copyButton = copy.GetComponent<Button>()!;
        // An extra listener on the copy shows that the lists are separate: the original must still
        // report one.
        copyButton.OnClick.AddListener(() => { });
        copyButton.OnClick.Invoke();

        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
    }

    /// <summary>
    /// Counts per instance, which shows whether the original or the copy received the call.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void The_draw_list_paints_visible_graphics_in_order_with_group_alpha()
    {
        // At this size the canvas scale is 0.5, so canvas lengths and font sizes come out halved
        // in the draw list.
        using var ui = new UIFixture(960, 540);
        var panel = new SceneObject(ui.Engine, "panel", ui.Canvas.Transform);
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform bg = ui.Widget("bg", 0, 0, 200, 100, panel.Transform);
        bg.Object.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
        var label = new SceneObject(ui.Engine, "label", bg.Transform);
        label.AddComponent<RectTransform>().StretchToParent();
        var text = label.AddComponent<Text>();
        text.Content = "Level 1";
        text.FontSize = 40;
        ui.Widget("hidden", 0, 0, 10, 10).Object.SetActive(false);

        IReadOnlyList<UIDrawItem> items = CanvasSystem.Of(ui.Engine).BuildDrawList();

        // Only the background image and its label are listed: the panel has no graphic of its own
        // and the hidden widget is inactive.
        Assert.Equal(2, items.Count);
        Assert.Equal(UIDrawKind.Image, items[0].Kind);
        // The image's alpha 0.8 times the group's 0.5 gives 0.4.
        Assert.Equal(0.4f, items[0].Color.A, 4);
        // The 200 by 100 widget becomes 100 by 50 pixels around the screen centre (480, 270), so
        // its corner is at (430, 245).
        Assert.Equal(new Rect(430, 245, 100, 50), items[0].ScreenRect);
        Assert.Equal("Level 1", items[1].Text);
        Assert.Equal(20f, items[1].FontSize, 3);
        Assert.Equal(items[0].ScreenRect, items[1].ScreenRect);
    }

    [Fact]
    public void Overlay_labels_are_recorded_while_overlays_draw()
    {
        using var ui = new UIFixture();
        new SceneObject(ui.Engine, "fps").AddComponent<LabelDrawer>();
        IReadOnlyList<OverlayLabel> labels = Overlay.Of(ui.Engine).Draw(ui.Engine);
        OverlayLabel only = Assert.Single(labels);
        Assert.Equal("16.7 ms", only.Text);
        // The font size is recorded as requested, although the label's rectangle is only 21 high.
        Assert.Equal(108, only.FontSize);
        Assert.Single(Overlay.Of(ui.Engine).Draw(ui.Engine)); // each pass starts afresh
    }

    /// <summary>
    /// Issues its label from OnOverlay, so a label in the result shows that the overlay pass called
    /// the behaviour.
    /// </summary>
    private sealed class LabelDrawer : Behaviour
    {
        protected internal override void OnOverlay() =>
            Overlay.Label(new Rect(0, 0, 1920, 21), "16.7 ms", new TextStyle { FontSize = 108, TextColor = Color.White });
    }
}
