/*
 * Plays whole duels in a headless arena scene, frame by frame, and checks what the player sees and
 * what lands in the store. Each test builds its own DuelFixture, which starts the duel from the
 * menu button, steps the scene to a named moment and then ends the duel by marking heads dead or
 * by letting timingToDuel run out. Tests that must control the outcome call KeepEveryoneImmune
 * before the duel starts. Snake counts and food mode come from static singletons, so they describe
 * the arena in use at that moment and not the fixture object.
 */
using System.Numerics;
using Coil.Engine.Maths;
using Coil.Engine.Transforms;
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Progress;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Arena;

public class DuelTests
{
    [Fact]
    public void The_duel_places_four_snakes_in_the_field_and_counts_3_2_1_a_second_each_before_releasing_them()
    {
        var f = new DuelFixture();
        var game = f.Game;
        // Clicks the button directly instead of calling StartDuel, because the asserts below look
        // at the searching phase, which StartDuel would run past.
        f.Arena.Ui.MainMenu.DuelButton.Click();
        Assert.Equal(STATE.IN_DUEL, game.state);
        Assert.True(game.searchUI.activeSelf);
        Assert.Equal(1, f.Store.GetInt("level_count"));

        f.WaitForCountdown();
        Assert.False(game.searchUI.activeSelf);
        Assert.True(game.gameplayMenu.activeSelf);
        // The count covers the player and three bots, which is why a later count of 1 can mean
        // that the player is alone.
        Assert.Equal(4, DuelFixture.Registered);
        Assert.Equal(CameraManager.DuelSize, f.Arena.Camera.orthographicSize);
        Assert.False(f.Arena.CameraManager.enabled);
        Assert.Equal(FoodSpawnType.DuelMode, FoodSpawner.Instance.foodSpawnType);

        // The player's start is the first duel position itself, not a random point of the big field.
        var corner = FoodSpawner.Instance.duelModeSpawnSize;
        Assert.Equal(f.Arena.Population.duelMode_Position[0], f.HeadPosition(f.Player));
        var world = f.Arena.Scene.World;
        foreach (var snake in f.Spawner.snakes.Where(s => s is not null))
        {
            var at = f.HeadPosition(snake!);
            Assert.False(FieldBounds.IsOutsideDuel(at, corner), $"{snake!.snakeName} starts outside the duel field at {at}");
            var forward = Rotations.ForwardOf(world.Get<Rotation>(snake.snakeHead).Value);
            // The field's centre is the origin, so -at points from the head to the centre. A
            // positive dot product means a heading less than 90 degrees off: a head at x = 5
            // facing (-1, 0, 0) gives 5.
            Assert.True(Vector3.Dot(forward, -at) > 0, $"{snake.snakeName} does not face the centre");
            Assert.True(f.Head(snake).isDuelMode);
        }
        Assert.All(f.Bots(), bot => Assert.True(world.Get<AIData>(world.Get<SnakeHeadTargetData>(bot.snakeHead).ai).isDuelMode));

        // Start positions are copied before the loop so that every countdown frame can be compared
        // with them, and the last assert can show that the player moves after the release.
        var starts = f.Spawner.snakes.Where(s => s is not null).ToDictionary(s => s!, s => f.HeadPosition(s!));
        double shown = f.Arena.Scene.Time.time;
        var digits = new List<(string digit, double at)>();
        while (f.Ui.CountdownPanel.activeSelf)
        {
            string digit = f.Ui.CountdownText.text;
            // A digit is stored only when it differs from the last one, with the time since the
            // panel appeared. The list therefore holds the first frame of each digit, near 0, 1
            // and 2 seconds.
            if (digits.Count == 0 || digits[^1].digit != digit)
                digits.Add((digit, f.Arena.Scene.Time.time - shown));
            foreach (var (snake, start) in starts)
            {
                // Waiting snakes are held by the same isDead flag that a killed snake carries, so
                // during the countdown a dead head means "not released yet".
                Assert.True(f.Head(snake).isDead, "a snake was released during the countdown");
                Assert.Equal(start, f.HeadPosition(snake));
            }
            Assert.False(f.Duel.isOnDuel);
            Assert.False(f.Ui.TimerPanel.activeSelf);
            f.Arena.RunFrames(1);
            // This bound also ends the loop: a countdown that hangs fails here after 3.1 seconds
            // instead of spinning forever.
            Assert.True(f.Arena.Scene.Time.time - shown < 3.1, "the countdown outlasted three seconds");
        }
        double released = f.Arena.Scene.Time.time - shown;

        Assert.Equal(["3", "2", "1"], digits.Select(d => d.digit));
        // The windows reach 0.01 s below and 0.04 s above the whole second, because changes are
        // seen only at frame steps of about 0.017 s.
        Assert.InRange(digits[1].at, 0.99, 1.04);
        Assert.InRange(digits[2].at, 1.99, 2.04);
        Assert.InRange(released, 2.99, 3.04);
        Assert.True(f.Duel.isOnDuel);
        Assert.True(f.Ui.TimerPanel.activeSelf);
        Assert.Equal("30", f.Ui.TimerText.text);
        Assert.All(starts.Keys, s => Assert.False(f.Head(s).isDead));
        Assert.True(f.Head(f.Player).isImmune);

        f.Arena.RunSeconds(1);
        Assert.NotEqual(starts[f.Player], f.HeadPosition(f.Player));
    }

