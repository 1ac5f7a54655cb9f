using System.Globalization;
using Contrail.Platform.Device;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>A frame-time label in the screen's top-left corner, smoothed over recent frames.</summary>
public sealed class FPSDisplay : Behaviour
{
    private float deltaTime;

    // The label's style and text are kept and only remade when what they show changes, so a frame allocates nothing.
    private readonly TextStyle style = new() { Alignment = TextAlignment.UpperLeft, TextColor = new Color(1f, 1f, 1f, 1f) };
    private string label = "";
    private long labelTenthsOfMs = long.MinValue, labelFps = long.MinValue;

    /// <summary>The smoothed frame time in seconds.</summary>
    public float DeltaTime => deltaTime;

    protected override void OnUpdate() => deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;

    protected override void OnOverlay()
    {
        Screen screen = Screen.Of(Engine);
        int w = screen.Width, h = screen.Height;
        style.FontSize = h * 10 / 100;
        Overlay.Of(Engine).AddLabel(new Rect(0, 0, w, h * 2 / 100), Label(), style);
    }

    /// <summary>The label's text: milliseconds with one decimal and frames per second with none.</summary>
    public string Label()
    {
        float ms = deltaTime * 1000f, fps = 1f / deltaTime;
        // The text is remade only when what it shows changes, not on every new frame time.
        long tenths = Key(ms * 10f), wholeFps = Key(fps);
        if (tenths != labelTenthsOfMs || wholeFps != labelFps || label.Length == 0)
        {
            labelTenthsOfMs = tenths;
            labelFps = wholeFps;
            label = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
        }
        return label;
    }

    private static long Key(float value) =>
        float.IsFinite(value) ? (long)Math.Round(value, MidpointRounding.AwayFromZero) : long.MaxValue;
}
