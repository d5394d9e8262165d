/*
 * Runs the autopilot in a whole arena without a window. Each frame the router gets idle input and
 * then the arena ticks, so any steering comes from the autopilot. The tests check that it starts a
 * game, keeps the snake in the field, and starts another after a death.
 */
using Coil.Desktop.Input;
using Coil.Engine.Transforms;
using Coil.Game.Flow;

namespace Coil.Desktop.Tests.Scene;

[Collection(SceneCollection.Name)]
public sealed class AutopilotTests : IDisposable
{
    private readonly TestArena _test = new(seed: 21);
    private readonly InputRouter _router;

    /// <summary>
    /// The test framework makes a new instance for each test, so both begin with a fresh arena from
    /// the same seed.
    /// </summary>
    public AutopilotTests() => _router = new InputRouter(_test.Arena, new Autopilot(_test.Arena));

    public void Dispose() => _test.Dispose();

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _router.Update(InputSnapshot.Idle);
            _test.Arena.Tick(CoilGame.FrameSeconds);
        }
    }

    [Fact]
    public void Starts_a_game_by_itself_and_keeps_the_snake_in_the_field_steering_all_the_while()
    {
        Run(Autopilot.FirstStartFrame + 120);
        var player = ArcadeStart.LivePlayer(_test.Arena);
        Assert.NotNull(player);

        var start = _test.World.Get<Position>(player.snakeHead).Value;
        var steered = 0;
        // Watches at most 1200 frames and stops early if this snake dies or is replaced, as its
        // head could no longer be followed.
        for (var i = 0; i < 20 * 60 && ArcadeStart.LivePlayer(_test.Arena) == player; i++)
        {
            Run(1);
            var p = _test.World.Get<Position>(player.snakeHead).Value;
            Assert.True(new System.Numerics.Vector2(p.X, p.Z).Length() < GameConstants.FIELD_SCALE + 40f, $"left the field at {p}");
            // A squared length near 1 means a full direction was given; a zero direction does not
            // count as steering.
            if (_router.LastDirection.LengthSquared() > 0.99f)
            {
                steered++;
            }
        }

        // Also fails a snake that dies within its first 60 watched frames.
        Assert.True(steered > 60, $"steered on only {steered} frames");
        Assert.NotEqual(start, _test.World.Get<Position>(player.snakeHead).Value);
    }

    [Fact]
    public void A_new_game_follows_the_players_death()
    {
        Run(Autopilot.FirstStartFrame + 120);
        var first = ArcadeStart.LivePlayer(_test.Arena);
        Assert.NotNull(first);

        // Killing the snake directly spares the test from waiting for the autopilot to lose.
        _test.Arena.Spawner.DestroySnake(first);
        ECSSnakeWait(frames: Autopilot.RestartDelayFrames + 6 * 60, until: () => ArcadeStart.LivePlayer(_test.Arena) is { } s && s != first);

        var second = ArcadeStart.LivePlayer(_test.Arena);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// The condition is tested before each frame. Running out of frames raises nothing, so the
    /// caller must check the result itself.
    /// </summary>
    private void ECSSnakeWait(int frames, Func<bool> until)
    {
        for (var i = 0; i < frames && !until(); i++)
        {
            Run(1);
        }
    }
}
