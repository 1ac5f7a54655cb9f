using System.Numerics;
using Contrail.Game.UI;
using Contrail.Platform.Input;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Game.Core;

/// <summary>
/// The take-off cut-scene: the chosen plane's models roll down the runway, lift off and climb away while
/// the cut-scene's own camera watches from beside the runway; at the end the manager takes over.
/// </summary>
public sealed class TakeOffCutscene : Behaviour
{
    /// <summary>Length of the cut-scene in seconds.</summary>
    public float duration = 6f;
    /// <summary>Ground roll acceleration and the moment the models lift off.</summary>
    public float acceleration = 9f, liftOffTime = 3.6f;
    /// <summary>Where the roll starts and which way it goes (world).</summary>
    public Vector3 start;
    public Vector3 heading = -Vector3.UnitX;
    public Camera? cutsceneCamera;

    private readonly List<(Transform model, Vector3 from)> models = new();
    private float elapsed;
    private bool finished;

    protected override void OnEnabled()
    {
        elapsed = 0f;
        finished = false;
        models.Clear();
        foreach (Transform child in Transform.Children)
            if (child.Object.ActiveSelf && child.Object.GetComponent<Camera>() is null) models.Add((child, child.Position));
    }

    protected override void OnUpdate()
    {
        if (finished) return;
        // Skipping jumps to the last moment, so the cut-scene ends exactly as it does when played out.
        if (SkipPressed(InputState.Of(Engine))) elapsed = duration;
        elapsed += Time.DeltaTime;
        float t = MathF.Min(elapsed, duration);
        float distance = 0.5f * acceleration * t * t;
        float air = MathF.Max(0f, t - liftOffTime);
        float climb = 4f * air * air;
        float pitch = -Maths.Clamp(air * 9f, 0f, 14f);
        Vector3 focus = start;
        foreach (var (model, from) in models)
        {
            model.Position = from + heading * distance + new Vector3(0f, climb, 0f);
            model.Rotation = Rotations.LookRotation(heading) * Rotations.Euler(pitch, 0f, 0f);
            focus = model.Position;
        }
        if (cutsceneCamera.IsAlive()) cutsceneCamera.Transform.LookAt(focus);
        if (elapsed < duration) return;
        finished = true;
        GameManager? manager = GameManager.instance;
        if (manager.IsAlive()) manager.StopTakeOffCutscene();
        UIManager? ui = UIManager.instance;
        if (ui == null) return;
        ui!.OnPlane();
        ui.StartTheText();
    }

    /// <summary>Enter, Space, Escape, a click anywhere or gamepad A skip the cut-scene.</summary>
    private static bool SkipPressed(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape)
        || input.GetPointerButtonDown(PointerButton.Left) || input.GetGamepadButtonDown(GamepadButton.South);
}
