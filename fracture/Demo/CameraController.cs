using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Demo;

/// <summary>
/// A free camera: the mouse turns its parent (which carries a rigid body) left and right and tips the camera
/// up and down; W, A, S and D push the parent along its own axes up to a top speed.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>How long after the start the mouse is ignored, so the jump of the first frames does not spin the view.</summary>
    public const float MouseSettleSeconds = 0.5f;
    public const float PitchLimit = 80f;

    public float acceleration = 100f;
    public float maxSpeed = 5f;
    public float mouseSensitivity = 5f;

    /// <summary>When set, the mouse turns the view only while the right button is held, so the pointer stays free otherwise.</summary>
    public bool lookWhileRightButtonHeld;

    private float startTime;
    private float elapsedTime;

    protected override void OnStarted() => startTime = (float)Time.Time;

    protected override void OnUpdate()
    {
        InputState input = InputState.Of(Engine);
        float mouseX = input.GetAxis("Mouse X");
        float mouseY = input.GetAxis("Mouse Y");
        if (elapsedTime < MouseSettleSeconds)
        {
            elapsedTime = (float)Time.Time - startTime;
            return;
        }
        if (lookWhileRightButtonHeld && !input.GetPointerButton(PointerButton.Right)) mouseX = mouseY = 0f;
        Look(mouseX * mouseSensitivity, mouseY * mouseSensitivity);
    }

    /// <summary>Turns the parent right by yawDegrees and tips the view up by upDegrees, at most <see cref="PitchLimit"/> either way.</summary>
    public void Look(float yawDegrees, float upDegrees)
    {
        Transform.Parent?.Rotate(Vector3.UnitY, yawDegrees, Space.Self);
        float pitch = Transform.EulerAngles.X;
        if (pitch > 180f) pitch -= 360f;
        pitch = Maths.Clamp(pitch - upDegrees, -PitchLimit, PitchLimit);
        Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
    }

    protected override void OnFixedUpdate()
    {
        Rigidbody? body = Transform.Parent?.Object.GetComponent<Rigidbody>();
        if (body == null) return;
        InputState input = InputState.Of(Engine);
        if (input.GetKey(Key.W)) body.AddRelativeForce(Vector3.UnitZ * acceleration, ForceMode.Acceleration);
        if (input.GetKey(Key.A)) body.AddRelativeForce(-Vector3.UnitX * acceleration, ForceMode.Acceleration);
        if (input.GetKey(Key.S)) body.AddRelativeForce(-Vector3.UnitZ * acceleration, ForceMode.Acceleration);
        if (input.GetKey(Key.D)) body.AddRelativeForce(Vector3.UnitX * acceleration, ForceMode.Acceleration);

        Vector3 v = body.Velocity;
        var horizontal = new Vector2(v.X, v.Z);
        float speed = horizontal.Length();
        if (speed > maxSpeed)
        {
            horizontal *= maxSpeed / speed;
            body.Velocity = new Vector3(horizontal.X, v.Y, horizontal.Y);
        }
    }
}
