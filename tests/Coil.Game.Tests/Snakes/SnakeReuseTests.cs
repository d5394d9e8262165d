using System.Numerics;
using Coil.Game.Flow;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Snakes;

/// <summary>Dead bots' objects are handed out again for new bots; a reborn one must be a new snake in
/// every way, and nothing from its last life may reach it.</summary>
public class SnakeReuseTests
{
    [Fact]
    public void A_dead_bot_comes_back_after_its_quarantine_as_a_new_snake_that_its_old_timers_cannot_touch()
    {
        var arena = TestArena.Build(seed: 5);
        var spawner = arena.Spawner;
        var world = arena.Scene.World;
        arena.RunFrames(1);
        arena.Population.StopAllRoutines();

        // A full table: the objects made ahead of play are used up but one.
        var first = new List<ECSSnake>();
        for (int i = 0; i < GameConstants.TOTAL_SNAKES - 1; i++)
            first.Add(spawner.CreateNewSnake(30, "bot " + i, new Vector3(i * 40 - 1400, 0, 300), null, "Sprites/mask_default", false, "", false)!);
        var veteran = first[0];
        veteran.killerCounter = 4;
        spawner.DisableImmune(veteran, 10f);
        arena.RunSeconds(0.5);
        spawner.DestroyAllSnakes();
        // One body a frame turns into food (here: into nothing) and frees its slot.
        arena.RunSeconds(1.5);
        Assert.All(first, s => Assert.Null(spawner.snakes[s.snakeId]));

        // Within the quarantine no dead object comes back.
        var early = new[]
        {
            spawner.CreateNewSnake(30, "early a", new Vector3(0, 0, -300), null, null, false, "", false)!,
            spawner.CreateNewSnake(30, "early b", new Vector3(60, 0, -300), null, null, false, "", false)!,
        };
        Assert.All(early, e => Assert.DoesNotContain(e, first));

        arena.RunSeconds(SnakePool.Quarantine);
        var reborn = spawner.CreateNewSnake(3000, "reborn", new Vector3(-200, 0, -600), null, null, false, "", false)!;

        Assert.Same(veteran, reborn);
        Assert.Equal(("reborn", 3000, 10), (reborn.snakeName, reborn.points, reborn.snakePieces));
        Assert.False(reborn.isDestroyed);
        Assert.False(reborn.dontSpawnFood);
        Assert.Equal(0, reborn.killerCounter);
        Assert.True(reborn.defaultMask);
        Assert.Same(spawner.maskMat, reborn.maskMat);
        Assert.Equal(1.0f, reborn.speedMultiplier);
        Assert.Equal(10, world.GetBuffer<SnakePartBuffer>(reborn.snakeHead).Length - 1);
        Assert.True(world.Get<SnakeHeadData>(reborn.snakeHead).isImmune);

        // The reborn snake's colours are its own copies, drawn afresh.
        var colours = reborn.snakeMaterialColor.Concat(reborn.snakeMaterialSprintColor).ToList();
        Assert.NotEmpty(colours);
        Assert.All(colours, m => Assert.DoesNotContain(m, arena.Skins.materialColors.Concat(arena.Skins.materialSprintColors)));

        // After the spawn's own two seconds, a long immunity for the new life (to 26.5 s); the
        // ten-second timer of the old life ends in between and must leave it alone.
        arena.RunSeconds(2.5);
        Assert.False(world.Get<SnakeHeadData>(reborn.snakeHead).isImmune);
        spawner.UnPauseAllSnakes(20f);
        arena.RunSeconds(6);
        Assert.InRange(arena.Scene.Time.time, 12.0, 13.0);
        Assert.True(world.Get<SnakeHeadData>(reborn.snakeHead).isImmune);
        arena.RunSeconds(15);
        Assert.False(world.Get<SnakeHeadData>(reborn.snakeHead).isImmune);
    }
}
