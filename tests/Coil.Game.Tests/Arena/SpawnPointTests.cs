/*
 * Checks how long a spawn point stays blocked after a snake is placed on it, and that the snake's
 * death ends the block early. `CannotSpawn` starts the countdown and physics ticks run it down.
 */
namespace Coil.Game.Tests.Arena;

public class SpawnPointTests
{
    [Theory]
    [InlineData(1000, 10f)]
    [InlineData(1001, 20f)]
    [InlineData(3000, 20f)]
    [InlineData(5000, 20f)]
    [InlineData(5001, 30f)]
    public void A_point_is_blocked_longer_for_bigger_snakes(int points, float seconds)
    {
        var f = new ArenaFixture();
        var point = f.Spawner.aiSpawnPoints[0];
        var snake = f.Add("s", points);
        point.CannotSpawn(snake);
        Assert.Equal(seconds, point.canSpawn);
        Assert.Same(snake, point.snake);

        // For 10 seconds this is 500 steps: 495 ticks must leave time over and 502 must not. The
        // margin absorbs float rounding.
        int steps = (int)Math.Round(seconds / 0.02f);
        for (int i = 0; i < steps - 5; i++)
            f.Arena.Tick(0.02f);
        Assert.True(point.canSpawn > 0f);
        for (int i = 0; i < 7; i++)
            f.Arena.Tick(0.02f);
        Assert.Equal(0f, point.canSpawn);
        // A living snake is remembered after the block ends.
        Assert.Same(snake, point.snake);
    }

    [Fact]
    public void The_death_of_the_placed_snake_frees_the_point_at_the_next_physics_step()
    {
        var f = new ArenaFixture();
        var point = f.Spawner.aiSpawnPoints[0];
        var snake = f.Add("s", 3000);
        point.CannotSpawn(snake);
        for (int i = 0; i < 250; i++)
            f.Arena.Tick(0.02f);
        // 250 ticks take about 5 of the 20 seconds, so the zero after the next tick can only come
        // from the death.
        Assert.True(point.canSpawn > 14f);

        snake.isDestroyed = true;
        f.Arena.Tick(0.02f);
        Assert.Equal(0f, point.canSpawn);
        // Blocked again by a new snake, the dead one is replaced.
        var next = f.Add("t", 100);
        point.CannotSpawn(next);
        Assert.Same(next, point.snake);
        Assert.Equal(10f, point.canSpawn);
        // Passing null does not erase the remembered snake.
        point.CannotSpawn(null);
        Assert.Same(next, point.snake);
    }
}
