using System.Numerics;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

/// <summary>The boost ramp steps on physics steps; each tick of 0.02 s here is exactly one step.</summary>
public class BoostRampTests
{
    const float Step = 0.02f;

    static (MotionFixture fx, ECSSnake player) Start()
    {
        var fx = new MotionFixture();
        fx.Arena.Tick(Step); // starts the components before the snake exists
        var player = fx.Player(250, new Vector3(1, 0, 1));
        return (fx, player);
    }

    static float Multiplier(MotionFixture fx, ECSSnake s) => fx.World.Get<SnakeHeadData>(s.snakeHead).speedMultiplier;

    /// <summary>Physics steps from release until the normal speed is back.</summary>
    static int StepsToNormal(MotionFixture fx, ECSSnake player)
    {
        player.sprinting = false;
        for (int n = 1; n <= 100; n++)
        {
            fx.Arena.Tick(Step);
            if (Multiplier(fx, player) == 1.2f)
                return n;
        }
        return -1;
    }

    [Fact]
    public void Pressing_boosts_at_once_with_the_wider_follow_fraction()
    {
        var (fx, player) = Start();
        Assert.Equal(1.2f, Multiplier(fx, player));
        fx.Spawner.StartSprint(player);
        Assert.True(player.sprinting);
        Assert.Equal(5.0f, Multiplier(fx, player));
        Assert.Equal(0.5f, fx.World.Get<SnakeHeadData>(player.snakeHead).headDiff);
    }

    [Theory]
    [InlineData(0, 2)]   // held less than one step: the ramp is 0.04, one falling step follows
    [InlineData(20, 10)] // ramp 0.84 after 21 rises: 9 falling steps of 0.1, normal at the 10th
    public void Release_brings_the_normal_speed_back_after_the_ramp_has_fallen(int heldSteps, int expected)
    {
        var (fx, player) = Start();
        fx.Spawner.StartSprint(player);
        for (int i = 0; i < heldSteps; i++)
            fx.Arena.Tick(Step);
        Assert.Equal(5.0f, Multiplier(fx, player));
        Assert.Equal(expected, StepsToNormal(fx, player));
        Assert.Equal(0.25f, fx.World.Get<SnakeHeadData>(player.snakeHead).headDiff);
    }

    [Fact]
    public void The_ramp_stops_rising_so_a_long_hold_falls_back_as_fast_as_a_short_one_past_the_cap()
    {
        var (fx, player) = Start();
        fx.Spawner.StartSprint(player);
        for (int i = 0; i < 40; i++)
            fx.Arena.Tick(Step);
        int afterForty = StepsToNormal(fx, player);

        fx.Spawner.StartSprint(player);
        for (int i = 0; i < 400; i++)
            fx.Arena.Tick(Step);
        int afterFourHundred = StepsToNormal(fx, player);

        Assert.Equal(afterForty, afterFourHundred);
        Assert.InRange(afterFourHundred, 11, 12); // the ramp tops out just above 1: about 0.2 s
    }

    [Fact]
    public void A_press_during_the_fall_keeps_the_boost_and_the_old_ramp_ends_without_resetting_it()
    {
        var (fx, player) = Start();
        fx.Spawner.StartSprint(player);
        for (int i = 0; i < 20; i++)
            fx.Arena.Tick(Step);
        player.sprinting = false;
        for (int i = 0; i < 3; i++)
            fx.Arena.Tick(Step);
        Assert.Equal(5.0f, Multiplier(fx, player)); // still falling

        fx.Spawner.StartSprint(player);
        Assert.True(player.sprinting);
        for (int i = 0; i < 30; i++)
        {
            fx.Arena.Tick(Step);
            Assert.Equal(5.0f, Multiplier(fx, player));
        }

        // The new ramp alone decides when the boost ends: it reached its cap, so the fall is the full one.
        Assert.InRange(StepsToNormal(fx, player), 11, 12);
    }
}
