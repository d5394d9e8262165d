/*
 * Checks how lifetime statistics are saved, read back and shown on the settings panel. Build makes
 * a scene over a preferences store, and the tests either call the statistics manager directly or
 * seed the store by key and read the panel's lines. Those lines are filled only when the
 * statistics tab is shown, so Line opens it before any text is read. Three kinds of value behave
 * differently: last values are overwritten, best values only rise, and lifetime counters add up
 * without passing int.MaxValue.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Game.Progress;
using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.Progress;

public class PlayerStatsTests
{
    /// <summary>
    /// No frame is run here, so tests that use the menus or start a game run one themselves.
    /// Passing a store replaces the returning player's, as the fresh-install test does.
    /// </summary>
    private static (ArenaScene arena, PlayerStatsManager stats, PreferencesStore store) Build(PreferencesStore? store = null)
    {
        store ??= FlowFixture.ReturningPlayer();
        var arena = FlowFixture.Build(store);
        return (arena, arena.Ui.Statistics.Manager, store);
    }

    /// <summary>
    /// Showing the tab fills all the lines together, so after one call a test can read the others
    /// directly.
    /// </summary>
    private static string Line(ArenaScene arena, StatObject line)
    {
        // The panel fills itself when it is shown.
        arena.Ui.Settings.Panel.SetActive(true);
        arena.Ui.Settings.StatsTab.Click();
        return line.points.text;
    }

    [Fact]
    public void Best_values_are_replaced_only_by_strictly_greater_ones()
    {
        var (_, stats, store) = Build();
        stats.SaveScore(120);
        stats.SaveScore(120);
        Assert.Equal(120, store.GetInt("KEY_BEST_SCORE"));
        // A lower score changes the last value and leaves the best at 120; 121 then replaces it.
        stats.SaveScore(80);
        Assert.Equal(80, store.GetInt("KEY_LAST_SCORE"));
        Assert.Equal(120, store.GetInt("KEY_BEST_SCORE"));
        stats.SaveScore(121);
        Assert.Equal(121, store.GetInt("KEY_BEST_SCORE"));

        // Times are kept as text because they are tick counts, which outgrow an int: 90 minutes is
        // already 54,000,000,000 ticks.
        store.SetString("KEY_BEST_SURVIVAL_TIME", "500");
        stats.SaveSurvivalTime(500);
        Assert.Equal("500", store.GetString("KEY_LAST_SURVIVAL_TIME"));
        stats.SaveSurvivalTime(400);
        Assert.Equal(500, stats.LoadBestSurvivalTime());
        Assert.Equal(400, stats.LoadLastSurvivalTime());
        stats.SaveTopOneTime(7);
        Assert.Equal(7, stats.LoadBestTopOneTime());
        Assert.Equal("7", store.GetString("KEY_LAST_TOP"));
    }

    [Fact]
    public void Kills_add_up_while_the_best_life_and_the_egg_counter_are_replaced()
    {
        var (_, stats, store) = Build();
        store.SetInt("KEY_KILLS", 10);
        store.SetInt("KEY_BEST_KILS", 2);
        // The first save gives 10 + 3 = 13 kills and lifts the best life from 2 to 3. The second
        // brings the total to 16, and the equal best stays.
        stats.SaveKillsRed(3);
        Assert.Equal(13, store.GetInt("KEY_KILLS"));
        Assert.Equal(3, store.GetInt("KEY_BEST_KILS"));
        stats.SaveKillsRed(3);
        Assert.Equal(16, stats.LoadKills());
        Assert.Equal(3, stats.LoadBestKills());

        // Assigning the counter replaces it, so it ends at 5 and not at 7.
        stats.EggsCounter = 2;
        stats.EggsCounter = 5;
        Assert.Equal(5, store.GetInt("KEY_EGGS_COUNTER"));

        stats.SaveDuelVictories(1);
        stats.SaveDuelVictories(1);
        stats.SaveDuelLooses(1);
        Assert.Equal(2, store.GetInt("KEY_DUEL_VITORIES"));
        Assert.Equal(1, store.GetInt("KEY_DUEL_LOSES"));
    }

    [Fact]
    public void The_player_death_counts_its_kills_into_the_statistics()
    {
        var (arena, stats, _) = Build();
        arena.RunFrames(1);
        var snake = FlowFixture.StartArcade(arena);
        // The count is set directly on the snake, so the test needs no real kills; the death is
        // what carries it into both the total and the best life.
        snake.killerCounter = 4;
        FlowFixture.KillPlayer(arena);
        Assert.Equal(4, stats.LoadKills());
        Assert.Equal(4, stats.LoadBestKills());
    }

    [Fact]
    public void A_fresh_install_shows_zero_everywhere()
    {
        // An empty store, unlike the returning player's, shows what each line falls back to when
        // its key is missing.
        var fresh = PreferencesStore.InMemory();
        var (arena, stats, _) = Build(fresh);
        arena.RunFrames(1);
        // The returned text is not needed; the call is made to open the tab and fill the lines.
        Line(arena, stats.highScore);
        foreach (var line in new[] { stats.highScore, stats.totalKills, stats.mostKillinMatch, stats.duelVictories, stats.duelLoses, stats.totalEggsWon })
            Assert.Equal("0", line.points.text);
        Assert.Equal("0/10", stats.achievements.points.text);
        Assert.Equal("00:00:00", stats.totalTimeInFirstPlace.points.text);
        Assert.Equal("00:00:00", stats.TotalTimePlayed.points.text);
    }

    [Fact]
    public void The_panel_shows_the_stored_values_each_time_it_is_shown()
    {
        var (arena, stats, store) = Build();
        store.SetInt("KEY_LAST_SCORE", 40);
        store.SetInt("KEY_BEST_SCORE", 900);
        store.SetInt("KEY_KILLS", 12);
        store.SetInt("KEY_BEST_KILS", 5);
        store.SetInt("KEY_DUEL_VITORIES", 3);
        store.SetInt("KEY_DUEL_LOSES", 6);
        store.SetInt("KEY_EGGS_COUNTER", 2);
        // Achievements are counted one by one across separate keys. These three are not
        // neighbours, so 3/10 cannot come from the highest number reached.
        store.SetInt("pro0", 1);
        store.SetInt("pro4", 1);
        store.SetInt("pro7", 1);
        // The two time lines each show a single stored value: TotalTimePlayed reads the best
        // survival time, and totalTimeInFirstPlace reads the last top time.
        store.SetString("KEY_BEST_SURVIVAL_TIME", TimeSpan.FromMinutes(90).Ticks.ToString());
        store.SetString("KEY_LAST_TOP", TimeSpan.FromSeconds(75).Ticks.ToString());

        // The high-score line shows the best score, not the last one.
        Assert.Equal("900", Line(arena, stats.highScore));
        Assert.Equal("12", stats.totalKills.points.text);
        Assert.Equal("3/10", stats.achievements.points.text);
        Assert.Equal("5", stats.mostKillinMatch.points.text);
        Assert.Equal("3", stats.duelVictories.points.text);
        Assert.Equal("6", stats.duelLoses.points.text);
        Assert.Equal("2", stats.totalEggsWon.points.text);
        Assert.Equal("01:30:00", stats.TotalTimePlayed.points.text);
        Assert.Equal("00:01:15", stats.totalTimeInFirstPlace.points.text);

        // Shown again, it reads the store again.
        store.SetInt("KEY_KILLS", 13);
        // Moving to another tab hides the statistics, so that opening them again triggers a new
        // read.
        arena.Ui.Settings.ControlsTab.Click();
        Assert.Equal("13", Line(arena, stats.totalKills));
    }

    /// <summary>
    /// Whole days are dropped and not carried into the hours: 24 hours and 5 minutes shows as
    /// 00:05:00, and 25 hours as 01:00:00.
    /// </summary>
    [Theory]
    [InlineData(90 * 60, "01:30:00")]
    [InlineData(24 * 3600 + 5 * 60, "00:05:00")]
    [InlineData(25 * 3600, "01:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    public void Times_show_hours_without_days_minutes_and_seconds(int seconds, string shown) =>
        Assert.Equal(shown, PlayerStatsManager.FormatTime(TimeSpan.FromSeconds(seconds).Ticks));

    [Theory]
    [InlineData("garbage")]
    [InlineData("-5000")]
    [InlineData("")]
    public void A_stored_time_that_is_not_a_count_of_ticks_reads_as_zero_with_a_log_line(string stored)
    {
        var (_, stats, store) = Build();
        store.SetString("KEY_BEST_SURVIVAL_TIME", stored);
        using var log = Log.Capture();
        Assert.Equal(0, stats.LoadBestSurvivalTime());
        Assert.NotEmpty(log.Find(LogLevel.Warn, "KEY_BEST_SURVIVAL_TIME"));
        // Because the bad value counts as zero, even 10 ticks is a new best and replaces it, which
        // makes the entry readable again.
        stats.SaveSurvivalTime(10);
        Assert.Equal(10, stats.LoadBestSurvivalTime());
    }

    /// <summary>
    /// One more than int.MaxValue would wrap to the lowest negative int. The kills start one below
    /// the limit and add 5, so the sum has to be cut off; the others start at the limit itself.
    /// </summary>
    [Fact]
    public void Lifetime_counters_stop_at_the_largest_value_instead_of_wrapping()
    {
        var (arena, stats, store) = Build();
        store.SetInt("KEY_KILLS", int.MaxValue - 1);
        store.SetInt("KEY_DUEL_VITORIES", int.MaxValue);
        store.SetInt("KEY_DUEL_LOSES", int.MaxValue);
        store.SetInt("level_count", int.MaxValue);

        stats.SaveKillsRed(5);
        stats.SaveDuelVictories(1);
        stats.SaveDuelLooses(1);
        arena.RunFrames(1);
        // level_count is exercised by starting play from the main menu, not through a call on the
        // statistics manager.
        arena.Ui.MainMenu.PlayButton.Click();
        arena.RunFrames(10);
        arena.Ui.MainMenu.PlayButton.Click();
        arena.RunSeconds(2);

        Assert.Equal(int.MaxValue, store.GetInt("KEY_KILLS"));
        Assert.Equal(int.MaxValue, store.GetInt("KEY_DUEL_VITORIES"));
        Assert.Equal(int.MaxValue, store.GetInt("KEY_DUEL_LOSES"));
        Assert.Equal(int.MaxValue, store.GetInt("level_count"));
        // Adding nothing at the limit must also leave the total where it is.
        stats.SaveKillsRed(0);
        Assert.Equal(int.MaxValue, store.GetInt("KEY_KILLS"));
    }
}
