/*
 * Checks the per-frame input state: keys, pointer buttons, mouse axes and gamepad axes. BeginFrame
 * opens a new frame and clears what lasts one frame, namely the down and up edges and the mouse
 * motion, while held keys carry over. Events are therefore fed in after BeginFrame and queried
 * before the next one.
 */
using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_key_is_down_for_one_frame_held_until_released_then_up_for_one_frame()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.Space, true);
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        input.BeginFrame();
        // A repeated press of a key already held must not raise a second down edge, or key repeat
        // would trigger actions again.
        input.SetKey(Key.Space, true); // the desktop reports the held key again
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        input.BeginFrame();
        input.SetKey(Key.Space, false);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));

        input.BeginFrame();
        Assert.False(input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Mouse_axes_reset_each_frame_and_read_y_up()
    {
        var input = new InputState();
        input.BeginFrame();
        input.AddMouseMotion(new Vector2(10, 20), wheel: 1);
        input.AddMouseMotion(new Vector2(5, 0));
        // Motions within a frame add up and are scaled by 0.1: (10 + 5) × 0.1 = 1.5. The vertical
        // 20 comes out as −2 because the given motion counts y downward, and the wheel is not
        // scaled.
        Assert.Equal(1.5f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 5);
        Assert.Equal(1f, input.GetAxis("Mouse ScrollWheel"));

        input.BeginFrame();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        // An unknown axis name reads zero and does not throw.
        Assert.Equal(0f, input.GetAxis("no such axis"));
    }

    /// <summary>
    /// Values are clamped, sticks to −1…1 and triggers to 0…1, and NaN becomes 0 so that it cannot
    /// spread into later arithmetic.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 2f, 1f)]
    [InlineData(GamepadAxis.LeftY, -5f, -1f)]
    [InlineData(GamepadAxis.LeftTrigger, -0.5f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, float.NaN, 0f)]
    public void Gamepad_axes_stay_in_range(GamepadAxis axis, float given, float expected)
    {
        var input = new InputState();
        input.SetGamepadAxis(axis, given);
        Assert.Equal(expected, input.GetGamepadAxis(axis));
    }

    [Fact]
    public void Losing_focus_releases_everything_held()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        input.SetPointerButton(PointerButton.Left, true);
        // Starting a frame after the presses puts the release in a later frame than the press, as
        // when focus is lost while keys are held.
        input.BeginFrame();
        input.ReleaseAll();
        Assert.False(input.GetKey(Key.W));
        // ReleaseAll counts as a real release, so code that waits for the up edge still sees it.
        Assert.True(input.GetKeyUp(Key.W));
        Assert.True(input.GetPointerButtonUp(PointerButton.Left));
    }

    [Fact]
    public void Each_engine_has_its_own_input_state()
    {
        using var a = new Engine();
        using var b = new Engine();
        Assert.Same(InputState.Of(a), InputState.Of(a));
        Assert.NotSame(InputState.Of(a), InputState.Of(b));
    }
}
