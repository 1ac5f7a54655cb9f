using Contrail.Game.Flight;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>Writes the flying plane's forward speed on the speedometer as a whole number of kilometres per hour.</summary>
public sealed class SpeedReadout : Behaviour
{
    /// <summary>Scene units (metres) per second to kilometres per hour.</summary>
    public const float ToKilometresPerHour = 3.6f;

    // Numbers written once, so the readout allocates nothing while flying.
    private static readonly string[] Numbers = MakeNumbers(1000);

    public Text? valueText;
    private int shown = -1;

    protected override void OnLateUpdate()
    {
        if (valueText == null) return;
        AirplaneControl? plane = AirplaneControl.instance;
        // Read through the dial's fraction, so an empty dial always shows 0.
        float speed = plane.IsAlive() ? plane.normalizedSpeed * plane.maxSpeed : 0f;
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
