/*
 * Plays the game's flow from the menu through a start, play, pause, death and the panels, and back
 * to the menu or into another life. FlowFixture builds the arena and does the repeated steps,
 * while the tests press buttons or call GameManager and then run scene time past the delayed
 * steps. They check the state, which panels are active and what was stored. The waits are chosen
 * around those delays: a death opens its panel after about a second, and a new start hides it
 * after about two. Several tests build a second arena on the same store to act as the next launch
 * of the app.
 */
using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Game.Flow;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// The default of -1 tells a key that was not written from a stored 0, so these checks prove
    /// that the value was saved.
    /// </summary>
    [Fact]
    public void A_first_run_shows_the_tutorial_and_the_rating_window_before_the_game_over_panel()
    {
        var store = PreferencesStore.InMemory();
        var arena = FlowFixture.Build(store);
        var game = arena.GameManager;
        arena.RunFrames(1);
        Assert.Equal(STATE.IN_MENU, game.state);
        Assert.True(game.tutorialMenu.activeSelf);
        // OnTutorial is 1 while the first run lasts. Closing the rating window sets it to 0, which
        // is checked further down.
        Assert.Equal(1, store.GetInt("OnTutorial", -1));
        Assert.True(game.gdprMenu.activeSelf);

        arena.Ui.Tutorial.CloseButton.Click();
        arena.Ui.Consent.AcceptButton.Click();
        Assert.False(game.gdprMenu.activeSelf);
        Assert.Equal(0, store.GetInt("GDPR_Window", -1));
        Assert.Equal(1, store.GetInt("hasConsent", -1));

        FlowFixture.StartArcade(arena);
        FlowFixture.KillPlayer(arena);
        // The extra tenth of a second gets past the one-second delay between the death and its
        // panel.
        arena.RunSeconds(1.1);
        Assert.True(game.rateMenu.activeSelf);
        Assert.False(game.gameOverMenu.activeSelf);
        // Nothing of the finished game stays live behind the window: the arrow's area covers the screen.
        Assert.False(game.gameplayMenu.activeSelf);
        Assert.False(game.parentControl.activeSelf);

        var rate = arena.Ui.Rate;
        // Click returns false while no star is chosen, so a rating cannot be sent without a value.
        // Choosing the third star makes the same button work.
        Assert.False(rate.RateButton.Click());
        rate.StarButtons[2].Click();
        Assert.True(rate.RateButton.Click());
        Assert.Equal(Rate.ThanksText, arena.Ui.PopUp.Text.text);
        Assert.True(arena.Ui.PopUp.Panel.activeSelf);
        Assert.Equal(0, store.GetInt("OnTutorial", -1));
        // A given rating stores 1 here; declining stores 0, as the next test shows.
        Assert.Equal(1, store.GetInt("IsRateUsShowGlobal", -1));
        Assert.False(game.rateMenu.activeSelf);
        // The game-over panel was held back by the rating window and appears once the window is
        // closed.
        Assert.True(game.gameOverMenu.activeSelf);
        Assert.False(game.gameplayMenu.activeSelf);
        Assert.False(game.parentControl.activeSelf);
        Assert.True(game.SurvivalTimeTicks > 0);

        // The next start of the app skips both first-run panels.
        var again = FlowFixture.Build(store);
        again.RunFrames(1);
        Assert.False(again.GameManager.tutorialMenu.activeSelf);
        Assert.False(again.GameManager.gdprMenu.activeSelf);
    }

    [Fact]
    public void Declining_the_rating_ends_the_first_run_so_the_next_launch_has_no_tutorial_and_no_rating()
    {
        var store = PreferencesStore.InMemory();
        // Marks the consent window as already answered, so that only the tutorial and the rating
        // remain of the first run.
        store.SetInt("GDPR_Window", 0);
        var arena = FlowFixture.Build(store);
        arena.RunFrames(1);
        FlowFixture.StartArcade(arena);
        FlowFixture.KillPlayer(arena);
        arena.RunSeconds(1.1);
        arena.Ui.Rate.DeclineButton.Click();
        Assert.False(arena.GameManager.rateMenu.activeSelf);
        Assert.True(arena.GameManager.gameOverMenu.activeSelf);
        Assert.Equal(0, store.GetInt("IsRateUsShowGlobal", -1));
        // Declining ends the tutorial state just as rating does, and the restart below depends on
        // that.
        Assert.False(arena.GameManager.IsOnTutorial);

        // Restarted: no tutorial, and the next death goes straight to the game-over panel.
        var again = FlowFixture.Build(store);
        var game = again.GameManager;
        again.RunFrames(1);
        Assert.False(game.tutorialMenu.activeSelf);
        FlowFixture.StartArcade(again);
        FlowFixture.KillPlayer(again);
        again.RunSeconds(1.1);
        // IsRateUsShowGlobal is still 0 at this death, so it is the ended first run that keeps the
        // window away here.
        Assert.False(game.rateMenu.activeSelf);
        Assert.True(game.gameOverMenu.activeSelf);
        Assert.Equal(0, store.GetInt("IsRateUsShowGlobal", -1));
    }

    /// <summary>
    /// Going home from the first game opens the rating window over the menu, where the mode buttons
    /// are still present and can be clicked.
    /// </summary>
    [Fact]
    public void While_the_rating_window_stands_over_the_menu_no_mode_starts()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("GDPR_Window", 0);
        var arena = FlowFixture.Build(store);
        var game = arena.GameManager;
        var menu = arena.Ui.MainMenu;
        arena.RunFrames(1);
        FlowFixture.KeepPlayerImmune(arena);
        FlowFixture.StartArcade(arena);
        arena.RunSeconds(2);
        game.GoHomeFromGame();
        arena.RunSeconds(2.5);
        Assert.True(game.mainMenu.activeSelf);
        Assert.True(game.rateMenu.activeSelf);
        // Taken before the clicks. A game that started would raise this count, so an equal value
        // afterwards shows that none did.
        int levels = store.GetInt("level_count");

        using (var log = Log.Capture())
        {
            menu.PlayButton.Click();
            menu.TwoTeamsButton.Click();
            menu.ThreeTeamsButton.Click();
            // Each of the three refused clicks writes one info line, so the count also proves that
            // the clicks reached the game.
            Assert.Equal(3, log.Find(LogLevel.Info, "rating window").Count);
        }
        // Long enough for a delayed start to produce a snake, if one of the clicks had begun one.
        arena.RunSeconds(3);
        Assert.Equal(STATE.GO_TO_HOME_FROM_GAMEPLAY, game.state);
        Assert.False(FlowFixture.PlayerAlive(arena));
        Assert.Equal(levels, store.GetInt("level_count"));

        // Once the window is closed the first game is over, and play starts a game it cannot end.
        arena.Ui.Rate.StarButtons[2].Click();
        arena.Ui.Rate.RateButton.Click();
        // This game was left by going home, so closing the window must not bring up a game-over
        // panel, unlike after a death.
        Assert.False(game.gameOverMenu.activeSelf);
        var snake = FlowFixture.StartArcade(arena);
        arena.RunSeconds(1);
        Assert.Equal(STATE.IN_GAME, game.state);
        Assert.True(FlowFixture.PlayerAlive(arena));
        Assert.Same(snake, arena.Spawner.playerSnake);
        Assert.False(game.gameOverMenu.activeSelf);
    }

    /// <summary>
    /// With 65 snakes the last ten slots, 55 to 64, are trimmed; with 60 none are.
    /// </summary>
    [Theory]
    [InlineData(65, 55)]
    [InlineData(60, 60)]
    public void The_arcade_start_trims_a_crowded_arena_without_food(int live, int kept)
    {
        var arena = FlowFixture.Build();
        var spawner = arena.Spawner;
        var world = arena.Scene.World;
        // Fill the table before the population has started.
        for (int i = 0; i < live; i++)
            Assert.NotNull(spawner.CreateNewSnake(20, "ai" + i, new Vector3(i * 40, 0, 600), null, null, false, "", false));
        Assert.Equal(live, SnakeEnvironment.Singleton.CounterSnake);
        // Set to a value other than 60 so that the reset made by the start can be seen.
        arena.Camera.orthographicSize = 90f;

        // No frame is run after this call, so the checks below see what the start does at once:
        // the flags are set and the counter has dropped, while the snakes are still in the table.
        arena.GameManager.PlayWithAI();

        Assert.Equal(60f, arena.Camera.orthographicSize);
        for (int i = 0; i < live; i++)
        {
            var snake = spawner.snakes[i]!;
            // Slots follow the order of creation, and the trim takes the highest ones.
            bool trimmed = i >= kept;
            // A trimmed snake carries both marks: it is to be destroyed, and it leaves no food
            // behind.
            Assert.Equal(trimmed, snake.dontSpawnFood);
            Assert.Equal(trimmed, world.Get<SnakeHeadData>(snake.snakeHead).shouldDestroy);
        }
        Assert.Equal(kept, SnakeEnvironment.Singleton.CounterSnake);
    }

    [Fact]
    public void A_second_play_click_during_the_start_makes_no_second_player_snake()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(1);
        arena.Ui.MainMenu.PlayButton.Click();
        // Ten frames are a fraction of the start's delay, so the second click arrives while the
        // first start is still under way.
        arena.RunFrames(10);
        arena.Ui.MainMenu.PlayButton.Click();
        arena.RunSeconds(2);
        int players = 0;
        foreach (var snake in arena.Spawner.snakes)
        {
            if (snake is { isPlayerSnake: true })
                players++;
        }
        Assert.Equal(1, players);
        // The count rises once for each game started, so 1 shows that the second click was ignored
        // and did not merely replace the snake.
        Assert.Equal(1, Preferences.GetInt("level_count"));
        Assert.Equal(STATE.IN_GAME, arena.GameManager.state);
        Assert.False(arena.GameManager.mainMenu.activeSelf);
        Assert.True(arena.GameManager.gameplayMenu.activeSelf);
        Assert.True(arena.GameManager.parentControl.activeSelf);
        Assert.False(arena.GameManager.loadingUI.activeSelf);
    }

    [Fact]
    public void Boost_needs_a_player_snake_and_winds_down_after_release()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(1);
        // The number of running sequences serves as the measure: a boost without a snake must not
        // start one, whether it comes from the button or from a direct call.
        int sequences = arena.Scene.Sequences.Count;
        arena.Ui.Controls.ArrowBoostRight.Press();
        arena.GameManager.SnakeSpeedManager(true);
        Assert.Equal(sequences, arena.Scene.Sequences.Count);
        arena.GameManager.SnakeSpeedManager(false);

        var snake = FlowFixture.StartArcade(arena);
        var boost = arena.Ui.Controls.ActiveBoost;
        boost.Press();
        Assert.True(snake.sprinting);
        // The multiplier jumps to 5 at once on the press. After the release it comes down over a
        // short time, and 0.3 seconds later it rests at 1.2.
        Assert.Equal(5f, arena.Scene.World.Get<SnakeHeadData>(snake.snakeHead).speedMultiplier);
        arena.RunSeconds(1);
        boost.Release();
        Assert.False(snake.sprinting);
        arena.RunSeconds(0.3);
        Assert.Equal(1.2f, arena.Scene.World.Get<SnakeHeadData>(snake.snakeHead).speedMultiplier);
    }

    /// <summary>
    /// Leaving is not a death, so the panel is skipped, but the time played is still saved.
    /// </summary>
    [Fact]
    public void Leaving_a_running_game_shows_no_game_over_panel_but_keeps_the_survival_time()
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        FlowFixture.KeepPlayerImmune(arena);
        FlowFixture.StartArcade(arena);
        arena.RunSeconds(5);

        arena.Ui.Gameplay.PauseButton.Click();
        arena.Ui.Pause.HomeButton.Click();
        // Home has to lift the pause as well, because the delayed steps that follow need the scene
        // clock to run.
        Assert.False(arena.Scene.Paused);
        Assert.Equal(STATE.GO_TO_HOME_FROM_GAMEPLAY, game.state);
        arena.RunSeconds(2.5);

        Assert.False(game.gameOverMenu.activeSelf);
        Assert.False(game.gameplayMenu.activeSelf);
        Assert.False(game.parentControl.activeSelf);
        Assert.True(game.mainMenu.activeSelf);
        long saved = PlayerStatsManager.instance.LoadLastSurvivalTime();
        Assert.Equal(game.SurvivalTimeTicks, saved);
        // The five seconds played plus a small margin for the frames around the start. The 2.5
        // seconds after leaving must not be included.
        Assert.InRange(TimeSpan.FromTicks(saved).TotalSeconds, 5.0, 5.2);

        // The menu arena stays empty until a mode starts again.
        arena.RunSeconds(8);
        Assert.Equal(0, SnakeEnvironment.Singleton.CounterSnake);
    }

    /// <summary>
    /// The survival time adds up across lives joined by play again, and stands still while the
    /// player is dead.
    /// </summary>
    [Fact]
    public void Two_arcade_lives_of_30_and_40_seconds_add_up_to_70_seconds_saved()
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        FlowFixture.KeepPlayerImmune(arena);

        FlowFixture.StartArcade(arena);
        arena.RunSeconds(30);
        FlowFixture.KillPlayer(arena);
        arena.RunSeconds(1.1);
        Assert.True(game.gameOverMenu.activeSelf);

        var first = arena.Spawner.playerSnake;
        arena.Ui.GameOver.PlayAgainButton.Click();
        // The panel stays up for 1.9 seconds after the click and is gone at 2.1, so the new start
        // hides it at about two.
        arena.RunSeconds(1.9);
        Assert.True(game.gameOverMenu.activeSelf);
        arena.RunSeconds(0.2);
        Assert.False(game.gameOverMenu.activeSelf);
        FlowFixture.WaitForNewPlayer(arena, first);
        arena.RunSeconds(40);
        FlowFixture.KillPlayer(arena);
        arena.RunSeconds(1.1);

        // Only the lives count: not the second of each delayed death, nor the overlay between.
        double total = TimeSpan.FromTicks(game.SurvivalTimeTicks).TotalSeconds;
        // The upper bound of 70.2 would already be broken by counting a single one-second death
        // delay.
        Assert.InRange(total, 70.0, 70.2);
        var stats = PlayerStatsManager.instance;
        Assert.Equal(game.SurvivalTimeTicks, stats.LoadLastSurvivalTime());
        // Last and best are equal because these are the first games stored.
        Assert.Equal(game.SurvivalTimeTicks, stats.LoadBestSurvivalTime());
    }

    [Fact]
    public void Home_after_game_over_keeps_the_arcade_arena_and_shows_the_menu_after_the_overlay()
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        FlowFixture.StartArcade(arena);
        FlowFixture.KillPlayer(arena);
        arena.RunSeconds(1.1);
        // Created after the player's death, as a marker. Finding the same object in its slot at
        // the end shows that the arena was not cleared.
        var survivor = arena.Spawner.CreateNewSnake(40, "stays", new Vector3(500, 0, 500), null, null, false, "", false)!;

        arena.Ui.GameOver.HomeButton.Click();
        Assert.Equal(STATE.IN_MENU, game.state);
        Assert.True(game.loadingUI.activeSelf);
        // The menu is still hidden 1.4 seconds after the click and shown at 1.6, so the overlay
        // covers about a second and a half.
        arena.RunSeconds(1.4);
        Assert.False(game.mainMenu.activeSelf);
        arena.RunSeconds(0.2);
        Assert.True(game.mainMenu.activeSelf);
        Assert.False(game.loadingUI.activeSelf);
        Assert.Same(survivor, arena.Spawner.snakes[survivor.snakeId]);
    }

    /// <summary>
    /// The same end state is expected from the arcade mode and both team modes, although each
    /// starts its game in its own way.
    /// </summary>
    [Theory]
    [InlineData(STATE.IN_GAME)]
    [InlineData(STATE.TEAM2X2)]
    [InlineData(STATE.TEAM3X3)]
    public void Home_from_a_game_over_leaves_only_the_main_menu_shown(STATE mode)
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        FlowFixture.GameOver(arena, mode);

        arena.Ui.GameOver.HomeButton.Click();
        arena.RunSeconds(2.5);

        Assert.Equal(STATE.IN_MENU, game.state);
        Assert.True(game.mainMenu.activeSelf);
        Assert.False(game.gameOverMenu.activeSelf);
        Assert.False(game.gameplayMenu.activeSelf);
        Assert.False(game.parentControl.activeSelf);
        Assert.False(game.loadingUI.activeSelf);
    }

    /// <summary>
    /// Covers a change of mind in both directions. Home has to win: it cancels a start that is
    /// under way, and a play-again click after it must not begin one.
    /// </summary>
    [Theory]
    [InlineData(STATE.IN_GAME, false)]
    [InlineData(STATE.IN_GAME, true)]
    [InlineData(STATE.TEAM2X2, false)]
    [InlineData(STATE.TEAM2X2, true)]
    public void Home_and_play_again_in_either_order_end_in_the_menu_without_a_game(STATE mode, bool homeFirst)
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        FlowFixture.GameOver(arena, mode);
        // Read after the first game has been counted, so that only a further start would change
        // it.
        int levels = Preferences.GetInt("level_count");
        var gameOver = arena.Ui.GameOver;

        (homeFirst ? gameOver.HomeButton : gameOver.PlayAgainButton).Click();
        // One second falls inside the delay of either action, so the second button is clicked
        // while the first is still pending.
        arena.RunSeconds(1);
        (homeFirst ? gameOver.PlayAgainButton : gameOver.HomeButton).Click();
        // Four seconds outlast the pending steps of both clicks, so a start that was not cancelled
        // would show itself.
        arena.RunSeconds(4);

        Assert.Equal(STATE.IN_MENU, game.state);
        // Checked besides the missing snake, because a start left pending would block or surprise
        // a later one.
        Assert.False(game.StartUnderWay);
        Assert.False(FlowFixture.PlayerAlive(arena));
        Assert.Equal(levels, Preferences.GetInt("level_count"));
        Assert.True(game.mainMenu.activeSelf);
        Assert.False(game.gameOverMenu.activeSelf);
        Assert.False(game.gameplayMenu.activeSelf);
        Assert.False(game.parentControl.activeSelf);
        Assert.False(game.loadingUI.activeSelf);
    }

    [Fact]
    public void Home_after_the_arcade_start_has_asked_for_the_player_snake_still_makes_none()
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        game.PlayWithAI();
        // At 0.7 seconds the state is already IN_GAME, but the player snake has not been made.
        // This is the gap in which going home must still stop it.
        arena.RunSeconds(0.7);
        Assert.Equal(STATE.IN_GAME, game.state);

        game.GoToMainMenu();
        arena.RunSeconds(3);

        Assert.Null(arena.Spawner.playerSnake);
        // The store starts without this key, so 0 shows that the abandoned start was not counted
        // as a game.
        Assert.Equal(0, Preferences.GetInt("level_count"));
        Assert.True(game.mainMenu.activeSelf);
        Assert.False(game.parentControl.activeSelf);
        Assert.False(game.gameplayMenu.activeSelf);
    }

    [Fact]
    public void Revive_restarts_the_arcade_mode_with_a_new_snake_in_the_running_arena()
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        var first = FlowFixture.StartArcade(arena);
        FlowFixture.KillPlayer(arena);
        arena.RunSeconds(1.1);
        int levels = Preferences.GetInt("level_count");

        // Called directly on the manager, without a button. The first snake is passed to the wait
        // below so that the dead one is not taken for the new one.
        game.Revive();
        var second = FlowFixture.WaitForNewPlayer(arena, first);
        Assert.NotSame(first, second);
        // The revived snake begins with 250 points, and the revive counts as another game started.
        Assert.Equal(250, second.points);
        Assert.Equal(levels + 1, Preferences.GetInt("level_count"));
        Assert.False(game.gameOverMenu.activeSelf);
        Assert.Equal(STATE.IN_GAME, game.state);
    }

    [Fact]
    public void Pause_freezes_the_simulation_until_resumed()
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        var world = arena.Scene.World;
        arena.RunFrames(1);
        // Pausing is refused in the menu, and the return value says so. The same call succeeds
        // once a game runs.
        Assert.False(game.PauseGame());

        var snake = FlowFixture.StartArcade(arena);
        arena.RunSeconds(0.5);
        Assert.True(game.PauseGame());
        Assert.True(arena.Scene.Paused);
        Assert.True(game.pauseMenu.activeSelf);
        // The boost graphic is hidden in every layout during the pause and comes back with resume,
        // as checked at the end.
        Assert.All(arena.Ui.Controls.Layouts, l => Assert.False(l.bust!.visible));

        double time = arena.Scene.Time.time;
        var head = world.Get<Coil.Engine.Transforms.Position>(snake.snakeHead).Value;
        bool immune = world.Get<SnakeHeadData>(snake.snakeHead).isImmune;
        var spawnTime = game.SpawnTime;
        // Pressed while paused to show that input is ignored too, not merely delayed: the snake is
        // not sprinting afterwards.
        arena.Ui.Controls.ArrowBoostRight.Press();
        arena.RunSeconds(3);

        // Exact equality is right here, because a paused scene does not advance its clock, however
        // many frames are run.
        Assert.Equal(time, arena.Scene.Time.time);
        Assert.Equal(head, world.Get<Coil.Engine.Transforms.Position>(snake.snakeHead).Value);
        Assert.Equal(immune, world.Get<SnakeHeadData>(snake.snakeHead).isImmune);
        Assert.False(snake.sprinting);
        Assert.Equal(spawnTime, game.SpawnTime);

        arena.Ui.Pause.ResumeButton.Click();
        Assert.False(game.pauseMenu.activeSelf);
        // Resuming alone moves nothing; a frame has to run before the time and the head change.
        arena.RunFrames(2);
        Assert.True(arena.Scene.Time.time > time);
        Assert.NotEqual(head, world.Get<Coil.Engine.Transforms.Position>(snake.snakeHead).Value);
        Assert.All(arena.Ui.Controls.Layouts, l => Assert.True(l.bust!.visible));
    }

    /// <summary>
    /// Mode 0 picks the arrow and mode 1 the joystick, with hand 0 for left and 1 for right. A
    /// value outside 0 and 1 in either setting gives RIGHT, even when the other is valid: mode 0
    /// with hand 5 does not end in an arrow layout.
    /// </summary>
    [Theory]
    [InlineData(0, 0, CONTROL_MODE.ARROW_LEFT)]
    [InlineData(1, 0, CONTROL_MODE.LEFT)]
    [InlineData(0, 1, CONTROL_MODE.ARROW_RIGHT)]
    [InlineData(1, 1, CONTROL_MODE.RIGHT)]
    [InlineData(2, 0, CONTROL_MODE.RIGHT)]
    [InlineData(0, 5, CONTROL_MODE.RIGHT)]
    [InlineData(-1, 1, CONTROL_MODE.RIGHT)]
    public void The_two_control_settings_choose_the_layout(int mode, int hand, CONTROL_MODE expected)
    {
        var arena = FlowFixture.Build();
        var game = arena.GameManager;
        arena.RunFrames(1);
        // The parent is switched on first, because activeInHierarchy is false for a child of an
        // inactive parent and the checks below would fail.
        game.ControlsActive(true);
        Preferences.SetInt("PREFS_JOYSTICK_CONTROL_MODE", mode);
        Preferences.SetInt("PREFS_JOYSTICK_CONTROL_HAND", hand);
        game.SetControls();

        Assert.Equal(expected, game.controlMode);
        Assert.Equal(expected == CONTROL_MODE.LEFT, game.controlLeft.activeInHierarchy);
        Assert.Equal(expected == CONTROL_MODE.RIGHT, game.controlRight.activeInHierarchy);
        Assert.Equal(expected == CONTROL_MODE.ARROW_LEFT, game.arrowBoostLeft.activeInHierarchy);
        Assert.Equal(expected == CONTROL_MODE.ARROW_RIGHT, game.arrowBoostRight.activeInHierarchy);
        // The arrow itself is shared by both arrow layouts, while each of them has a boost button
        // of its own.
        Assert.Equal(expected is CONTROL_MODE.ARROW_LEFT or CONTROL_MODE.ARROW_RIGHT, game.arrow.activeInHierarchy);

        // Hiding the controls keeps the layout inside.
        game.ControlsActive(false);
        Assert.False(game.parentControl.activeSelf);
        game.ControlsActive(true);
        Assert.Equal(expected, game.controlMode);
        // The layout returns without another call to SetControls, because only the parent was
        // switched off and on.
        Assert.Equal(expected == CONTROL_MODE.RIGHT, game.controlRight.activeInHierarchy);
    }
}
