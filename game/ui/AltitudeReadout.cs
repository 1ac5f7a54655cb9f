using Contrail.Game.Flight;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Writes the flying plane's height above the sea on the altimeter in whole metres, and turns the dial red
/// with a "LOW" line while the plane flies below the low-altitude mark (or is under the water). After a crash
/// it reads the wreck.
/// </summary>
public sealed class AltitudeReadout : Behaviour
{
    /// <summary>Lowest and highest heights the dial writes; beyond them it shows the end value.</summary>
    public const int Lowest = -200, Highest = 9999;

    // Numbers written once, so the readout allocates nothing while flying.
    private static readonly string[] Numbers = MakeNumbers();

    public Text? valueText;
    public Image? dial;
    public SceneObject? lowCue;
    /// <summary>Height of the sea's surface.</summary>
    public float seaLevel;
    /// <summary>Below this height above the sea, while flying, the dial warns.</summary>
    public float lowAltitude = 40f;
    public Color normalColor = new(0.08f, 0.12f, 0.2f, 0.82f), lowColor = new(0.78f, 0.12f, 0.12f, 0.95f);

    private int shown = int.MinValue;
    private bool warned;
    private Transform? tracked;

    /// <summary>The height shown, in metres above the sea.</summary>
    public int Shown => shown;

    protected override void OnLateUpdate()
    {
        // A sinking plane loses its controller at once but its body goes on down: the dial follows the body.
        AirplaneControl? plane = AirplaneControl.instance;
        if (plane.IsAlive()) tracked = plane.Transform;
        else plane = null;
        if (!tracked.IsAlive()) return;
        float height = tracked.Position.Y - seaLevel;
        int value = Math.Clamp((int)MathF.Round(height), Lowest, Highest);
        if (value != shown && valueText != null)
        {
            shown = value;
            valueText!.Content = Numbers[value - Lowest];
        }
        bool low = height < 0f || (plane is not null && plane.flying && !plane.IsWrecked && height < lowAltitude);
        if (low == warned) return;
        warned = low;
        if (dial.IsAlive()) dial.Color = low ? lowColor : normalColor;
        lowCue?.SetActive(low);
    }

    private static string[] MakeNumbers()
    {
        var numbers = new string[Highest - Lowest + 1];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = (i + Lowest).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
