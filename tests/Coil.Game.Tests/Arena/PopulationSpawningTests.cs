/*
 * Checks the order, timing, sizes, teams and names with which Population fills the arena. A test
 * sets the class counts and the cap, calls SpawnPopulation and lets SpawnRecorder step the scene
 * and log each new snake with its time. Note is called right after SpawnPopulation because the
 * first snake appears at once, before any frame has run. Expected times are counted from that
 * moment.
 */
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.Snakes;

namespace Coil.Game.Tests.Arena;

public class PopulationSpawningTests
{
    /// <summary>
    /// Sets the number of snakes per size class along with the cap and activeCounter. The opening
    /// snake comes on top of these counts.
    /// </summary>
    private static void Mix(Population p, int superbig, int reallybig, int big, int medium, int small, int baby, int max, bool activeCounter)
    {
        p.superbig = superbig;
        p.reallybig = reallybig;
        p.big = big;
        p.medium = medium;
        p.small = small;
        p.baby = baby;
        p.MaxPopulation = max;
        p.activeCounter = activeCounter;
    }

    [Fact]
    public void Cap_reached_in_the_second_step_skips_the_rest_without_pauses_then_filler_and_keep_up_take_over()
    {
        var f = new ArenaFixture(seed: 3);
        var p = f.Population;
        Mix(p, superbig: 2, reallybig: 5, big: 3, medium: 3, small: 3, baby: 3, max: 5, activeCounter: false);
        // A full name list makes the count below predictable: 42 names less one for each snake
        // spawned.
        p.tempNames = new List<string>(p.defaultNames);
        var rec = new SpawnRecorder(f);
        double t0 = f.Now;
        p.SpawnPopulation();
        rec.Note();
        // Stops just short of t0 + 2.5, when the pause after the fifth snake ends.
        rec.Run(2.45);

        Assert.Equal(5, rec.Spawns.Count);
        for (int i = 0; i < 5; i++)
            Assert.Equal(t0 + 0.5 * i, rec.Spawns[i].time, 0.02);
        // The cap of 5 is used up by the opening snake, two superbig and two of the five
        // reallybig, so big, medium, small and baby never spawn.
        Assert.InRange(rec.Spawns[0].snake.points, 20000, 34999);
        Assert.All(rec.Spawns.Skip(1).Take(2), s => Assert.InRange(s.snake.points, 15000, 19999));
        Assert.All(rec.Spawns.Skip(3), s => Assert.InRange(s.snake.points, 15000, 29999));
        Assert.Equal(5, p.realCount);

        // The last reallybig pause ends; every remaining spawn passes at once and the filler has begun.
        rec.Run(0.1);
        // realCount moves on to 6 while only 5 snakes are registered, so it must not be read as
        // the number of living snakes.
        Assert.Equal(6, p.realCount);
        Assert.Equal(5, ArenaFixture.Registered);
        Assert.Equal(42 - 5, p.tempNames.Count);

        // The filler spawns nothing: a death is not refilled until the keep-up runs.
        var dying = new List<(ECSSnake, long)>();
        f.Kill(rec.Spawns[4].snake, dying);
        rec.Run(30);
        f.FinishDeaths(dying);
        Assert.Equal(5, rec.Spawns.Count);
        Assert.Equal(4, ArenaFixture.Registered);

        // 75 filler pauses of 0.5 s from t0 + 2.5, then the keep-up spawns a small snake.
        rec.Run(t0 + 40.0 - f.Now - 0.1);
        // The pauses add 75 * 0.5 = 37.5 s to the 2.5 s already passed, so the keep-up is due at
        // t0 + 40. Nothing may appear by 39.9 s, and one snake must by 40.2 s.
        Assert.Equal(5, rec.Spawns.Count);
        rec.Run(0.3);
        Assert.Equal(6, rec.Spawns.Count);
        Assert.InRange(rec.Spawns[5].snake.points, 150, 499);
        Assert.Equal(5, ArenaFixture.Registered);
    }

