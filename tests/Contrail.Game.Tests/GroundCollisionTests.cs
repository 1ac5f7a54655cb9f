using System.Numerics;
using Contrail.Game.Content;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Tests;

/// <summary>The island's colliders lie where its ground is drawn, so nothing rolls or dives through it.</summary>
public class GroundCollisionTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 3 });
    private readonly PhysicsWorld physics;

    public GroundCollisionTests()
    {
        engine.MakeCurrent();
        IslandBuilder.Build(engine, new Palette());
        engine.Frame(1f / 60f);
        physics = PhysicsWorld.Of(engine);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EveryDrawnPointOfTheIslandHasSolidGroundAtItsDrawnHeight()
    {
        var misses = new List<string>();
        // A 13.7 m lattice does not line up with the 37.5 m cells, so it lands on corners, edges and insides alike.
        for (float x = -1400f; x <= 1400f; x += 13.7f)
            for (float z = -1100f; z <= 1100f; z += 13.7f)
            {
                float drawn = IslandTerrain.DrawnHeight(x, z);
                if (float.IsNaN(drawn)) continue;
                if (!physics.Raycast(new Vector3(x, 400f, z), -Vector3.UnitY, out RaycastHit hit, 600f, triggers: TriggerQuery.Ignore))
                {
                    misses.Add($"nothing under ({x:0.0}, {z:0.0}), drawn at {drawn:0.00}");
                    continue;
                }
                // Trees, rocks, buildings and the runway stand on the ground: the hit may be above it, never below.
                if (hit.Point.Y < drawn - 0.05f) misses.Add($"({x:0.0}, {z:0.0}): solid at {hit.Point.Y:0.00}, drawn at {drawn:0.00}");
                else if (hit.Collider.Object.Name == "GroundCells" && MathF.Abs(hit.Point.Y - drawn) > 0.05f)
                    misses.Add($"({x:0.0}, {z:0.0}): ground solid at {hit.Point.Y:0.00}, drawn at {drawn:0.00}");
            }
        Assert.True(misses.Count == 0, $"{misses.Count} points off the drawn ground, e.g.\n{string.Join("\n", misses.Take(10))}");
    }

    [Theory]
    // Past the west end of the runway, where planes roll off; the southern beach; a valley between two hills; the sea floor offshore.
    [InlineData(-520f, -150f, 35f, 1f)]
    [InlineData(-100f, -690f, 20f, 0.35f)]
    [InlineData(-80f, 380f, 60f, 0.2f)]
    [InlineData(300f, -800f, 5f, 0.3f)]
    public void ABoxSweptDownAtASlantStopsOnTheDrawnGround(float x, float z, float startHeight, float slope)
    {
        float drawn = IslandTerrain.DrawnHeight(x, z);
        Vector3 direction = Vector3.Normalize(new Vector3(1f, -slope, 0f));
        // Start above and behind (x, z) so that the straight dive would pass through the drawn ground there.
        var start = new Vector3(x - (startHeight + 40f) / slope, drawn + startHeight, z);
        List<RaycastHit> hits = physics.BoxCastAll(start, new Vector3(1.5f, 0.8f, 3f), direction, Quaternion.Identity, 5000f, triggers: TriggerQuery.Ignore);
        Assert.NotEmpty(hits);
        RaycastHit first = hits[0];
        float groundAtHit = IslandTerrain.DrawnHeight(first.Point.X, first.Point.Z);
        Assert.True(first.Point.Y >= groundAtHit - 0.1f,
            $"the box went into the ground: hit at {first.Point} where the ground is drawn at {groundAtHit:0.00}");
        Assert.True(first.Point.X <= x + 1f, $"the box passed ({x}, {z}) and first met something at {first.Point}");
    }
}
