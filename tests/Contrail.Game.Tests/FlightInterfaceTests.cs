/*
 * Plays level 0 with plane 0 through a GameplayDriver and checks what the player sees on screen
 * and what the start keys do. Each test builds and disposes its own driver; StartFlying gets it
 * into the air, except in the start-key test, which waits out the cut-scene and confirms the task
 * itself. Layout checks compare screen rectangles, with Footprint widening a widget to include its
 * children. Input checks change the driver's held keys or pad buttons, then step frames so the
 * game reacts.
 */
using System.Numerics;
using Contrail.Game.UI;
using Contrail.Platform.Device;
using Contrail.Platform.Input;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The in-flight interface as a player sees and presses it: layout, lever, start keys, mini-map.</summary>
public class FlightInterfaceTests
{
    /// <summary>
    /// Each name must exist under the gameplay panel, because the result of Find is used without a
    /// null check. The mini-map is added in the test, since it is reached through the game and
    /// measured as a circle.
    /// </summary>
    private static readonly string[] Controls =
    {
        "ThrottleSlider", "LandButton", "GearButton", "LeftButton", "RightButton", "JoyStick", "PauseButton",
        "Speedometer", "Timer", "WarningImage", "Hand0", "Hand1", "TutorialImage",
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ControlsStayOnScreenAndNeverOverlap(int width, int height)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        Screen.Of(driver.Engine).Resize(width, height);
        driver.StartFlying();
        Transform panel = driver.UI.gameplayPanel!.Transform;
        // Footprint measures inactive objects too, so a hidden gear button would still pass the
        // layout checks; this proves it is really shown.
        Assert.True(panel.Find("GearButton")!.Object.ActiveInHierarchy, "no gear button for a plane with retractable gear");

        var footprints = new List<(string name, Rect rect)>();
        foreach (string name in Controls) footprints.Add((name, Footprint(panel.Find(name)!)));
        var (centre, radius) = driver.Game.minimap!.GetComponent<MiniMap>()!.ScreenCircle();
        // The circle is judged by its bounding square: centre (100, 100) with radius 80 covers 20
        // to 180 on both axes. A control in a corner of that square therefore counts as
        // overlapping even if it misses the circle.
        footprints.Add(("MiniMap", new Rect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f)));

        foreach (var (name, r) in footprints)
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width} x {height} screen");
        // Starting j after i compares each pair once and never a widget with itself: 14 footprints
        // give 91 pairs.
        for (int i = 0; i < footprints.Count; i++)
            for (int j = i + 1; j < footprints.Count; j++)
            {
                Rect a = footprints[i].rect, b = footprints[j].rect;
                // The comparisons are strict, so widgets may touch: one ending at X 100 and
                // another starting at X 100 do not overlap.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{footprints[i].name} {a} overlaps {footprints[j].name} {b}");
            }
    }

    // Everything a widget paints: its own rectangle and every child's (captions, grips, knobs).
    private static Rect Footprint(Transform widget)
    {
        // The bounds start inside out, so the first rectangle replaces both corners whatever its
        // position.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (RectTransform r in widget.Object.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            Rect s = r.ScreenRect;
            min = Vector2.Min(min, s.Min);
            max = Vector2.Max(max, s.Max);
        }
        return Rect.FromMinMax(min, max);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ThrottleGripSitsAtTheValueInsideItsFrame(float value)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        Slider throttle = driver.Plane.slider!;
        throttle.Value = value;
        Rect frame = throttle.GetComponent<RectTransform>()!.ScreenRect;
        Rect grip = throttle.HandleRect!.ScreenRect, fill = throttle.FillRect!.ScreenRect;
        // The grip may pass either end of the frame by half a pixel at most, which leaves room for
        // rounding at values 0 and 1.
        Assert.InRange(grip.Y, frame.Y - 0.5f, frame.YMax);
        Assert.InRange(grip.YMax, frame.Y, frame.YMax + 0.5f);
        // The fill's low-Y edge has to follow the middle of the grip, so the coloured part ends
        // where the grip points.
        Assert.Equal(fill.Y, grip.Center.Y, 0.5f);
    }

    public enum StartInput { Enter, Space, GamepadA }

    [Theory]
    [InlineData(StartInput.Enter)]
    [InlineData(StartInput.Space)]
    [InlineData(StartInput.GamepadA)]
    public void StartKeysConfirmTheTaskAndOnlyAFreshPressLands(StartInput input)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        Assert.True(driver.StepUntil(() => driver.Game.planeParent!.ActiveSelf, 600), "the cut-scene never ended");
        Assert.True(driver.UI.taskPanel!.ActiveInHierarchy);
        // What is held stays held over all later steps until Hold(false) empties both sets.
        void Hold(bool down)
        {
            if (!down) { driver.Keys.Clear(); driver.Pad.Clear(); }
            else if (input == StartInput.GamepadA) driver.Pad.Add(GamepadButton.South);
            else driver.Keys.Add(input == StartInput.Enter ? Key.Enter : Key.Space);
        }

        // The key presses the focused FLY! button and lets go of it as a finger would: the level starts on the release.
        Hold(true);
        driver.Step(5);
        // Five frames of holding must not start the level; only the release does.
        Assert.False(driver.UI.NowStartTheLevel);
        Hold(false);
        driver.Step(1);
        Assert.True(driver.UI.NowStartTheLevel);
        Assert.False(driver.UI.taskPanel.ActiveInHierarchy);
        Assert.False(driver.Plane.landing, "the key that started the level also pressed the land button");

        if (input == StartInput.Enter) return; // Enter has no in-flight meaning
        Hold(true);
        driver.Step(1);
        Assert.True(driver.Plane.landing);
        // Landing lasts only as long as the key is held, so one step after the release it must be
        // off again.
        Hold(false);
        driver.Step(1);
        Assert.False(driver.Plane.landing);
    }

    [Fact]
    public void MiniMapShowsNearbySceneryAndKeepsOnlyTheAirportOnTheRimFromAfar()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        driver.Step(1);
        MiniMap map = driver.Game.minimap!.GetComponent<MiniMap>()!;
        IReadOnlyList<MiniMapBlip> near = map.BuildBlips();
        Assert.Contains(near, b => b.Kind == MiniMapMarkerKind.Airport && !b.AtRim);
        Assert.True(near.Count(b => b.Kind != MiniMapMarkerKind.Airport) >= 10, $"only {near.Count} marks around the runway");
        Assert.All(near, b => Assert.True(b.Kind == MiniMapMarkerKind.Airport || !b.AtRim, "scenery piled on the rim"));

        // Giving the map another target moves its centre far away while the plane stays where it
        // is.
        map.Target = new SceneObject(driver.Engine, "FarAway").Transform;
        map.Target.Position = new Vector3(6000f, 100f, 6000f);
        driver.Step(1);
        // From afar the scenery leaves the map; the runway, the landing field and the gate to fly to next point the way from the rim.
        IReadOnlyList<MiniMapBlip> far = map.BuildBlips();
        // Sorting by name makes the order of the blips irrelevant, and comparing the whole list
        // fails on any scenery mark left over.
        Assert.Equal(new[] { "Airport_Airport2", "CheckPoint1", "MapMark_Runway" }, far.Select(b => b.Marker.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.All(far, b => Assert.True(b.AtRim));
    }
}
