/*
 * Checks input that arrives between frames and the limits on what keys and simulated presses can
 * reach. The pattern is BeginFrame, then the changes of pointer, buttons or keys, then one engine
 * frame that delivers them. A press and its release may both fall before that frame, so delivery
 * has to work from the recorded edges and not from the final state. The focus tests do the same
 * through the Keys helper, and one test calls the event system's simulated presses directly.
 */
using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.UI;

/// <summary>Presses that begin and end between two frames, and what keys may reach.</summary>
public class QuickInputTests
{
    [Fact]
    public void A_press_and_release_in_one_frame_click_the_button_and_leave_nothing_held()
    {
        using var ui = new UIFixture();
        var button = ui.Widget("b", 0, 0, 100, 100).Object.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Input.BeginFrame();
        ui.Input.SetPointer(ui.ScreenOf(0, 0));
        ui.Input.SetPointerButton(PointerButton.Left, true);
        // By the time the frame runs the button is already up, so only the recorded edges can tell
        // that a click took place.
        ui.Input.SetPointerButton(PointerButton.Left, false);
        ui.Engine.Frame(1f / 60f);

        Assert.Equal(1, clicks);
        Assert.Null(EventSystem.Of(ui.Engine).PressedObject);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Edges_of_one_frame_are_delivered_in_order_each_where_the_pointer_was()
    {
        using var ui = new UIFixture();
        var a = ui.Widget("a", -300, 0, 100, 100).Object.AddComponent<PointerProbe>();
        var b = ui.Widget("b", 300, 0, 100, 100).Object.AddComponent<PointerProbe>();

        // Tap a, move, tap b, all before the next frame.
        ui.Input.BeginFrame();
        ui.Input.SetPointer(ui.ScreenOf(-300, 0));
        ui.Input.SetPointerButton(PointerButton.Left, true);
        ui.Input.SetPointerButton(PointerButton.Left, false);
        // This move comes before the first tap has been delivered. The tap must still go to a,
        // because each edge carries the pointer position of its own moment.
        ui.Input.SetPointer(ui.ScreenOf(300, 0));
        ui.Input.SetPointerButton(PointerButton.Left, true);
        ui.Input.SetPointerButton(PointerButton.Left, false);
        ui.Engine.Frame(1f / 60f);

        Assert.Equal(new[] { "down", "up", "click" }, a.Events);
        Assert.Equal(new[] { "down", "up", "click" }, b.Events);
    }

    [Fact]
    public void A_key_tapped_between_frames_reports_both_edges_in_order()
    {
        using var ui = new UIFixture();
        InputState input = ui.Input;
        input.BeginFrame();
        input.TapKey(Key.P);
        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.Start, true);

        // Down and up are both true for the same key while GetKey is false: the first two tell
        // what happened since BeginFrame, the last what holds now.
        Assert.True(input.GetKeyDown(Key.P));
        Assert.True(input.GetKeyUp(Key.P));
        Assert.False(input.GetKey(Key.P));
        Assert.Equal(new[]
        {
            new InputEdge(InputDevice.Keyboard, (int)Key.P, true, input.PointerPosition),
            new InputEdge(InputDevice.Keyboard, (int)Key.P, false, input.PointerPosition),
            new InputEdge(InputDevice.Gamepad, (int)GamepadButton.Start, true, input.PointerPosition),
        }, input.Edges);
        // The frame uses up the edges. If they stayed, the next frame would deliver the same
        // presses again.
        ui.Engine.Frame(1f / 60f);
        Assert.Empty(input.Edges);
    }

    public enum Cover { PanelOnTop, NotInteractableGroup, GroupLetsPointerThrough, InactiveParent }

