/*
 * Checks which widget gets a pointer event and where a screen point falls inside a widget. Most
 * tests place widgets by canvas units from the centre, turn such a point into screen pixels with
 * ScreenOf, send presses through the fixture and read the event names a PointerProbe recorded. The
 * geometry tests skip the events and compare converted points and rectangles with values worked
 * out by hand. The last test drives the event system directly and measures its allocations.
 */
using System.Numerics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.UI;

public class EventRoutingTests
{
    [Fact]
    public void The_topmost_widget_under_the_pointer_takes_the_press()
    {
        using var ui = new UIFixture();
        var back = ui.Widget("back", 0, 0, 400, 400).Object.AddComponent<PointerProbe>();
        var front = ui.Widget("front", 0, 0, 100, 100).Object.AddComponent<PointerProbe>();

        ui.Click(ui.ScreenOf(0, 0));
        Assert.Equal(new[] { "down", "up", "click" }, front.Events);
        Assert.Empty(back.Events);

        // At 150 the point is past the front widget's half width of 50 but within the 200 of the
        // back one.
        ui.Click(ui.ScreenOf(150, 0)); // outside the front one
        Assert.Equal(new[] { "down", "up", "click" }, back.Events);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_covers_one_made_later()
    {
        using var ui = new UIFixture();
        // The other canvas keeps its default order and is made later, so creation order alone
        // would put it in front.
        ui.Canvas.SortOrder = 5;
        var top = ui.Widget("top", 0, 0, 100, 100).Object.AddComponent<PointerProbe>();
        var lowerCanvas = new SceneObject(ui.Engine, "Lower").AddComponent<Canvas>();
        var below = ui.Widget("below", 0, 0, 100, 100, lowerCanvas.Transform).Object.AddComponent<PointerProbe>();

        ui.Click(ui.ScreenOf(0, 0));
        Assert.Contains("click", top.Events);
        Assert.Empty(below.Events);
    }

    public enum Blocker { InactiveObject, DisabledHandler, NotInteractableGroup, GroupLetsPointerThrough, NotInteractableButton }

    /// <summary>
    /// The flag tells two outcomes apart. An inactive object or a group that does not block
    /// raycasts is no target at all, so the press falls through to the widget behind. A disabled or
    /// non-interactable widget is still hit: it ignores the press but keeps it from going further.
    /// </summary>
    [Theory]
    [InlineData(Blocker.InactiveObject, true)]
    [InlineData(Blocker.DisabledHandler, false)]
    [InlineData(Blocker.NotInteractableGroup, false)]
    [InlineData(Blocker.GroupLetsPointerThrough, true)]
    [InlineData(Blocker.NotInteractableButton, false)]
    public void A_widget_that_cannot_take_input_gets_nothing(Blocker blocker, bool pressReachesWidgetBehind)
    {
        using var ui = new UIFixture();
        var behind = ui.Widget("behind", 0, 0, 400, 400).Object.AddComponent<PointerProbe>();
        var panel = new SceneObject(ui.Engine, "panel", ui.Canvas.Transform);
        // The panel gets no image, only a rectangle filling the canvas. The group cases add their
        // CanvasGroup here, so they test a setting that reaches the widget from its parent.
        panel.AddComponent<RectTransform>().StretchToParent();
        RectTransform w = ui.Widget("widget", 0, 0, 100, 100, panel.Transform);
        var probe = w.Object.AddComponent<PointerProbe>();
        var button = w.Object.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        switch (blocker)
        {
            case Blocker.InactiveObject: w.Object.SetActive(false); break;
            case Blocker.DisabledHandler: probe.Enabled = false; button.Enabled = false; break;
            case Blocker.NotInteractableGroup: panel.AddComponent<CanvasGroup>().Interactable = false; break;
            case Blocker.GroupLetsPointerThrough: panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Interactable belongs to the button only, so the probe on the same object is switched
            // off separately; otherwise it could record the press on its own account.
            case Blocker.NotInteractableButton: button.Interactable = false; probe.Enabled = false; break;
        }

        ui.Click(ui.ScreenOf(0, 0));
        Assert.Empty(probe.Events);
        Assert.Equal(0, clicks);
        Assert.Equal(pressReachesWidgetBehind, behind.Events.Contains("click"));
    }

    [Fact]
    public void Drags_stay_with_the_pressed_widget_after_the_pointer_leaves_it()
    {
        using var ui = new UIFixture();
        var stick = ui.Widget("stick", 0, 0, 100, 100).Object.AddComponent<PointerProbe>();
        var other = ui.Widget("other", 300, 0, 100, 100).Object.AddComponent<PointerProbe>();

        ui.Press(ui.ScreenOf(0, 0));
        ui.Press(ui.ScreenOf(150, 0));
        ui.Press(ui.ScreenOf(300, 0)); // over the other widget, still held
        ui.Release(ui.ScreenOf(300, 0));

        // The press at 0 gives "down", the move to 150 gives "begin" and "drag", the move to 300
        // gives the second "drag", and the release gives "up" and "end". There is no "click", as
        // the pointer was dragged away before the release.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, stick.Events);
        Assert.Equal(ui.ScreenOf(300, 0), stick.DragPositions[^1]);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void A_press_outside_every_widget_goes_nowhere()
    {
        using var ui = new UIFixture();
        var probe = ui.Widget("w", 0, 0, 100, 100).Object.AddComponent<PointerProbe>();
        // Pixel (5, 5) lies in the window's corner, far from the widget in the middle, so the
        // press begins with no target.
        ui.Press(new Vector2(5, 5));
        ui.Press(ui.ScreenOf(0, 0)); // dragging onto the widget does not press it
        ui.Release(ui.ScreenOf(0, 0));
        Assert.Empty(probe.Events);
        Assert.Empty(ui.Engine.Captured.Lines);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1920, 1080, 50f, 25f)]   // centred pivot: measured from the middle
    [InlineData(0f, 0f, 1920, 1080, 150f, 75f)]      // pivot at the lower-left corner
    [InlineData(0.5f, 0.5f, 960, 540, 50f, 25f)]     // half-size window: same widget point
    public void A_screen_point_converts_to_the_widgets_local_point_from_its_pivot(float px, float py, int sw, int sh, float lx, float ly)
    {
        using var ui = new UIFixture(sw, sh);
        RectTransform rt = ui.Widget("w", 0, 0, 200, 100);
        rt.Pivot = new Vector2(px, py);
        // The rectangle's centre is at (100 - 200 px, 50 - 100 py) from the anchor; aim 50 right and 25 up of it.
        Vector2 centre = new(100 - 200 * px, 50 - 100 * py);
        // With the pivot at (0, 0) the centre is (100, 50) and the aim is (150, 75). The pivot
        // sits on the anchor, so the local point is (150, 75) too.
        Vector2 screen = ui.ScreenOf(centre.X + 50, centre.Y + 25);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out Vector2 local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
        Assert.Equal(screen.X, RectTransformUtility.LocalPointToScreenPoint(rt, local).X, 2);
    }

    [Fact]
    public void Local_points_follow_offsets_scales_and_parents()
    {
        using var ui = new UIFixture();
        RectTransform parent = ui.Widget("parent", 100, 50, 400, 400);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        RectTransform child = ui.Widget("child", 10, 0, 50, 50, parent.Transform);
        // child pivot: parent pivot (100, 50) + 2 × (10, 0)
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, ui.ScreenOf(120, 50), null, out Vector2 atPivot));
        Assert.Equal(Vector2.Zero, atPivot);
        // The point is (20, -20) from the child's pivot on the canvas; the parent's scale of 2
        // halves that to (10, -10).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, ui.ScreenOf(140, 30), null, out Vector2 local));
        Assert.Equal(new Vector2(10, -10), local);

