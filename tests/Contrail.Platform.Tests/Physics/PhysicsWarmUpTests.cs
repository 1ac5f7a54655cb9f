using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Tests.Physics;

public class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_leaves_the_game_engine_current_and_its_world_untouched()
    {
        using var game = new Engine(new EngineOptions { Seed = 1 });
        PhysicsWorld world = PhysicsWorld.Of(game);

        PhysicsWarmUp.Run();

        // Its own engine made itself current while it stepped; game code on this thread must reach the game's again.
        Assert.Same(game, Engine.Current);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        Assert.Empty(game.Objects);
    }
}
