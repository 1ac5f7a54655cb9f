using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Flight;

/// <summary>
/// The player's plane: turns the throttle slider, the stick and the turn buttons into motion of its body,
/// rolling on its wheels on the ground and flying on set angles in the air; drives the speedometer,
/// engine pitch, landing gear and low-speed warning.
/// </summary>
public sealed partial class AirplaneControl : Behaviour
{
    /// <summary>Engine force per unit of <see cref="engineTorqueMul"/>.</summary>
    public const float EngineForce = 500000f;
    /// <summary>Normalised speed from which the plane can leave the ground.</summary>
    public const float TakeOffSpeed = 0.6f;
    /// <summary>Normalised speed at or below which the plane stalls in the air.</summary>
    public const float StallSpeed = 0.3f;
    /// <summary>Sink rate when stalled or descending with the land button, in units per second.</summary>
    public const float DescentRate = 10f;
    /// <summary>Yaw per step at full stick or button turn, in degrees.</summary>
    public const float YawPerStep = 0.5f;

    /// <summary>A level event with its delay in seconds.</summary>
    public delegate void levelEvent(float delay);

    public static AirplaneControl? instance;
    public static event levelEvent? levelClearEvent;
    public static event levelEvent? gameOverEvent;
    public static event levelEvent? blastEvent;

    public Rigidbody? rigBody;
    public CameraScript? camScript;
    public Sink? sink;
    public AudioSource? myAudio;
    public SceneObject? blastObj, smoke, surfaceSplash, waterSplash;
    public Animator? landingGearAnim;
    public WheelCollider? wheel1, wheel2;
    public Transform? body;
    public Transform? frontWheel, rearWheel1, rearWheel2, rearWheel3, rearWheel4, rearWheel5, rearWheel6;
    public Transform? smokePos1, smokePos2;
    public Slider? slider;
    public float engineTorqueMul = 1f;
    public float maxSpeed = 80f;
    public float maxSteerAngle = 20f;
    public float maxTakeOffAngle = 25f;
    public float maxTurnAngle = 30f;
    public float minDrag = 0.2f;
    public Image? speedoMeter;
    public Color lowSpeedCol = new(0.9f, 0.2f, 0.15f), medSpeedCol = new(0.95f, 0.75f, 0.1f), highSpeedCol = new(0.2f, 0.85f, 0.3f);
    public Button? landingGearButton;
    public bool landingGearActive = true;
    public AudioClip? screechSFX, splashSFX, landingGearSFX;

    public bool right, left;
    public bool alwaysUp;
    public bool flying;
    public float normalizedSpeed;
    public float steerAngle, takeOffAngle, turnAngle;
    public bool landing;
    public bool isEngineStarted;
    public float speed;
    public bool isWarningSoundPlaying;
    public bool isBlasting;

    protected override void OnCreated()
    {
        instance = this;
        rigBody = GetComponent<Rigidbody>();
        myAudio = GetComponent<AudioSource>();
        Platform.Rendering.Camera? main = Platform.Rendering.Camera.Main(Engine);
        camScript = main.IsAlive() ? main.GetComponent<CameraScript>() : null;
    }

    protected override void OnStarted()
    {
        flying = right = left = alwaysUp = landing = false;
        normalizedSpeed = steerAngle = takeOffAngle = turnAngle = 0f;
        if (landingGearButton != null)
        {
            landingGearButton!.Interactable = false;
            if (!landingGearActive) landingGearButton.Object.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (isEngineStarted) return;
        UIManager? ui = UIManager.instance;
        if (!ui.IsAlive() || !ui.NowStartTheLevel)
        {
            myAudio?.Stop();
            return;
        }
        ResumeSound();
        isEngineStarted = true;
    }

    protected override void OnFixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (flying) AirborneInput(dt);
        else GroundInput(dt);
        Movement(dt);
    }

    // ---- buttons of the in-level interface ----

    public void RotateRight() => right = !left;
    public void RotateLeft() => left = !right;

    public void StopRotation(bool rightD)
    {
        if (rightD) right = false;
        else left = false;
    }