    [Fact]
    public void Leaving_during_the_countdown_releases_nothing_and_a_duel_started_right_after_keeps_its_own_countdown()
    {
        var f = new DuelFixture();
        var game = f.Game;
        f.StartDuel();
        // Six frames are about a tenth of a second, so nearly the whole countdown is still pending
        // when the player leaves.
        f.Arena.RunFrames(6);
        game.GoHomeFromGame();
        Assert.False(f.Ui.CountdownPanel.activeSelf);

        // The main menu is back after the 2-s overlay, before the left countdown would have ended.
        FlowFixture.RunUntil(f.Arena, () => game.mainMenu.activeSelf && !game.loadingUI.activeSelf, 150, "the main menu");
        Assert.False(f.Duel.isOnDuel);
        Assert.False(f.Ui.TimerPanel.activeSelf);
        // Leaving puts the clock back to its full length, so the next duel does not inherit a
        // partly used one.
        Assert.Equal(DuelManager.DuelSeconds, f.Duel.timingToDuel);

        f.Arena.Ui.MainMenu.DuelButton.Click();
        // Steps one frame at a time because the abandoned countdown would have ended around this
        // phase. A release that happened and was undone between two coarse checks would go
        // unnoticed.
        while (!f.Ui.CountdownPanel.activeSelf)
        {
            f.Arena.RunFrames(1);
            Assert.False(f.Duel.isOnDuel, "the left duel's countdown released the new one while searching");
            Assert.False(f.Ui.TimerPanel.activeSelf);
        }
        double shown = f.Arena.Scene.Time.time;
        FlowFixture.RunUntil(f.Arena, () => f.Duel.isOnDuel, 200, "the new duel's release");
        // Three full seconds from the new panel show that the new countdown was not shortened by
        // what remained of the old one.
        Assert.InRange(f.Arena.Scene.Time.time - shown, 2.99, 3.04);
        Assert.Equal(0, f.Losses);
    }

    [Fact]
    public void The_timer_starts_at_30_counts_whole_seconds_and_the_duel_is_lost_once_it_drops_below_zero()
    {
        var f = new DuelFixture();
        // Comes before the duel starts, so the component already runs when the snakes are placed
        // and keeps setting the flag in both Update and FixedUpdate.
        f.KeepEveryoneImmune();
        f.StartRunningDuel();
        double released = f.Arena.Scene.Time.time;
        Assert.Equal("30", f.Ui.TimerText.text);

        f.Arena.RunSeconds(10);
        Assert.Equal("20", f.Ui.TimerText.text);
        // About 20 s remain here, and getting to 0.4 s takes some 19.6 s or 1176 frames, just
        // inside the limit of 1200. With 0.4 s left the text must be "0"; a display that rounded
        // up would show "1".
        FlowFixture.RunUntil(f.Arena, () => f.Duel.timingToDuel < 0.4f, 20 * 60, "the last second");
        Assert.Equal("0", f.Ui.TimerText.text);
        Assert.False(f.Game.gameOverMenu.activeSelf);

        FlowFixture.RunUntil(f.Arena, () => f.Game.gameOverMenu.activeSelf, 60, "the game over of the time-out");
        Assert.InRange(f.Arena.Scene.Time.time - released, 30.0, 30.04);
        Assert.Equal(1, f.Losses);
        Assert.Equal(0, f.Victories);
        // Eggs reads 9 when the store has no such key, so this says that a lost duel neither pays
        // nor costs anything.
        Assert.Equal(9, f.Eggs);
        Assert.False(f.Duel.isOnDuel);
        Assert.False(f.Ui.TimerPanel.activeSelf);
        Assert.False(f.Ui.WinPanel.activeSelf);
        Assert.False(f.Game.IsGameRunning);
        Assert.All(f.Spawner.snakes.Where(s => s is not null), s => Assert.True(f.Head(s!).isDead, "a snake still moves after the time-out"));

        // Five more seconds with the game-over panel open show that the time-out is handled once
        // and not again in each frame below zero.
        f.Arena.RunSeconds(5);
        Assert.Equal(1, f.Losses);
    }