    /// <summary>
    /// Each row gives the game state, the InGame flag, the pause in seconds and seven lower bounds
    /// in spawn order.
    /// </summary>
    public static TheoryData<STATE, bool, double, int[]> Pauses => new()
    {
        // Opening, superbig, reallybig, big, medium, small, baby: the lower ends of their point ranges.
        { STATE.IN_MENU, false, 0.5, [20000, 15000, 15000, 5000, 2000, 250, 250] },
        { STATE.IN_GAME, true, 5.0, [30000, 20000, 10000, 5000, 2000, 500, 250] },
    };

    /// <summary>
    /// Maps a lower bound to its upper bound. It cannot serve every step, as two steps may share a
    /// lower bound but not the upper one; the test handles those itself.
    /// </summary>
    private static readonly Dictionary<int, int> UpperEnd = new()
    {
        [20000] = 34999,
        [15000] = 19999,
        [5000] = 7999,
        [2000] = 3999,
        [250] = 1499,
        [30000] = 44999,
        [10000] = 19999,
        [500] = 1499,
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void Each_class_spawns_from_its_range_with_the_pause_of_the_state(STATE state, bool inGame, double pause, int[] lows)
    {
        var f = new ArenaFixture(seed: 5);
        var p = f.Population;
        Mix(p, 1, 1, 1, 1, 1, 1, max: 60, activeCounter: true);
        f.Game.state = state;
        f.Game.InGame = inGame;
        Assert.Equal((float)pause, p.TimeToSpawnSnakes());
        var rec = new SpawnRecorder(f);
        double t0 = f.Now;
        p.SpawnPopulation();
        rec.Note();
        // Runs 0.2 s past the last expected spawn: 3.2 s in the menu and 25.7 s in the game.
        rec.Run(0.5 + 5 * pause + 0.2);

        Assert.Equal(7, rec.Spawns.Count);
        for (int i = 0; i < 7; i++)
        {
            // The gap after the opening snake is 0.5 s in both states, and the state's pause
            // applies only from the second snake on. In the game, snake 2 is due at t0 + 5.5 and
            // snake 6 at t0 + 25.5.
            double expected = i == 0 ? t0 : t0 + 0.5 + (i - 1) * pause;
            Assert.Equal(expected, rec.Spawns[i].time, 0.02);
            int lo = lows[i];
            // The two small steps differ by their upper end; superbig and reallybig of the menu share 15000.
            int hi = i == 6 ? 499 : i == 2 && state == STATE.IN_MENU ? 29999 : UpperEnd[lo];
            Assert.InRange(rec.Spawns[i].snake.points, lo, hi);
            Assert.Equal("", rec.Spawns[i].snake.team);
            Assert.False(rec.Spawns[i].snake.isPlayerSnake);
        }
    }

    [Fact]
    public void Names_do_not_repeat_until_all_42_have_been_given_then_come_back_in_a_new_order()
    {
        var f = new ArenaFixture(seed: 11);
        var p = f.Population;
        // An empty list makes the first call refill it, so both rounds of 42 start from a complete
        // set.
        p.tempNames.Clear();
        var first = Enumerable.Range(0, 42).Select(_ => p.GetRandomName()).ToList();
        var second = Enumerable.Range(0, 42).Select(_ => p.GetRandomName()).ToList();

        // Sorting removes the order, so equality means each name came exactly once in the round;
        // the unsorted lists must then differ.
        Assert.Equal(p.defaultNames.OrderBy(n => n, StringComparer.Ordinal), first.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(p.defaultNames.OrderBy(n => n, StringComparer.Ordinal), second.OrderBy(n => n, StringComparer.Ordinal));
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void The_names_are_42_distinct_texts_with_their_own_punctuation()
    {
        var names = new ArenaFixture().Population.defaultNames;
        Assert.Equal(42, names.Length);
        Assert.Equal(42, names.Distinct(StringComparer.Ordinal).Count());
        // Names are compared by position as well as by text, so reordering the array breaks these
        // asserts too.
        Assert.Equal("What\u2019s this?", names[18]);
        Assert.Equal("Help! I\u2019m Lost!", names[28]);
        Assert.Equal("I\u2019m Doomed", names[29]);
        Assert.Equal("((^\u25bd^))", names[30]);
        Assert.Equal("jsjsjsjs", names[41]);
    }

    [Fact]
    public void Team_2x2_from_only_the_player_sizes_four_superbig_eleven_reallybig_one_medium_then_superbig()
    {
        var f = new ArenaFixture(seed: 2);
        var p = f.Population;
        p.MaxPopulation = 60;
        f.Add("You", 150, team: "A", player: true);
        f.Game.state = STATE.TEAM2X2;
        var rec = new SpawnRecorder(f);
        // This first Note logs the player added by hand, which is why the bots are taken with
        // Skip(1).
        rec.Note();
        p.SpawnPopulation();
        rec.Note();
        rec.Run(9.6);

        var bots = rec.Spawns.Skip(1).Select(s => s.snake).ToList();
        Assert.Equal(20, bots.Count);
        // The bands hold 4, 11, 1 and 4 snakes, 20 in all, where the recording stops. Teams
        // alternate from A, the player's own team, regardless of size.
        for (int i = 0; i < bots.Count; i++)
        {
            var (lo, hi) = i switch
            {
                < 4 => (20000, 34999),
                < 15 => (15000, 29999),
                15 => (2000, 3999),
                _ => (20000, 34999),
            };
            Assert.InRange(bots[i].points, lo, hi);
            Assert.Equal(i % 2 == 0 ? "A" : "B", bots[i].team);
        }
    }

    [Fact]
    public void Team_3x3_cycles_the_three_teams_and_ends_after_32_snakes()
    {
        var f = new ArenaFixture(seed: 4);
        var p = f.Population;
        p.MaxPopulation = 60;
        f.Game.state = STATE.TEAM3X3;
        var rec = new SpawnRecorder(f);
        p.SpawnPopulation();
        rec.Note();
        rec.Run(20);

        Assert.Equal(32, rec.Spawns.Count);
        // Index i modulo 3 picks the letter: 0 gives A, 1 gives B, 2 gives C, and the last snake,
        // 31, gets B.
        Assert.Equal(Enumerable.Range(0, 32).Select(i => "ABC"[i % 3].ToString()), rec.Spawns.Select(s => s.snake.team));
        // Six superbig first: the first band's target.
        Assert.All(rec.Spawns.Take(6), s => Assert.InRange(s.snake.points, 20000, 34999));
    }

    [Fact]
    public void The_cap_counts_registered_snakes_and_keep_up_stops_by_name()
    {
        var f = new ArenaFixture(seed: 6);
        var p = f.Population;
        // With all class counts at zero only the opening snake and the keep-up can fill the three
        // places.
        Mix(p, 0, 0, 0, 0, 0, 0, max: 3, activeCounter: true);
        var rec = new SpawnRecorder(f);
        p.SpawnPopulation();
        rec.Run(3);
        Assert.Equal(3, ArenaFixture.Registered);
        // A direct call is refused as well when the cap is reached, so the limit does not depend
        // on the spawning sequence.
        p.SpawnSnake(1000, SnakeEnvironment.snakeType.small, "");
        Assert.Equal(3, ArenaFixture.Registered);

        p.StopAllSnakeIncrease();
        var dying = new List<(ECSSnake, long)>();
        f.Kill(f.Table().First(), dying);
        // Two seconds would be enough for the keep-up to refill the gap if it were still running,
        // so a count of 2 shows that it has stopped.
        rec.Run(2);
        f.FinishDeaths(dying, afterFrames: 0);
        Assert.Equal(2, ArenaFixture.Registered);
    }
}
