/*
 * Checks the on-screen feedback for the player: labels for points gained, the flash for a kill and
 * the mark when spawn immunity ends. The tests change the watched values by hand, such as the
 * head's points or killerCounter, and then run frames, since the feedback picks up a change while
 * the scene runs. Playing supplies a protected player for the points and kill tests; the immunity
 * tests build their own arena, because immunity has to run out there.
 */
using Coil.Game.Feedback;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Feedback;

public class PlayerFeedbackTests
{
    /// <summary>
    /// Immunity is held from just after the spawn so that no bot can end the life in the middle of
    /// a count. The last two frames let the feedback settle on the new snake.
    /// </summary>
    private static (ArenaScene Arena, ECSSnake Player) Playing()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(2);
        var player = FlowFixture.StartArcade(arena);
        FlowFixture.KeepPlayerImmune(arena);
        arena.RunFrames(2);
        return (arena, player);
    }

    /// <summary>
    /// Adds to the head's component and leaves the snake's own points alone. At least one frame
    /// must follow, or the gain is not seen yet.
    /// </summary>
    private static void Eat(ArenaScene arena, ECSSnake snake, int points, int frames = 1)
    {
        arena.Scene.World.Get<SnakePointsData>(snake.snakeHead).points += points;
        arena.RunFrames(frames);
    }

    private static int[] Shown(ArenaScene arena) => arena.Feedback.Gains.ToArray().Select(g => g.Points).ToArray();

    [Fact]
    public void A_new_life_shows_nothing_and_points_eaten_close_together_make_one_label()
    {
        var (arena, player) = Playing();
        Assert.Empty(Shown(arena));

        // Ten items over half a second: one "+N" with their sum.
        for (int i = 0; i < 10; i++)
            Eat(arena, player, 3, frames: 3);
        // Ten helpings of 3 points, three frames apart, stay within the join window and add up to
        // 30.
        Assert.Equal([30], Shown(arena));

        // A pause longer than the join window starts a second label beside the first.
        arena.RunSeconds(PlayerFeedback.JoinSeconds + 0.1);
        Eat(arena, player, 7);
        Assert.Equal([30, 7], Shown(arena));

        // Each fades out on its own time after its last points.
        arena.RunSeconds(PlayerFeedback.GainSeconds - 0.2);
        // By now the 7 is GainSeconds - 0.2 old and still shown, while the 30 is older by the
        // earlier pause and gone. Another 0.4 seconds takes the 7 past its end too.
        Assert.Equal([7], Shown(arena));
        arena.RunSeconds(0.4);
        Assert.Empty(Shown(arena));
    }

    /// <summary>
    /// Labels are collected by their start time and overwritten on each frame, so the dictionary
    /// ends with the last value of each label. The sum of 360 then shows that no point was lost or
    /// counted twice when one label gave way to the next.
    /// </summary>
    [Fact]
    public void Steady_eating_starts_a_fresh_label_now_and_then_and_every_point_is_in_one()
    {
        var (arena, player) = Playing();
        var labels = new Dictionary<double, int>();
        // Six seconds of a point on every frame, as when sweeping a long dead body.
        for (int i = 0; i < 360; i++)
        {
            Eat(arena, player, 1);
            var gains = arena.Feedback.Gains;
            // There is a label on each frame of steady eating, and their number stays within the
            // cap.
            Assert.InRange(gains.Length, 1, PlayerFeedback.MaxGains);
            foreach (var g in gains)
                labels[g.StartedAt] = g.Points;
        }

        // A new label after each longest gain; together they hold every point eaten.
        Assert.InRange(labels.Count, 4, 5);
        Assert.Equal(360, labels.Values.Sum());
    }

    [Fact]
    public void Each_kill_of_the_player_flashes_once_and_a_new_life_is_no_kill()
    {
        var (arena, player) = Playing();
        // Negative infinity means that no kill has been seen yet.
        Assert.Equal(double.NegativeInfinity, arena.Feedback.LastKillAt);

        // The counter is raised by hand, so no other snake has to die. The flash takes the time of
        // the frame that notices the change, and further frames with the same count leave it
        // alone.
        player.killerCounter++;
        arena.RunFrames(1);
        var at = arena.Feedback.LastKillAt;
        Assert.Equal(arena.Scene.Time.time, at, 6);
        arena.RunFrames(5);
        Assert.Equal(at, arena.Feedback.LastKillAt);
        Assert.Equal(1, arena.Feedback.KillsSeen);

        // Two kills in one frame both count.
        player.killerCounter += 2;
        arena.RunFrames(1);
        Assert.Equal(3, arena.Feedback.KillsSeen);

        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 120, "the game-over panel");
        FlowFixture.StartArcade(arena);
        arena.RunFrames(3);
        // The total carries over into the new life: a new snake with its own counter must not be
        // read as further kills.
        Assert.Equal(3, arena.Feedback.KillsSeen);
        Assert.Empty(Shown(arena));
    }

    /// <summary>
    /// Playing is not used here, because it keeps the player immune and the end would not come.
    /// </summary>
    [Fact]
    public void The_end_of_the_spawn_immunity_is_marked_when_it_runs_out_but_not_when_a_death_ends_it()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(2);
        FlowFixture.StartArcade(arena);
        arena.RunFrames(1);
        var spawnedAt = arena.Scene.Time.time;
        Assert.True(arena.Feedback.PlayerImmune);

        FlowFixture.RunUntil(arena, () => !arena.Feedback.PlayerImmune, 200, "the end of immunity");
        // The start is measured one frame after the spawn wait, so the range leaves room around
        // the length of the immunity.
        Assert.InRange(arena.Feedback.ImmunityEndedAt - spawnedAt, 1.5, 2.1);
        Assert.Equal(arena.Scene.Time.time, arena.Feedback.ImmunityEndedAt, 6);

        // A second life dies while still immune: no "immunity over" for a dead snake.
        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 120, "the game-over panel");
        var firstEnd = arena.Feedback.ImmunityEndedAt;
        FlowFixture.StartArcade(arena);
        arena.RunFrames(1);
        Assert.True(arena.Feedback.PlayerImmune);
        FlowFixture.KillPlayer(arena);
        // Three seconds outlast the longest immunity accepted above, so a late mark for the dead
        // snake would show up as a changed time.
        arena.RunSeconds(3);
        Assert.Equal(firstEnd, arena.Feedback.ImmunityEndedAt);
        Assert.False(arena.Feedback.PlayerImmune);
    }

    [Fact]
    public void A_duel_marks_the_end_of_immunity_once_after_the_release_not_during_the_frozen_countdown()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(2);
        arena.Ui.MainMenu.DuelButton.Click();
        var ends = new List<double>();
        // Starts from the value before the duel, so that only changes made during the duel are
        // collected.
        double last = arena.Feedback.ImmunityEndedAt;
        bool released = false;
        double releasedAt = 0;
        // Stops two seconds after the release, or after 900 frames, which are 15 seconds, if the
        // duel does not start.
        for (int i = 0; i < 900 && !(released && arena.Scene.Time.time > releasedAt + 2); i++)
        {
            arena.RunFrames(1);
            if (!released && arena.Duel.isOnDuel)
            {
                released = true;
                releasedAt = arena.Scene.Time.time;
            }
            // Collects each change of the end time, including one during the countdown, so that
            // Single fails on an early or repeated mark.
            if (arena.Feedback.ImmunityEndedAt != last)
            {
                last = arena.Feedback.ImmunityEndedAt;
                ends.Add(last);
            }
        }

        Assert.True(released, "the duel never started");
        var end = Assert.Single(ends);
        // The accepted range begins after the release, so an end marked during the countdown would
        // give a negative difference and fail.
        Assert.InRange(end - releasedAt, 0.5, 1.5);
    }
}