        // A zero scale squeezes the widget to a point, so no local point can be worked back from
        // the screen and the conversion must report failure.
        child.Transform.LocalScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, ui.ScreenOf(0, 0), null, out _));
        // Without a canvas above it the rectangle has no place on the screen, so this conversion
        // must fail as well.
        var loose = new SceneObject(ui.Engine, "no canvas").AddComponent<RectTransform>();
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(loose, Vector2.Zero, null, out _));
    }

    [Fact]
    public void Anchors_stretch_with_the_parent_and_the_canvas_scales_to_the_window()
    {
        using var ui = new UIFixture(1280, 720);
        var bar = new SceneObject(ui.Engine, "bar", ui.Canvas.Transform).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 100); // 20 in from each side, 100 high, along the top
        Rect r = bar.ScreenRect;
        float f = 720f / 1080f;
        // The factor is 2/3, so the bar starts 13.33 pixels in, is 1253.33 wide and 66.67 high.
        // Its Y is 0 although the anchors are at 1: anchors count upwards from the bottom,
        // ScreenRect downwards from the top.
        Assert.Equal(new Rect(20 * f, 0, 1280 - 40 * f, 100 * f), r);
    }

    // A finger held on a widget and moving delivers a drag every frame; that must not feed the collector.
    private sealed class QuietDrag : Behaviour, IPointerDownHandler, IDragHandler
    {
        /// <summary>
        /// A plain counter, because a list of events would allocate as it grew and spoil the
        /// measurement.
        /// </summary>
        public int Drags;
        public void OnPointerDown(PointerEventData e) { }
        public void OnDrag(PointerEventData e) => Drags++;
    }

    [Fact]
    public void A_held_drag_delivers_each_move_without_allocating()
    {
        using var ui = new UIFixture();
        RectTransform widget = ui.Widget("pad", 0, 0, 200, 200);
        QuietDrag target = widget.Object.AddComponent<QuietDrag>();
        EventSystem events = EventSystem.Of(ui.Engine);
        Assert.True(events.SimulatePress(widget));
        // One drag goes ahead of the measurement so that first-use costs are not counted. It is
        // also the extra one in the 201 expected below.
        events.SimulateDrag(widget, new System.Numerics.Vector2(1f, 0f));
        // The count covers this thread only, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // At i = 0 and i = 150 both remainders are 0, and the total below requires those zero
        // vectors to be delivered too.
        for (int i = 0; i < 200; i++) events.SimulateDrag(widget, new System.Numerics.Vector2(i % 50, i % 30));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(201, target.Drags);
        Assert.Equal(0, allocated);
    }
}