    public void StartLanding()
    {
        landing = true;
        camScript?.SetLerpSpeed(1f);
    }

    public void StopLanding()
    {
        landing = false;
        camScript?.SetLerpSpeed(1f);
    }

    public void ToggleLandingGear()
    {
        if (Data.SFX == 0 && landingGearSFX is not null) myAudio?.PlayOneShot(landingGearSFX);
        if (landingGearAnim.IsAlive() && landingGearAnim.GetBool("Open")) CloseLandingGear();
        else OpenLandingGear();
    }

    public void OpenLandingGear() => SetGear(true);
    public void CloseLandingGear() => SetGear(false);

    // Folded wheels carry nothing: their colliders leave the physics world with them, so a plane with the
    // gear up meets the ground with its body.
    private void SetGear(bool open)
    {
        landingGearAnim?.SetBool("Open", open);
        wheelColliders ??= GetComponentsInChildren<WheelCollider>(includeInactive: true).ToArray();
        for (int i = 0; i < wheelColliders.Length; i++)
            if (wheelColliders[i].IsAlive()) wheelColliders[i].Enabled = open;
    }

    private WheelCollider[]? wheelColliders;

    /// <summary>Plays the engine loop, when sound effects are on.</summary>
    public void ResumeSound()
    {
        if (Data.SFX == 0) myAudio?.Play();
    }

    public void StopSound() => myAudio?.Stop();

    /// <summary>Leaves the ground, but only at take-off speed: gravity off, rotation frozen, gear button live.</summary>
    public void TakeOff()
    {
        if (normalizedSpeed < TakeOffSpeed) return;
        if (landingGearButton.IsAlive()) landingGearButton.Interactable = true;
        flying = true;
        if (rigBody != null)
        {
            rigBody!.UseGravity = false;
            rigBody.Constraints = RigidbodyConstraints.FreezeRotation;
        }
    }

    // ---- the flight step ----

    /// <summary>Moves x toward t by the step's share while the tested gap is above the threshold, else sets it.</summary>
    internal static float Approach(float x, float target, float testedGap, float threshold, float factor) =>
        MathF.Abs(testedGap) > threshold ? Maths.Lerp(x, target, factor) : target;

    private void AirborneInput(float dt)
    {
        float offset = 0f;
        if (alwaysUp)
        {
            JoyStick.inputVector = Vector2.Zero;
            offset = -1f;
        }
        Vector2 stick = JoyStick.inputVector;
        float pitchTarget = maxTakeOffAngle * (offset + stick.Y);
        takeOffAngle = Approach(takeOffAngle, pitchTarget, maxTakeOffAngle * stick.Y - takeOffAngle, 0.1f, dt);

        float steerTarget = maxSteerAngle * stick.X;
        steerAngle = Approach(steerAngle, steerTarget, steerTarget - steerAngle, 0.1f, dt);

        if (right || left)
        {
            float turnTarget = right ? maxTurnAngle : -maxTurnAngle;
            turnAngle = Approach(turnAngle, turnTarget, maxTurnAngle - turnAngle, 0.1f, dt);
        }
        else turnAngle = Approach(turnAngle, 0f, turnAngle, 0.1f, dt * 3f);
    }

    private void GroundInput(float dt)
    {
        Vector2 stick = JoyStick.inputVector;
        float steerTarget = maxSteerAngle * stick.X;
        if (right || left)
        {
            float buttonTarget = right ? maxSteerAngle : -maxSteerAngle;
            steerAngle = Approach(steerAngle, buttonTarget, maxSteerAngle - steerAngle, 0.1f, dt);
        }
        else steerAngle = Approach(steerAngle, steerTarget, steerTarget - steerAngle, 1f, dt);
        if (stick.Y < -0.5f) TakeOff();
    }

