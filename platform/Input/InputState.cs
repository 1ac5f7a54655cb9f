using System.Numerics;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Input;

/// <summary>
/// What the player's devices report this frame: keys, mouse, pointer and gamepad. The desktop (or a test)
/// calls the setters before each engine frame; game code only reads. The edges (went down, went up) and the
/// mouse movement last one frame: they are cleared when the frame ends. Every edge is also kept in the order
/// it was reported, so a press and a release within one frame both reach the widgets.
/// </summary>
public sealed class InputState : IFrameSystem
{
    /// <summary>Mouse axis units per pixel of movement, so a brisk flick gives axis values of a few units.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly ButtonStates keys = new(KeyCount);
    private readonly ButtonStates pointerButtons = new(3);
    private readonly ButtonStates padButtons = new(Enum.GetValues<GamepadButton>().Length);
    private readonly float[] padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly List<InputEdge> edges = new(64);
    private readonly Action<int> keyReleased, pointerReleased, padReleased;

    public InputState()
    {
        keyReleased = i => edges.Add(new InputEdge(InputDevice.Keyboard, i, false, PointerPosition));
        pointerReleased = i => edges.Add(new InputEdge(InputDevice.Pointer, i, false, PointerPosition));
        padReleased = i => edges.Add(new InputEdge(InputDevice.Gamepad, i, false, PointerPosition));
    }

    /// <summary>The input state of an engine, made on first use.</summary>
    public static InputState Of(Engine engine) => engine.GetService(static _ => new InputState());

    /// <summary>After everything else, so every phase of the frame sees the same input.</summary>
    public int Order => FrameOrder.Input;

    public void OnFrameEnd() => BeginFrame();

    // ---- filled by the desktop ----

    /// <summary>Starts a frame of input: edges of the last frame and the mouse deltas are cleared.</summary>
    public void BeginFrame()
    {
        keys.BeginFrame();
        pointerButtons.BeginFrame();
        padButtons.BeginFrame();
        edges.Clear();
        MouseDelta = Vector2.Zero;
        Wheel = 0f;
        PointerMoved = false;
    }

    public void SetKey(Key key, bool pressed)
    {
        if (keys.Set((int)key, pressed)) edges.Add(new InputEdge(InputDevice.Keyboard, (int)key, pressed, PointerPosition));
    }

    /// <summary>A key that went down and came back up between two frames: both edges are kept.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Moves the pointer to a screen position in pixels (origin top left, y down).</summary>
    public void SetPointer(Vector2 screenPosition)
    {
        if (!float.IsFinite(screenPosition.X) || !float.IsFinite(screenPosition.Y)) return;
        if (screenPosition != PointerPosition) PointerMoved = true;
        PointerPosition = screenPosition;
        HasPointer = true;
    }

    /// <summary>Presses or releases a pointer button at the pointer's current position.</summary>
    public void SetPointerButton(PointerButton button, bool pressed)
    {
        if (pointerButtons.Set((int)button, pressed)) edges.Add(new InputEdge(InputDevice.Pointer, (int)button, pressed, PointerPosition));
    }

    /// <summary>Adds mouse movement in pixels (y down) and wheel steps for this frame.</summary>
    public void AddMouseMotion(Vector2 deltaPixels, float wheel = 0f)
    {
        if (float.IsFinite(deltaPixels.X) && float.IsFinite(deltaPixels.Y)) MouseDelta += deltaPixels;
        if (float.IsFinite(wheel)) Wheel += wheel;
    }

    public void SetGamepadConnected(bool connected)
    {
        GamepadConnected = connected;
        if (!connected)
        {
            padButtons.ReleaseAll(padReleased);
            Array.Clear(padAxes);
        }
    }

    public void SetGamepadButton(GamepadButton button, bool pressed)
    {
        if (padButtons.Set((int)button, pressed)) edges.Add(new InputEdge(InputDevice.Gamepad, (int)button, pressed, PointerPosition));
    }

    /// <summary>Sets an axis; values are clamped to the axis' range, non-numbers ignored.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)padAxes.Length || !float.IsFinite(value)) return;
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        padAxes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    /// <summary>The window lost focus: every key and button goes up so nothing stays stuck down.</summary>
    public void ReleaseAll()
    {
        keys.ReleaseAll(keyReleased);
        pointerButtons.ReleaseAll(pointerReleased);
        padButtons.ReleaseAll(padReleased);
    }

    // ---- read by game code ----

    /// <summary>This frame's button edges in the order they were reported.</summary>
    public IReadOnlyList<InputEdge> Edges => edges;

    public bool GetKey(Key key) => keys.Held((int)key);
    public bool GetKeyDown(Key key) => keys.Down((int)key);
    public bool GetKeyUp(Key key) => keys.Up((int)key);
    public bool AnyKey => keys.AnyHeld();
    public bool AnyKeyDown => keys.AnyDown();

    /// <summary>Pointer position in screen pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>False until the desktop has reported a pointer position.</summary>
    public bool HasPointer { get; private set; }
    public bool PointerMoved { get; private set; }
    public bool GetPointerButton(PointerButton b) => pointerButtons.Held((int)b);
    public bool GetPointerButtonDown(PointerButton b) => pointerButtons.Down((int)b);
    public bool GetPointerButtonUp(PointerButton b) => pointerButtons.Up((int)b);

    /// <summary>Mouse movement this frame in pixels (y down).</summary>
    public Vector2 MouseDelta { get; private set; }
    public float Wheel { get; private set; }

    public bool GamepadConnected { get; private set; }
    public bool GetGamepadButton(GamepadButton b) => padButtons.Held((int)b);
    public bool GetGamepadButtonDown(GamepadButton b) => padButtons.Down((int)b);
    public bool GetGamepadButtonUp(GamepadButton b) => padButtons.Up((int)b);
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)padAxes.Length ? padAxes[(int)axis] : 0f;
    public Vector2 LeftStick => new(padAxes[(int)GamepadAxis.LeftX], padAxes[(int)GamepadAxis.LeftY]);
    public Vector2 RightStick => new(padAxes[(int)GamepadAxis.RightX], padAxes[(int)GamepadAxis.RightY]);

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" (mouse movement, y up positive), "Mouse ScrollWheel",
    /// "Horizontal" and "Vertical" (arrows, WASD or the left stick, in -1..1). Unknown names read 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => -MouseDelta.Y * MouseAxisPerPixel,
        "Mouse ScrollWheel" => Wheel,
        "Horizontal" => Combine(KeyAxis(Key.Left, Key.Right, Key.A, Key.D), padAxes[(int)GamepadAxis.LeftX]),
        "Vertical" => Combine(KeyAxis(Key.Down, Key.Up, Key.S, Key.W), padAxes[(int)GamepadAxis.LeftY]),
        _ => 0f,
    };

    private float KeyAxis(Key negative, Key positive, Key negative2, Key positive2)
    {
        float v = 0f;
        if (GetKey(negative) || GetKey(negative2)) v -= 1f;
        if (GetKey(positive) || GetKey(positive2)) v += 1f;
        return v;
    }

    private static float Combine(float keys, float stick) => Math.Clamp(keys + stick, -1f, 1f);
}
