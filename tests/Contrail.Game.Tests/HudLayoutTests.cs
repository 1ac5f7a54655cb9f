/*
 * Checks the in-flight display of the real gameplay scene: where its controls lie, what its dials
 * read and how a held button looks. Each test builds its own GameplayDriver and calls StartFlying,
 * which plays out the cut-scene and confirms the task panel, before it looks at any widget.
 * Widgets are then found by object name and read as screen rectangles, texts or colours. The
 * driver is disposed at the end of the test, and that also fails the test if the log holds an
 * error or an unexpected warning.
 */
using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Device;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The flight controls fit every window the command line accepts, without covering each other.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Scene object names, passed to Engine.Find. Each must be active once the plane is under the
    /// player's control, so a control that starts hidden cannot be listed here. The minimap is
    /// added separately because its bounds come from a circle.
    /// </summary>
    private static readonly string[] Widgets =
    {
        "Speedometer", "Altimeter", "Timer", "LevelBadge", "CoinBadge", "PauseButton",
        "ThrottleSlider", "ThrottleCaption", "LandButton", "GearButton", "LeftButton", "RightButton", "JoyStick",
    };

    // Widgets that sit low on the screen and must stay clear of the advert banner's corner.
    private static readonly string[] BottomRow = { "ThrottleSlider", "LandButton", "GearButton", "LeftButton", "RightButton", "JoyStick" };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(400, 800)]
    [InlineData(720, 1280)]
    [InlineData(2560, 400)]
    [InlineData(3840, 1080)]
    [InlineData(320, 200)]
    [InlineData(320, 1000)]
    public void No_control_overlaps_another_or_leaves_the_window(int width, int height)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        // The scene is already loaded, so the layout has to follow a live resize. Resizing before
        // StartFlying also makes its click on the task panel use the new screen positions.
        Screen.Of(driver.Engine).Resize(width, height);
        driver.StartFlying();
        driver.Step(2);

        var rects = new List<(string name, Rect rect)>();
        foreach (string name in Widgets)
        {
            SceneObject? obj = driver.Engine.Find(name);
            Assert.True(obj is not null && obj.ActiveInHierarchy, $"{name} is not shown");
            rects.Add((name, RectTransformUtility.ScreenRect(obj!.GetComponent<RectTransform>()!)));
        }
        var (centre, radius) = driver.Game.minimap!.GetComponent<MiniMap>()!.ScreenCircle();
        // The circle is tested as its bounding square, so a widget in the square's corner counts
        // as overlapping even where the circle does not reach it.
        rects.Add(("MiniMap", new Rect(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius)));

        var screen = new Rect(0f, 0f, width, height);
        foreach (var (name, r) in rects)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} {r} leaves the {width}x{height} window");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].rect, rects[j].rect), $"{rects[i].name} {rects[i].rect} overlaps {rects[j].name} {rects[j].rect} at {width}x{height}");

        // The banner is 640 x 100 pixels per 1080 of screen height, in the bottom-right corner.
        float s = height / 1080f;
        // Screen y grows downwards. At 1280x720 the scale is 0.667 and the banner covers about 427
        // x 67 pixels from (853, 653). At 400x800 it is 474 pixels wide, more than the window, so
        // the bottom row can only clear it by sitting higher.
        var banner = new Rect(width - 640f * s, height - 100f * s, 640f * s, 100f * s);
        foreach (var (name, r) in rects)
            if (Array.IndexOf(BottomRow, name) >= 0) Assert.False(Overlap(r, banner), $"{name} {r} lies under the advert banner at {width}x{height}");

        // Big enough to hit: the stick and the turn buttons keep a thumb's size on the smallest window.
        Rect stick = rects.Find(x => x.name == "JoyStick").rect;
        Assert.True(stick.Width >= 0.2f * MathF.Min(width, height), $"the stick is only {stick.Width} px wide at {width}x{height}");
    }

    /// <summary>
    /// Edges may intrude by up to half a pixel, which absorbs rounding: if one rectangle ends at
    /// 100 and the next starts at 99.6, they do not overlap, but a start at 99.4 does.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    [Theory]
    [InlineData(100f, true, "100", false)]
    [InlineData(25f, true, "25", true)]      // flying low over the sea
    [InlineData(25f, false, "25", false)]    // standing on high ground is not a warning
    [InlineData(-3f, false, "-3", true)]     // under the water
    public void The_altimeter_shows_the_height_above_the_sea_and_warns_when_low(float height, bool flying, string shown, bool warns)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        var plane = driver.Plane;
        plane.Transform.Position = plane.Transform.Position with { Y = height };
        plane.flying = flying;
        // A frame of zero length refreshes the readout without giving the plane game time to move
        // away from the height just set.
        driver.Engine.Frame(0f);

        AltitudeReadout readout = driver.Engine.Find("Altimeter")!.GetComponent<AltitudeReadout>()!;
        Assert.Equal(shown, readout.valueText!.Content);
        Assert.Equal(warns, readout.lowCue!.ActiveSelf);
    }

    // After the crash the dials read the wreck: it has stopped, and its height is where it lies or sinks.
    [Theory]
    [InlineData(false, 120f, "120", false)]
    [InlineData(true, 60f, "-", true)]
    public void After_a_crash_the_dials_read_the_wreck(bool intoTheSea, float height, string shownHeight, bool warns)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        AirplaneControl plane = driver.Plane;
        RectTransform slider = plane.slider!.GetComponent<RectTransform>()!;
        driver.Press(slider, new Vector2(0f, slider.Rect.YMax));
        driver.Release();
        Assert.True(driver.StepUntil(() => plane.normalizedSpeed >= 0.5f, 50 * 10), "the plane never gathered speed");
        Text speed = driver.UI.gameplayPanel!.Transform.Find("Speedometer/SpeedValue")!.Object.GetComponent<Text>()!;
        Image speedArc = driver.UI.gameplayPanel.Transform.Find("Speedometer/SpeedFill")!.Object.GetComponent<Image>()!;
        AltitudeReadout altitude = driver.Engine.Find("Altimeter")!.GetComponent<AltitudeReadout>()!;
        // A moving dial before the crash proves that the zero read afterwards is a change and not
        // the starting value.
        Assert.NotEqual("0", speed.Content);

        plane.Transform.Position = plane.Transform.Position with { Y = height };
        if (intoTheSea) plane.Sink(); else plane.Blast();
        // A second: a sinking body goes down a hundred metres in it.
        driver.Step(50);

        Assert.Equal("0", speed.Content);
        Assert.Equal(0f, speedArc.FillAmount);
        // The dash stands for any negative height, since the depth reached is not fixed; the
        // exploded wreck must still read the exact height it was given.
        if (shownHeight == "-") Assert.True(altitude.Shown < 0, $"the sinking plane reads {altitude.Shown} m");
        else Assert.Equal(shownHeight, altitude.valueText!.Content);
        Assert.Equal(warns, altitude.lowCue!.ActiveSelf);
    }

    [Fact]
    public void A_held_turn_button_shows_it_is_held()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        RectTransform left = driver.Engine.Find("LeftButton")!.GetComponent<RectTransform>()!;
        Image image = left.Object.GetComponent<Image>()!;
        var rest = image.Color;
        // Press and Release each step one frame, so the colour is read after the button has
        // handled the pointer.
        driver.Press(left, Vector2.Zero);
        Assert.NotEqual(rest, image.Color);
        driver.Release();
        Assert.Equal(rest, image.Color);
    }
}
