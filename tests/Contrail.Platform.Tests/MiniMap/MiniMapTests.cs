/*
 * Checks the mini-map: which markers become blips, where these land on the screen, and how the
 * zoom is stored. Tests put markers and a map in one engine, and the map finds the markers there
 * without being handed them. BuildBlips turns each offset from the target by the target's heading
 * and scales it so that the zoom distance falls on the circle's rim. The screen size and the
 * target are set before the blips are built, since both feed the result.
 */
using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Map = Contrail.Platform.MiniMap.MiniMap;

namespace Contrail.Platform.Tests.MiniMap;

public class MiniMapTests
{
    private static MiniMapMarker Mark(Engine engine, MiniMapMarkerKind kind, Vector3 at)
    {
        var obj = new SceneObject(engine, kind.ToString());
        obj.Transform.Position = at;
        return obj.AddComponent<MiniMapMarker>(m => m.Kind = kind);
    }

    [Fact]
    public void Marks_are_placed_around_the_followed_object_with_its_heading_up()
    {
        using var engine = new Engine();
        Screen.Of(engine).Resize(1920, 1080);
        var plane = new SceneObject(engine, "plane");
        plane.Transform.Position = new Vector3(100, 50, 100);
        plane.Transform.Rotation = Rotations.Euler(0, 90, 0); // facing world +x
        var map = new SceneObject(engine, "map").AddComponent<Map>();
        map.Target = plane.Transform;
        map.SetZoom(1000);
        Mark(engine, MiniMapMarkerKind.Airport, new Vector3(600, 0, 100));   // 500 ahead
        // With the nose on +x, left is +z. The offset of 5000 is five times the zoom, so the blip
        // is pulled in to the rim.
        Mark(engine, MiniMapMarkerKind.Target, new Vector3(100, 0, 5100));   // far to the left
        // This marker is only about 141 units away, well inside the circle, so its absence from
        // the blips can come only from its object being inactive.
        Mark(engine, MiniMapMarkerKind.Checkpoint, new Vector3(0, 0, 0)).Object.SetActive(false);

        var (center, radius) = map.ScreenCircle();
        // The circle has radius 140 and sits 24 pixels from the right and top edges, which gives
        // (1756, 164).
        Assert.Equal(new Vector2(1920 - 24 - 140, 24 + 140), center);
        IReadOnlyList<MiniMapBlip> blips = map.BuildBlips();
        Assert.Equal(2, blips.Count);
        MiniMapBlip airport = blips[0], target = blips[1];
        Assert.Equal(center.X, airport.ScreenPosition.X, 2);
        // Screen y grows downward, so ahead means a smaller y: 500 of 1000 is half the radius, 164
        // − 70 = 94. The plane's height of 50 plays no part.
        Assert.Equal(center.Y - radius / 2, airport.ScreenPosition.Y, 2);
        Assert.False(airport.AtRim);
        Assert.True(target.AtRim);
        Assert.Equal(center.X - radius, target.ScreenPosition.X, 2);
        Assert.NotEqual(airport.Color, target.Color);
    }

    // Coastline and landmarks show only inside the circle; a checkpoint just as far points the way from the rim.
    [Fact]
    public void Scenery_out_of_the_circle_is_left_off_while_a_checkpoint_as_far_sits_on_the_rim()
    {
        using var engine = new Engine();
        Screen.Of(engine).Resize(1920, 1080);
        var plane = new SceneObject(engine, "plane");
        var map = new SceneObject(engine, "map").AddComponent<Map>();
        map.Target = plane.Transform;
        map.SetZoom(1000);
        MiniMapMarker near = Mark(engine, MiniMapMarkerKind.Scenery, new Vector3(0, 0, 400));
        Mark(engine, MiniMapMarkerKind.Scenery, new Vector3(0, 0, 3000));
        MiniMapMarker gate = Mark(engine, MiniMapMarkerKind.Checkpoint, new Vector3(0, 0, -3000));

        IReadOnlyList<MiniMapBlip> blips = map.BuildBlips();
        // Blips come in the order the markers were added, and the far scenery between these two is
        // missing.
        Assert.Equal(new[] { near, gate }, blips.Select(b => b.Marker));
        Assert.False(blips[0].AtRim);
        Assert.True(blips[1].AtRim);
        Assert.NotEqual(near.Color, gate.Color);
    }

    /// <summary>
    /// A missing key gives 800 silently, while a stored value out of range gives 800 with a
    /// warning, so corrupt data can be told from a first run.
    /// </summary>
    [Theory]
    [InlineData(null, 800, false)]
    [InlineData(1500, 1500, false)]
    [InlineData(-7, 800, true)]
    [InlineData(int.MaxValue, 800, true)]
    public void The_zoom_comes_from_its_own_store_key_and_a_corrupt_value_gives_the_default(int? stored, int expected, bool warned)
    {
        using var engine = new Engine();
        // The value goes into the store before the map is created, so the map can pick it up
        // however early it reads.
        if (stored is { } v) engine.Store.SetInt("MiniMapZoom", v);
        var map = new SceneObject(engine, "map").AddComponent<Map>();
        Assert.Equal(expected, map.Zoom);
        Assert.Equal(warned, engine.Captured.ContainsWarning("Mini-map zoom"));

        map.ZoomOut();
        Assert.Equal(map.Zoom, engine.Store.GetInt("MiniMapZoom"));
        // Zooming out raises the number, because Zoom is the world distance shown from centre to
        // rim; the new value is written to the store at once.
        Assert.True(map.Zoom > expected);
    }

    [Fact]
    public void Without_a_target_the_map_shows_nothing()
    {
        using var engine = new Engine();
        var map = new SceneObject(engine, "map").AddComponent<Map>();
        Mark(engine, MiniMapMarkerKind.Checkpoint, Vector3.Zero);
        Assert.Empty(map.BuildBlips());
    }
}
