/*
 * Tests how the games service manager signs in at the start, how long it keeps its retry window
 * open, and when the arena may begin to fill. Each test builds a ServicesScene around a service
 * with a scripted answer, advances time and reads the manager's flags. Two separate waits of 10 s
 * are covered: the manager's retry window and the scene's own wait for a sign-in answer.
 */
using Coil.Engine.Persistence;
using Coil.Engine.Services.Scripted;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Services;

public class GamesServiceManagerTests
{
    [Fact]
    public void At_start_the_service_is_activated_with_its_log_and_the_player_signed_in_interactively()
    {
        var scene = ServicesScene.Build(d => new ScriptedGamesService(d), out var games);
        scene.Run(0.1);
        Assert.Equal(1, games.Activations);
        Assert.True(games.DebugLog);
        // The manager's own attempt and the scene's.
        Assert.Equal(2, games.SignInAttempts);
        // Of the two attempts counted above, one is interactive.
        Assert.Equal(1, games.InteractiveSignIns);
        Assert.True(scene.Arena.GamesServiceManager.isConnectedToGamesService);
        Assert.False(scene.Arena.GamesServiceManager.IsWaitingForAuthentication);
    }

    [Fact]
    public void A_failed_first_sign_in_followed_by_a_success_within_10_s_ends_the_retry_window_early()
    {
        var scene = ServicesScene.Build(d => new LocalGamesService(d, PreferencesStore.InMemory()) { SignInAnswer = LocalServiceAnswer.Refuse }, out var games);
        var manager = scene.Arena.GamesServiceManager;
        scene.Run(1);
        Assert.False(manager.isConnectedToGamesService);
        // A refusal leaves the window open; it takes a success or the time limit to close it.
        Assert.True(manager.IsWaitingForAuthentication);
        // The refused scene sign-in still lets the arena fill.
        Assert.True(SnakeManager.instance.isLoaded);

        // The player asks for the achievements: that starts a sign-in, which now succeeds.
        games.SignInAnswer = LocalServiceAnswer.Confirm;
        scene.Arena.Ui.MainMenu.AchievementsButton!.Click();
        scene.RunUntil(() => !manager.IsWaitingForAuthentication, 1, "the end of the retry window");
        Assert.True(games.IsSignedIn);
        // About 2 s at most have passed by now, so the success closed the window and not the 10 s
        // limit.
        Assert.True(scene.RealTime.RealtimeSinceStartup < 3);
        Assert.True(scene.Arena.Ui.Achievements!.Panel.activeSelf);
    }

    [Theory]
    [InlineData(9.8, true)]
    [InlineData(10.2, false)]
    public void Without_a_sign_in_the_retry_window_lasts_10_s_of_real_time_however_far_the_game_has_run(double realSeconds, bool open)
    {
        var scene = ServicesScene.Build<ScriptedGamesService>(d => new ScriptedGamesService(d) { SignInSucceeds = false }, out _);
        scene.Run(1.0 / 60);
        // Real time runs far ahead of game time: a slow or stalled machine.
        scene.Run(1, realSecondsPerFrame: realSeconds / 60);
        // The 60 frames of the second run add up to 9.8 or 10.2 real seconds against one second of
        // game time, which puts the two cases on either side of the limit.
        Assert.Equal(open, scene.Arena.GamesServiceManager.IsWaitingForAuthentication);
    }

    [Fact]
    public void A_service_that_never_answers_the_scene_sign_in_lets_the_arena_fill_after_10_s()
    {
        var scene = ServicesScene.Build<LocalGamesService>(d => new LocalGamesService(d, PreferencesStore.InMemory()) { SignInAnswer = LocalServiceAnswer.Never }, out _);
        scene.Run(9.8);
        Assert.False(SnakeManager.instance.isLoaded);
        Assert.Equal(0, SnakeEnvironment.Singleton.CounterSnake);
        // Brings the total to 10.2 s, just past the wait.
        scene.Run(0.4);
        Assert.True(SnakeManager.instance.isLoaded);
        // isLoaded lets the filling begin; the snakes themselves need some more time to appear.
        scene.Run(2);
        Assert.True(SnakeEnvironment.Singleton.CounterSnake > 0);
    }

    [Fact]
    public void An_answer_after_the_wait_has_ended_is_ignored()
    {
        var prefs = ServicesScene.ReturningPlayer();
        // The answer is due at 12 s, after the wait of 10 s. The checks at 10.5 s and 12.5 s fall
        // on either side of it.
        var scene = ServicesScene.Build(d => new ScriptedGamesService(d) { SignInDelay = 12 }, out var games, prefs);
        scene.Run(10.5);
        Assert.True(SnakeManager.instance.isLoaded);
        scene.Run(2);
        Assert.True(games.IsSignedIn);
        // The service is signed in, yet the late answer did not run the step that records a second
        // play for a returning player.
        Assert.False(prefs.HasKey(Coil.Game.Progress.AchievementManager.PREFS_SECOND_PLAY));
    }
}