    [Theory]
    [InlineData(Cover.PanelOnTop)]
    [InlineData(Cover.NotInteractableGroup)]
    [InlineData(Cover.GroupLetsPointerThrough)]
    [InlineData(Cover.InactiveParent)]
    public void A_simulated_press_reaches_only_what_a_pointer_could(Cover cover)
    {
        using var ui = new UIFixture();
        RectTransform controls = ui.Widget("controls", 0, 0, 800, 800);
        // The container is larger than the widget, so it is taken out of raycasts and only the
        // widget can be hit here.
        controls.Object.GetComponent<Image>()!.RaycastTarget = false;
        RectTransform widget = ui.Widget("throttle", 0, 0, 100, 100, controls.Transform);
        var probe = widget.Object.AddComponent<PointerProbe>();
        EventSystem events = EventSystem.Of(ui.Engine);

        // Proves that the press works while nothing is in the way, so the refusal below is due to
        // the cover. The release and the clearing then leave no held press and no events behind.
        Assert.True(events.SimulatePress(widget));
        events.SimulateRelease(widget);
        probe.Events.Clear();

        switch (cover)
        {
            // Made after the controls on the same canvas, the panel lies above them and covers the
            // widget's centre.
            case Cover.PanelOnTop: ui.Widget("task panel", 0, 0, 400, 400); break;
            case Cover.NotInteractableGroup: controls.Object.AddComponent<CanvasGroup>(g => g.Interactable = false); break;
            case Cover.GroupLetsPointerThrough: controls.Object.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false); break;
            case Cover.InactiveParent: controls.Object.SetActive(false); break;
        }
        Assert.False(events.SimulatePress(widget));
        events.SimulateClick(widget);
        Assert.Empty(probe.Events);
        // A refused press must not be recorded as held, since no release would follow to remove
        // it.
        Assert.Equal(0, events.HeldSimulatedPresses);
    }

    [Fact]
    public void The_arrows_move_the_focus_in_the_topmost_panel_and_enter_presses_it_on_release()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        RectTransform back = ui.Widget("back panel", 0, 0, 1200, 800);
        back.Object.AddComponent<FocusGroup>();
        Button behind = AddButton(ui, back, "behind", 0, 0, clicks);

        RectTransform panel = ui.Widget("panel", 0, 0, 900, 600);
        panel.Object.AddComponent<FocusGroup>();
        Button left = AddButton(ui, panel, "left", -250, -150, clicks);
        Button right = AddButton(ui, panel, "right", 250, -150, clicks);
        Button top = AddButton(ui, panel, "top", 0, 150, clicks);
        // This button stands at x = 0 in the same row, exactly between left and right, so a move
        // that ignored Interactable would stop on it.
        Button off = AddButton(ui, panel, "off", 0, -150, clicks);
        off.Interactable = false;
        FocusNavigator focus = EventSystem.Of(ui.Engine).Focus;

        // Key.None sends nothing: the frame runs only so that the navigator can choose its first
        // focus.
        Keys(ui, (Key.None, false));
        Assert.Same(left, focus.Focused);           // the first button of the topmost panel
        Keys(ui, (Key.Right, true), (Key.Right, false));
        Assert.Same(right, focus.Focused);          // the disabled one between them is skipped
        // The top button is up and to the left of the right one (x 0 against 250), so the move
        // need not be in a straight line.
        Keys(ui, (Key.Up, true), (Key.Up, false));
        Assert.Same(top, focus.Focused);
        Keys(ui, (Key.Up, true), (Key.Up, false));
        Assert.Same(top, focus.Focused);            // nothing further up: the focus stays

        // Only the key-down is sent, to show that the button is held first and clicks on the
        // release.
        Keys(ui, (Key.Enter, true));
        Assert.True(top.IsPressed);
        Assert.Empty(clicks);
        Keys(ui, (Key.Enter, false));
        Assert.Equal(new[] { "top" }, clicks);

        // A tap between two frames presses and releases; closing the panel hands the focus to the one below.
        panel.Object.SetActive(false);
        // Both edges arrive in the first frame after the panel closed, so the focus has to move to
        // the panel below before the keys are handled.
        Keys(ui, (Key.Space, true), (Key.Space, false));
        Assert.Same(behind, focus.Focused);
        Assert.Equal(new[] { "top", "behind" }, clicks);
    }

    [Fact]
    public void The_focused_button_is_not_pressed_while_something_covers_it()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        RectTransform panel = ui.Widget("panel", 0, 0, 900, 600);
        panel.Object.AddComponent<FocusGroup>();
        AddButton(ui, panel, "ok", 0, 0, clicks);
        // The order of 100 lifts this canvas above the fixture's, and its widget spans the whole
        // 1920 by 1080 area. Enter must respect that cover just as a pointer would.
        var overlay = new SceneObject(ui.Engine, "Overlay").AddComponent<Canvas>(c => c.SortOrder = 100);
        ui.Widget("advert", 0, 0, 1920, 1080, overlay.Transform);

        Keys(ui, (Key.Enter, true), (Key.Enter, false));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The position is relative to the parent's centre and the size is 200 by 100. Each click adds
    /// the button's name to the shared list, which therefore shows which buttons clicked and in
    /// what order.
    /// </summary>
    private static Button AddButton(UIFixture ui, RectTransform parent, string name, float x, float y, List<string> clicks)
    {
        var button = ui.Widget(name, x, y, 200, 100, parent.Transform).Object.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Sends the edges in the given order within one frame, so a down and an up in a single call
    /// make a tap, while a down alone leaves the key held for the next call.
    /// </summary>
    private static void Keys(UIFixture ui, params (Key key, bool down)[] edges)
    {
        ui.Input.BeginFrame();
        foreach (var (key, down) in edges) if (key != Key.None) ui.Input.SetKey(key, down);
        ui.Engine.Frame(1f / 60f);
    }
}
