using Contrail.Platform.Runtime;

namespace Contrail.Platform.Device;

/// <summary>One short vibration pulse: the gamepad's rumble when the desktop has one, else a log line.</summary>
public sealed class Vibration
{
    /// <summary>Length of one pulse in seconds.</summary>
    public const float PulseSeconds = 0.4f;

    private readonly Engine engine;

    public Vibration(Engine engine) => this.engine = engine;

    public static Vibration Of(Engine engine) => engine.GetService(static e => new Vibration(e));

    /// <summary>Set by the desktop while a gamepad that can rumble is connected; takes the pulse length.</summary>
    public Action<float>? Rumble { get; set; }

    public int PulseCount { get; private set; }

    public void Vibrate()
    {
        PulseCount++;
        if (Rumble is null) { engine.Log.Info("Vibration pulse (no rumble device)"); return; }
        try { Rumble(PulseSeconds); }
        catch (Exception e) { engine.Log.Warning($"The rumble failed: {e.Message}"); }
    }
}
