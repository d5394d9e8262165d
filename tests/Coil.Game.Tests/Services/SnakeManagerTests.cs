/*
 * Checks when the snake population may start, by running a simulated scene against its sign-in. A
 * test builds the arena, sets up or reads the static SnakeManager.instance, then steps time and
 * reads isLoaded and the shared snake counter. The service must be replaced before any frame runs,
 * because the manager uses it at its first one.
 */
using Coil.Engine.Services.Scripted;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Services;

public class SnakeManagerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_population_waits_for_the_end_of_the_sign_in_whatever_its_outcome(bool succeeds)
    {
        // The 9 second delay outlasts the 2 to 4 second start delay of the population, so an empty
        // arena at 8.9 s can only be due to the pending sign-in.
        var arena = TestArena.Build(seed: 8);
        var games = new ScriptedGamesService(arena.Scene.Dispatcher) { SignInSucceeds = succeeds, SignInDelay = 9 };
        // The manager signs in before its first frame: swap the service in before that.
        SnakeManager.instance.gamesService = games;
        arena.RunSeconds(8.9);
        Assert.Equal(1, games.SignInAttempts);
        Assert.False(SnakeManager.instance.isLoaded);
        Assert.Equal(0, SnakeEnvironment.Singleton.CounterSnake);

        // Time is now 9.2 s, just past the answer. A failed sign-in must open the arena too, hence
        // the same checks for both outcomes.
        arena.RunSeconds(0.3);
        Assert.True(SnakeManager.instance.isLoaded);
        Assert.Equal(succeeds, games.IsSignedIn);
        Assert.InRange(SnakeEnvironment.Singleton.CounterSnake, 1, 4);
        arena.RunSeconds(3);
        Assert.True(SnakeEnvironment.Singleton.CounterSnake > 6);
    }

    [Fact]
    public void Without_a_games_service_the_scene_counts_as_loaded_at_once()
    {
        var arena = TestArena.Build(seed: 9);
        SnakeManager.instance.gamesService = null;
        arena.RunFrames(1);
        Assert.True(SnakeManager.instance.isLoaded);
        // Two runs start together (the population's own and the manager's), each after 2 to 4 s.
        arena.RunSeconds(1.9);
        Assert.Equal(0, SnakeEnvironment.Singleton.CounterSnake);
        // About 4.1 s have passed, beyond the longest start delay, so both runs have added a
        // snake.
        arena.RunSeconds(2.2);
        Assert.True(SnakeEnvironment.Singleton.CounterSnake >= 2);
    }

    [Fact]
    public void The_default_scene_signs_in_to_the_local_service()
    {
        var arena = TestArena.Build(seed: 10);
        var local = Assert.IsType<LocalGamesService>(SnakeManager.instance.gamesService);
        arena.RunSeconds(LocalGamesService.DefaultSignInDelay + 0.1);
        Assert.True(local.IsSignedIn);
        Assert.True(SnakeManager.instance.isLoaded);
    }
}
