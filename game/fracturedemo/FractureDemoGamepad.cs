using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Platform.Input;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// The fracture demo on a gamepad, beside its keys and mouse: the left stick walks, the right stick looks, the
/// shoulder buttons turn the cut plane, South (A) slices, West (X) or the right trigger throws a ball and North (Y)
/// shows or hides the help.
/// </summary>
internal sealed class FractureDemoGamepad : Behaviour
{
    /// <summary>Stick travel below this is treated as rest, so a worn stick does not drift the view.</summary>
    public const float DeadZone = 0.15f;
    /// <summary>Degrees a second at full right-stick deflection.</summary>
    public const float LookSpeed = 120f;
    /// <summary>Degrees a second the shoulder buttons turn the cut plane.</summary>
    public const float PlaneTurnSpeed = 60f;
    /// <summary>The right trigger fires when pressed past this.</summary>
    public const float TriggerPress = 0.6f;

    public Transform? eye;
    public PlaneSlicer? plane;
    public Projectile? launcher;
    public SceneObject? help;
    public float acceleration = 100f;

    private bool triggerHeld;

    protected override void OnUpdate()
    {
        InputState input = InputState.Of(Engine);
        if (!input.GamepadConnected) return;
        float dt = Time.DeltaTime;

        Vector2 look = DeadZoned(input.RightStick) * (LookSpeed * dt);
        CameraController? view = eye == null ? null : eye.Object.GetComponent<CameraController>();
        if (view != null) view.Look(look.X, look.Y);

        if (plane != null)
        {
            float turn = (input.GetGamepadButton(GamepadButton.LeftShoulder) ? 1f : 0f) - (input.GetGamepadButton(GamepadButton.RightShoulder) ? 1f : 0f);
            if (turn != 0f) plane.Transform.Rotate(Vector3.UnitZ, turn * PlaneTurnSpeed * dt, Space.Self);
            if (input.GetGamepadButtonDown(GamepadButton.South)) plane.SliceAhead();
        }

        bool trigger = input.GetGamepadAxis(GamepadAxis.RightTrigger) > TriggerPress;
        bool fire = input.GetGamepadButtonDown(GamepadButton.West) || (trigger && !triggerHeld);
        triggerHeld = trigger;
        if (fire && launcher != null) launcher.Fire();

        if (input.GetGamepadButtonDown(GamepadButton.North) && help != null) help.SetActive(!help.ActiveSelf);
    }

    protected override void OnFixedUpdate()
    {
        InputState input = InputState.Of(Engine);
        if (!input.GamepadConnected) return;
        Vector2 walk = DeadZoned(input.LeftStick);
        if (walk == Vector2.Zero) return;
        // The camera's controller keeps the walk under its top speed, for keys and stick alike.
        Object.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(walk.X, 0f, walk.Y) * acceleration, ForceMode.Acceleration);
    }

    /// <summary>The stick with its rest zone cut out and the rest rescaled, so movement starts from zero at its edge.</summary>
    public static Vector2 DeadZoned(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > DeadZone)) return Vector2.Zero;
        float scaled = MathF.Min((length - DeadZone) / (1f - DeadZone), 1f);
        return stick / length * scaled;
    }
}
