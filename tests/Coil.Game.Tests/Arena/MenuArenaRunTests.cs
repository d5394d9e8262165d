/*
 * Runs the arena behind the main menu for two simulated minutes and checks that it fills to its
 * cap and stays nearly full while snakes are killed at a steady rate. One loop steps a frame,
 * samples the registry count, kills a victim when due, lets ArenaFixture finish pending deaths and
 * then checks names and crown. The asserts after the loop judge the collected figures. Both random
 * sources have fixed seeds.
 */
using Coil.Engine.Maths;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Arena;

public class MenuArenaRunTests
{
    [Fact]
    public void Two_minutes_behind_the_menu_fill_the_arena_and_keep_it_full_of_named_snakes_with_one_crowned_name()
    {
        var arena = TestArena.Build(seed: 17);
        var f = ArenaFixture.Wrap(arena);
        var population = arena.Population;
        int max = population.MaxPopulation;
        Assert.Equal(ArenaSceneBuilder.PopulationCap, max);
        Assert.Equal(STATE.IN_MENU, arena.GameManager.state);

        var names = new HashSet<string>(population.defaultNames, StringComparer.Ordinal);
        // Holds the snakes killed by the test with a frame number each; Kill and FinishDeaths
        // share the list.
        var dying = new List<(ECSSnake, long)>();
        var killer = new RandomSource(99);
        // A value of -1 means the cap has not been reached yet; low and the nearly-full share are
        // gathered only after that, so the filling phase does not spoil them.
        double fullAt = -1;
        int low = int.MaxValue, high = 0, kills = 0, crownedFrames = 0, framesAfterFull = 0, nearlyFullFrames = 0;
        var leaders = new HashSet<string>(StringComparer.Ordinal);
        const int frames = 120 * 60;
        for (int frame = 1; frame <= frames; frame++)
        {
            arena.RunFrames(1);
            int count = SnakeEnvironment.Singleton.CounterSnake;
            high = Math.Max(high, count);
            if (fullAt < 0 && count >= max)
                fullAt = arena.Scene.Time.time;
            if (fullAt >= 0)
            {
                low = Math.Min(low, count);
                framesAfterFull++;
                if (count >= max - 1)
                    nearlyFullFrames++;
            }

            // Once full, a snake dies every 1.5 s; every fourth death is the leader's.
            if (fullAt >= 0 && frame % 90 == 0)
            {
                // Snakes already killed but still in the table are left out, so no victim is
                // picked twice.
                var living = f.Table().Where(s => !s.isDestroyed && !dying.Exists(d => d.Item1 == s)).ToList();
                // With kills at 3, 7, 11 and so on the snake with the most points dies, which
                // forces the crown to move.
                var victim = kills % 4 == 3
                    ? living.OrderByDescending(s => s.points).First()
                    : living[killer.Range(0, living.Count)];
                f.Kill(victim, dying);
                kills++;
            }
            f.FinishDeaths(dying);

            string leader = population.topperName;
            foreach (var s in f.Table())
            {
                Assert.False(s.isPlayerSnake);
                Assert.Contains(s.snakeName, names);
                if (f.HasCrown(s))
                {
                    Assert.Equal(leader, s.snakeName);
                    crownedFrames++;
                }
            }
            if (leader != "none")
                leaders.Add(leader);
        }

        Assert.InRange(fullAt, 2.0, 40.0);
        Assert.Equal(max, high);
        // Deaths in the arena itself can coincide with ours; the keep-up refills one snake per 0.5 s per run.
        Assert.InRange(low, max - 5, max);
        Assert.True(nearlyFullFrames > 0.9 * framesAfterFull, $"{nearlyFullFrames} of {framesAfterFull} frames nearly full");
        // If the arena fills as late as 40 s, 80 s remain, and one death per 1.5 s still gives
        // about 53.
        Assert.True(kills >= 50, $"only {kills} deaths");
        Assert.True(leaders.Count >= 2, "the crown never moved");
        Assert.True(crownedFrames > frames / 2);
        // A death still pending at the end may be at most 31 frames old, so no killed snake
        // lingers.
        Assert.DoesNotContain(dying, d => arena.Scene.Time.frameCount - d.Item2 > 31);
    }
}
