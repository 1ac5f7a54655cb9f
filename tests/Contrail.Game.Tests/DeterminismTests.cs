using System.Numerics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>A scripted flight with a fixed seed ends in the same state, bit for bit, every run.</summary>
public class DeterminismTests
{
    private static string FlyScriptedRoute(int plane)
    {
        using var driver = new GameplayDriver(level: 0, plane: plane);
        driver.StartFlying();
        var control = driver.Plane;
        RectTransform slider = control.slider!.GetComponent<RectTransform>()!;
        driver.Press(slider, new Vector2(0f, slider.Rect.YMax));
        driver.Release();
        RectTransform stick = driver.UI.joystick!.GetComponent<RectTransform>()!;
        driver.Press(stick, Vector2.Zero);
        driver.DragTo(stick, new Vector2(0f, -stick.Rect.Height * 0.8f));
        driver.Step(600);
        driver.DragTo(stick, new Vector2(stick.Rect.Width * 0.4f, -stick.Rect.Height * 0.3f));
        driver.Step(200);
        driver.Release();
        driver.Step(200);

        // Hash the exact bits of every body's pose, not rounded values: any drift shows.
        var hash = new HashCode();
        foreach (SceneObject o in driver.Engine.Objects)
        {
            if (o.GetComponent<Platform.Physics.Rigidbody>() is null) continue;
            Vector3 p = o.Transform.Position;
            Quaternion q = o.Transform.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) hash.Add(BitConverter.SingleToInt32Bits(f));
        }
        Vector3 at = control.Transform.Position;
        return $"{hash.ToHashCode():X8} plane at {at}";
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_same_scripted_flight_ends_in_the_same_state(int plane)
    {
        string first = FlyScriptedRoute(plane);
        string second = FlyScriptedRoute(plane);
        Assert.Equal(first, second);
    }
}
