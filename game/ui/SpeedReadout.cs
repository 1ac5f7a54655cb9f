using Contrail.Game.Flight;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>Writes the flying plane's forward speed on the speedometer as a whole number of kilometres per hour; a wreck reads 0 on an empty dial.</summary>
public sealed class SpeedReadout : Behaviour
{
    /// <summary>Scene units (metres) per second to kilometres per hour.</summary>
    public const float ToKilometresPerHour = 3.6f;

    // Numbers written once, so the readout allocates nothing while flying.
    private static readonly string[] Numbers = MakeNumbers(1000);

    public Text? valueText;
    /// <summary>The dial's arc, which the plane fills while it flies.</summary>
    public Image? dial;
    private int shown = -1;

    protected override void OnLateUpdate()
    {
        if (valueText == null) return;
        AirplaneControl? plane = AirplaneControl.instance;
        // The plane stops writing its speed once it is wrecked: without this the dial would hold the speed of the crash.
        bool wrecked = !plane.IsAlive() || plane.IsWrecked;
        if (wrecked && dial.IsAlive() && dial.FillAmount != 0f) dial.FillAmount = 0f;
        // Read through the dial's fraction, so an empty dial always shows 0.
        float speed = wrecked ? 0f : plane!.normalizedSpeed * plane.maxSpeed;
        int value = Math.Clamp((int)MathF.Round(speed * ToKilometresPerHour), 0, Numbers.Length - 1);
        if (value == shown) return;
        shown = value;
        valueText!.Content = Numbers[value];
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
