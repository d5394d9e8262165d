/*
 * Fills one seeded arena with a player and sixty AI snakes, checks the snake counter and the
 * player's part buffer, then runs frames with the whole crowd present.
 */
using System.Numerics;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Snakes;

public class SpineSmokeTests
{
    [Fact]
    public void A_scene_creates_the_player_and_sixty_ai_snakes()
    {
        var arena = ArenaSceneBuilder.Build(new SceneOptions { Seed = 7, DataFolder = Path.Combine(Path.GetTempPath(), "coil-test-" + Guid.NewGuid()) });
        arena.RunFrames(1);
        var spawner = arena.Spawner;
        var player = spawner.CreateNewSnake(250, "You", new Vector3(10, 0, 10), null, null, true, "", false);
        Assert.NotNull(player);
        for (int i = 0; i < 60; i++)
            Assert.NotNull(spawner.CreateNewSnake(150 + i * 100, "ai" + i, Vector3.Zero, null, null, false, "", false));
        // 61 is the player plus the 60 bots, so the scene itself must have added none to the
        // counter by this point.
        Assert.Equal(61, SnakeEnvironment.Singleton.CounterSnake);
        var world = arena.Scene.World;
        Assert.Equal(83 + 1, world.GetBuffer<SnakePartBuffer>(player!.snakeHead).Length);
        arena.RunFrames(10);
    }
}