    private void Movement(float dt)
    {
        float throttle = slider.IsAlive() ? slider.Value : 0f;
        Vector3 localVelocity = rigBody.IsAlive() ? rigBody.LocalVelocity : Vector3.Zero;
        float forward = localVelocity.Z;
        speed = Maths.Clamp(forward < 0f ? 1f : forward, 0f, maxSpeed);
        normalizedSpeed = speed > 1f ? speed / maxSpeed : 0f;
        if (speedoMeter != null)
        {
            speedoMeter!.FillAmount = normalizedSpeed;
            speedoMeter.Color = normalizedSpeed <= StallSpeed ? lowSpeedCol : normalizedSpeed < TakeOffSpeed ? medSpeedCol : highSpeedCol;
        }
        if (myAudio.IsAlive()) myAudio.Pitch = 1f + 0.5f * normalizedSpeed;

        if (speed < maxSpeed * throttle && rigBody != null)
            rigBody!.AddForce(Transform.Forward * (EngineForce * engineTorqueMul), ForceMode.Force);

        if (wheel1.IsAlive()) wheel1.SteerAngle = steerAngle;
        if (wheel2.IsAlive()) wheel2.SteerAngle = steerAngle;

        if (flying) FlyStep(dt);
        else
        {
            if (rigBody.IsAlive()) rigBody.Drag = landing ? 1f : minDrag;
            SpinWheels(forward);
        }
    }

    private void FlyStep(float dt)
    {
        Transform.LocalEulerAngles = new Vector3(takeOffAngle, Transform.LocalEulerAngles.Y, 0f);
        if (body is not null) body.LocalEulerAngles = new Vector3(0f, 0f, -steerAngle);
        float yawShare = right || left ? turnAngle / maxTurnAngle : steerAngle / maxSteerAngle;
        Transform.Rotate(new Vector3(0f, yawShare * YawPerStep, 0f), Space.Self);

        if (normalizedSpeed <= StallSpeed)
        {
            if (Log.DebugEnabled) Log.Debug("normalized Speed" + normalizedSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Transform.Translate(new Vector3(0f, -DescentRate * dt, 0f), Space.Self);
            if (GameManager.CurrentChoice.Level != 0 && Data.SFX == 0 && !isWarningSoundPlaying) ShowWarning();
            return;
        }
        if (landing)
        {
            Transform.Translate(new Vector3(0f, -DescentRate * dt, 0f), Space.Self);
            return;
        }
        if (Data.SFX == 0) HideWarning();
    }

    private void ShowWarning()
    {
        UIManager? ui = UIManager.instance;
        if (ui != null)
        {
            if (ui!.warningSound != null) ui.warningSound!.Object.SetActive(true);
            ui.warningImage?.SetActive(true);
        }
        isWarningSoundPlaying = true;
        Platform.Device.Vibration.Of(Engine).Vibrate();
        Log.Debug("WARNING-1");
    }

    private void HideWarning()
    {
        UIManager? ui = UIManager.instance;
        if (ui != null)
        {
            if (ui!.warningSound != null) ui.warningSound!.Object.SetActive(false);
            ui.warningImage?.SetActive(false);
        }
        isWarningSoundPlaying = false;
        Log.Debug("WARNING-2");
    }

    private void SpinWheels(float v)
    {
        float turn = v * 1.125f;
        frontWheel?.Rotate(Vector3.UnitX * turn, Space.Self);
        rearWheel1?.Rotate(-Vector3.UnitX * -turn, Space.Self);
        rearWheel2?.Rotate(-Vector3.UnitX * turn, Space.Self);
        rearWheel3?.Rotate(Vector3.UnitZ * turn, Space.Self);
        rearWheel4?.Rotate(Vector3.UnitZ * turn, Space.Self);
        rearWheel5?.Rotate(Vector3.UnitZ * -turn, Space.Self);
        rearWheel6?.Rotate(Vector3.UnitZ * turn, Space.Self);
    }

    /// <summary>Raises the level-clear event for whoever listens.</summary>
    internal static void RaiseLevelClear(float delay) => levelClearEvent?.Invoke(delay);
    internal static void RaiseGameOver(float delay) => gameOverEvent?.Invoke(delay);
    internal static void RaiseBlast(float delay) => blastEvent?.Invoke(delay);
}