    [Fact]
    public void All_three_bots_dying_at_5_seconds_left_win_as_soon_as_only_the_player_is_registered()
    {
        var f = new DuelFixture();
        f.KeepEveryoneImmune();
        f.StartRunningDuel();
        // Going from 30 to 5 seconds takes 25 s, and the limit of 26 * 60 frames leaves one second
        // to spare.
        FlowFixture.RunUntil(f.Arena, () => f.Duel.timingToDuel <= 5f, 26 * 60, "5 seconds left");
        // Immunity does not get in the way here: KillHead sets isDead and shouldDestroy itself and
        // never looks at isImmune.
        f.KillBots();

        int registeredBefore;
        // registeredBefore is the count just before the frame that may open the win panel. If the
        // last bot leaves in frame N, the next pass reads 1 and frame N + 1 must show the win. A
        // win in frame N itself would leave 2 or more here and fail the assert after the loop. The
        // timer condition ends the loop if no win comes.
        do
        {
            registeredBefore = DuelFixture.Registered;
            Assert.False(f.Ui.WinPanel.activeSelf, "won while a bot was still registered");
            f.Arena.RunFrames(1);
        }
        while (!f.Ui.WinPanel.activeSelf && f.Duel.timingToDuel > 0f);
        Assert.True(f.Ui.WinPanel.activeSelf);
        Assert.Equal(1, registeredBefore);

        Assert.Equal(10, f.Eggs);
        Assert.Equal(1, f.Victories);
        Assert.Equal(1, f.Store.GetInt("level_number"));
        Assert.Equal(1, f.Store.GetInt("KEY_EGGS_COUNTER"));
        Assert.Equal(0, f.Losses);
        Assert.Equal("+1 egg", f.Ui.EggsWonText.text);
        Assert.Equal("You have 10 eggs", f.Ui.BalanceText.text);
        // The grant goes through the eggs manager, so the menu's balance shows it too.
        Assert.Equal("10", EggsManager.instance.eggsMainMenu.text);
        Assert.True(f.Game.onWin);
        Assert.False(f.Game.gameplayMenu.activeSelf);
        Assert.False(f.Game.parentControl.activeSelf);
        Assert.False(f.Ui.TimerPanel.activeSelf);
        Assert.False(f.Game.IsGameRunning);

        // Nothing is left to end this game a second time: the player's snake stays frozen under the win screen.
        var at = f.HeadPosition(f.Player);
        // Ten seconds is longer than the 5 that were left on the clock, so a timer still running
        // under the win screen would have produced a loss by now.
        f.Arena.RunSeconds(10);
        Assert.Equal(at, f.HeadPosition(f.Player));
        Assert.False(f.Game.gameOverMenu.activeSelf);
        Assert.True(f.Ui.WinPanel.activeSelf);
        Assert.Equal(0, f.Losses);
        Assert.Equal(1, f.Victories);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_dying_first_pays_nothing_and_counts_one_loss(bool botsClearedInTheSameFrame)
    {
        var f = new DuelFixture();
        // Immunity is not switched on in this test, so only one second passes before the player is
        // killed, which leaves the bots little time to change the outcome.
        f.StartRunningDuel();
        f.Arena.RunSeconds(1);
        f.KillHead(f.Player);
        // DestroySnake takes the bots out of the registry at once, while KillBots would need some
        // frames. The count is thus already 1 before the next frame looks at a player who is
        // marked dead but not yet removed.
        if (botsClearedInTheSameFrame)
        {
            // The registry then holds only the dying player's entry: no win for a snake already dead.
            foreach (var bot in f.Bots().ToList())
                f.Spawner.DestroySnake(bot);
            Assert.Equal(1, DuelFixture.Registered);
        }

        // The win panel is checked after every frame, since a win shown briefly before the game
        // over would be missed by a check at the end.
        for (int i = 0; i < 4 * 60 && !f.Game.gameOverMenu.activeSelf; i++)
        {
            f.Arena.RunFrames(1);
            Assert.False(f.Ui.WinPanel.activeSelf, "a dead player won");
        }
        Assert.True(f.Game.gameOverMenu.activeSelf);
        Assert.Equal(1, f.Losses);
        Assert.Equal(0, f.Victories);
        Assert.Equal(9, f.Eggs);
        Assert.Equal(0, f.Store.GetInt("level_number"));
        Assert.False(f.Duel.isOnDuel);
    }

    [Fact]
    public void A_first_runs_death_in_a_duel_asks_for_a_rating_with_the_timer_gone_and_the_loss_counted_after()
    {
        // firstRun writes the OnTutorial key before the arena is built, so the scene sees it from
        // its first frame.
        var f = new DuelFixture(firstRun: true);
        f.StartRunningDuel();
        f.Arena.RunSeconds(1);
        f.KillHead(f.Player);
        FlowFixture.RunUntil(f.Arena, () => f.Game.rateMenu.activeSelf, 4 * 60, "the rating window");
        Assert.False(f.Ui.TimerPanel.activeSelf);
        Assert.False(f.Game.gameOverMenu.activeSelf);

        // Declining is what opens the game-over panel, so the loss is read only after this click.
        f.Arena.Ui.Rate.DeclineButton.Click();
        Assert.True(f.Game.gameOverMenu.activeSelf);
        Assert.Equal(1, f.Losses);
    }

    [Fact]
    public void The_time_running_out_in_the_frame_the_last_bot_is_removed_loses()
    {
        var f = new DuelFixture();
        f.KeepEveryoneImmune();
        f.StartRunningDuel();
        f.Arena.RunSeconds(2);
        f.KillBots();
        // Stops in the very frame the count reaches 1. The duel is still on then, because the win
        // is noticed one frame later.
        FlowFixture.RunUntil(f.Arena, () => DuelFixture.Registered == 1, 30, "the removal of the last bot");
        Assert.True(f.Duel.isOnDuel);

        // The next frame both sees the player alone and runs the clock below zero.
        f.Duel.timingToDuel = 0.001f;
        // One frame lasts about 0.0167 s, so a clock at 0.001 s ends near -0.016 s. Both endings
        // are due in this single step, and the asserts require the time-out to take precedence.
        f.Arena.RunFrames(1);

        Assert.True(f.Game.gameOverMenu.activeSelf);
        Assert.False(f.Ui.WinPanel.activeSelf);
        Assert.Equal(1, f.Losses);
        Assert.Equal(0, f.Victories);
        Assert.Equal(9, f.Eggs);
    }

    /// <summary>
    /// Each text is a case name and also picks the branch in the test: "play again" clicks the
    /// button, and anything else calls Revive.
    /// </summary>
    public static TheoryData<string> RestartsAfterTimeOut => ["play again", "revive"];

    [Theory]
    [MemberData(nameof(RestartsAfterTimeOut))]
    public void Restarting_after_a_time_out_starts_the_next_duel_at_once_and_the_old_snake_ends_no_second_game(string restart)
    {
        var f = new DuelFixture();
        var game = f.Game;
        f.KeepEveryoneImmune();
        f.StartRunningDuel();
        // Shortens the wait for the time-out to half a second; the normal clock code still does
        // the rest.
        f.Duel.timingToDuel = 0.5f;
        FlowFixture.RunUntil(f.Arena, () => game.gameOverMenu.activeSelf, 60, "the time-out");
        // Kept to be compared at the end: if the old snake's removal were treated as another game
        // over, the stored survival time could change.
        long survival = game.SurvivalTimeTicks;
        Assert.True(survival > 0);
        var old = f.Player;

        if (restart == "play again")
            f.Arena.Ui.GameOver.PlayAgainButton.Click();
        else
            game.Revive();
        Assert.Equal(STATE.IN_DUEL, game.state);
        Assert.True(game.searchUI.activeSelf);
        Assert.False(game.loadingUI.activeSelf);
        Assert.Equal(2, f.Store.GetInt("level_count"));

        f.WaitForCountdown();
        Assert.NotSame(old, f.Player);
        // Five seconds cover the three-second countdown and about two seconds of play, time enough
        // for leftovers of the first duel to show up. The immunity component is still in the
        // scene, so no new snake dies by chance.
        for (int i = 0; i < 5 * 60; i++)
        {
            f.Arena.RunFrames(1);
            Assert.False(game.gameOverMenu.activeSelf, "the game-over panel came back inside the new duel");
            Assert.False(f.Arena.CameraManager.enabled, "the camera follow came back inside the new duel");
        }
        Assert.True(f.Duel.isOnDuel);
        Assert.Equal(1, f.Losses);
        Assert.Equal(survival, game.SurvivalTimeTicks);
        Assert.False(f.Head(f.Player).isDead);
    }

    [Fact]
    public void Play_again_from_the_win_screen_starts_a_duel_whose_loss_still_counts()
    {
        var f = new DuelFixture();
        f.KeepEveryoneImmune();
        f.StartRunningDuel();
        f.KillBots();
        FlowFixture.RunUntil(f.Arena, () => f.Ui.WinPanel.activeSelf, 30, "the win");

        f.Ui.PlayAgainButton.Click();
        Assert.False(f.Ui.WinPanel.activeSelf);
        Assert.True(f.Game.searchUI.activeSelf);
        f.WaitForCountdown();
        // onWin must be cleared before the new duel runs, as the loss below has to count although
        // the last game was won.
        Assert.False(f.Game.onWin);
        FlowFixture.RunUntil(f.Arena, () => f.Duel.isOnDuel, 200, "the release");
        f.KillHead(f.Player);
        FlowFixture.RunUntil(f.Arena, () => f.Game.gameOverMenu.activeSelf, 4 * 60, "the game over");

        Assert.Equal(1, f.Victories);
        Assert.Equal(1, f.Losses);
        Assert.Equal(10, f.Eggs);
    }

    /// <summary>
    /// These texts select both how the duel ends and which home button is clicked, so the
    /// comparisons in the test must match them exactly.
    /// </summary>
    public static TheoryData<string> WaysHome => ["home after a time-out", "home from the win screen"];

    [Theory]
    [MemberData(nameof(WaysHome))]
    public void Home_from_a_duel_clears_the_arena_restores_normal_food_and_restarts_the_population_after_the_overlay(string way)
    {
        var f = new DuelFixture();
        var game = f.Game;
        f.KeepEveryoneImmune();
        f.StartRunningDuel();
        if (way == "home after a time-out")
        {
            f.Duel.timingToDuel = 0.5f;
            FlowFixture.RunUntil(f.Arena, () => game.gameOverMenu.activeSelf, 60, "the time-out");
        }
        else
        {
            f.KillBots();
            FlowFixture.RunUntil(f.Arena, () => f.Ui.WinPanel.activeSelf, 30, "the win");
        }
        // Taken before going home: 1 after a time-out and 0 after a win. The clearing of the
        // player's snake must leave it as it is.
        int losses = f.Losses;
        long survival = game.SurvivalTimeTicks;

        if (way == "home after a time-out")
            f.Arena.Ui.GameOver.HomeButton.Click();
        else
            f.Ui.HomeButton.Click();

        Assert.Equal(STATE.IN_MENU, game.state);
        Assert.Equal(FoodSpawnType.Normal, FoodSpawner.Instance.foodSpawnType);
        Assert.True(f.Arena.CameraManager.enabled);
        Assert.False(game.gameOverMenu.activeSelf);
        Assert.False(f.Ui.WinPanel.activeSelf);
        // Slots in the snakes array become null as snakes are removed, so all null means the arena
        // is empty. This is awaited before the registry is compared with 0.
        FlowFixture.RunUntil(f.Arena, () => f.Spawner.snakes.All(s => s is null), 30, "the arena's clearing");
        Assert.Equal(0, DuelFixture.Registered);

        FlowFixture.RunUntil(f.Arena, () => game.mainMenu.activeSelf && !game.loadingUI.activeSelf, 150, "the main menu");
        Assert.Equal(0, DuelFixture.Registered);
        // The registry was still empty when the menu came up, so any snake counted from here on
        // belongs to the restarted population.
        FlowFixture.RunUntil(f.Arena, () => DuelFixture.Registered > 0, 8 * 60, "the menu's population");

        // The cleared snake's removal is no second game over; its life is counted once.
        Assert.Equal(losses, f.Losses);
        Assert.False(game.gameOverMenu.activeSelf);
        Assert.False(game.rateMenu.activeSelf);
        // After a time-out the survival time was already fixed at the game over. After a win the
        // range of 3 to 4 s fits the three-second countdown plus the part of a second it takes to
        // remove the bots.
        if (way == "home after a time-out")
            Assert.Equal(survival, game.SurvivalTimeTicks);
        else
            Assert.InRange(TimeSpan.FromTicks(game.SurvivalTimeTicks).TotalSeconds, 3.0, 4.0);
        Assert.Equal(game.SurvivalTimeTicks, PlayerStatsManager.instance.LoadLastSurvivalTime());
    }
}
