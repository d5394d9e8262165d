/*
 * Checks how SnakeHeadMoveSystem steers bot heads, by setting a head's target record and running
 * the system by hand. On each pass a head turns 0.19 of the angle left to its goal and moves 0.95
 * forward. The goal is either a point (foodTarget), which can be marked as reached, or a direction
 * (moveDirection) when isAIMoveDirection is set. Crossing the edge of the field overrides both and
 * sends the head to the origin.
 */
using System.Numerics;
using Coil.Engine.Maths;
using Coil.Game.Motion;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

public class AiHeadMoveTests
{
    /// <summary>
    /// Returned by reference so that a test's writes land in the world's record. A plain return
    /// would change only a copy and the system would not see it.
    /// </summary>
    static ref SnakeHeadTargetData Target(MotionFixture fx, ECSSnake s) => ref fx.World.Get<SnakeHeadTargetData>(s.snakeHead);

    [Fact]
    public void A_new_head_makes_for_the_origin_marks_it_reached_within_three_and_then_runs_straight_on()
    {
        var fx = new MotionFixture();
        var bot = fx.Bot(30, new Vector3(60, 0, 0)); // heading +Z, target the origin
        var system = fx.Sys<SnakeHeadMoveSystem>();
        system.OnUpdate();
        // The origin lies at yaw -90 from a head facing +Z, so the first pass turns it by 0.19 *
        // 90 = 17.1 degrees.
        Assert.Equal(-0.19f * 90f, MotionFixture.Yaw(fx.HeadRotation(bot).Value), 2);
        Assert.Equal(0.95f, Vector3.Distance(new Vector3(60, 0, 0), fx.HeadPosition(bot).Value), 4);

        int frames = 1;
        // The limit of 500 frames ends the loop if the head circles the point without reaching it.
        // The straight distance of 60 takes about 63 steps.
        while (!Target(fx, bot).isReachedPosition && frames < 500)
        {
            system.OnUpdate();
            frames++;
        }
        Assert.True(Target(fx, bot).isReachedPosition);
        Assert.True(fx.HeadPosition(bot).Value.Length() < 3f);

        var heading = fx.HeadRotation(bot).Value;
        fx.Run(30, system);
        Assert.Equal(heading, fx.HeadRotation(bot).Value);
        // 30 steps of 0.95 make 28.5 units. Starting less than 3 from the origin, a straight run
        // ends at least 25.5 away.
        Assert.True(fx.HeadPosition(bot).Value.Length() > 20f);
        Assert.True(Target(fx, bot).isReachedPosition);
        // Buffer element 0 must follow the head, because the body is drawn along from the saved
        // positions.
        Assert.Equal(fx.HeadPosition(bot).Value, fx.World.GetBuffer<SnakePartBuffer>(bot.snakeHead)[0].savedPosition);
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    [InlineData(0f, true)]
    public void A_point_within_three_after_the_move_is_marked_in_the_same_pass(float distanceAfterMove, bool reached)
    {
        var fx = new MotionFixture();
        var bot = fx.Bot(30, new Vector3(400, 0, 400)); // heading +Z, straight at the point: no turn
        // The move uses up 0.95, leaving exactly the given distance. With 2.9 the point is 3.85
        // away beforehand, so a check made before the move would miss it.
        Target(fx, bot).foodTarget = new Vector3(400, 0, 400 + 0.95f + distanceAfterMove);
        fx.Sys<SnakeHeadMoveSystem>().OnUpdate();
        Assert.Equal(reached, Target(fx, bot).isReachedPosition);
    }

    [Fact]
    public void A_direction_is_followed_indefinitely_and_never_counts_as_reached()
    {
        var fx = new MotionFixture();
        var bot = fx.Bot(30, new Vector3(400, 0, 400));
        ref var target = ref Target(fx, bot);
        target.isAIMoveDirection = true;
        // The direction is not of unit length, so this also shows that only its heading counts.
        // After 200 passes the remaining angle is practically nil.
        target.moveDirection = new Vector3(-3, 0, 0);
        target.foodTarget = new Vector3(400, 0, 401); // within reach, but not in this mode
        fx.Run(200, fx.Sys<SnakeHeadMoveSystem>());
        Assert.False(Target(fx, bot).isReachedPosition);
        Assert.True(Target(fx, bot).isAIMoveDirection);
        Assert.Equal(-90f, MotionFixture.Yaw(fx.HeadRotation(bot).Value), 2);
    }

    [Fact]
    public void A_zero_direction_leaves_the_heading_unchanged()
    {
        var fx = new MotionFixture();
        var bot = fx.Bot(30, new Vector3(400, 0, 400));
        var heading = Rotations.LookRotation(new Vector3(1, 0, 1));
        fx.HeadRotation(bot).Value = heading;
        // Only the mode is switched on and moveDirection stays zero. The head must then ignore the
        // origin as a point and keep its 45 degree heading.
        Target(fx, bot).isAIMoveDirection = true;
        fx.Run(5, fx.Sys<SnakeHeadMoveSystem>());
        Assert.Equal(heading, fx.HeadRotation(bot).Value);
        Assert.Equal(new Vector3(400, 0, 400) + Rotations.ForwardOf(heading) * 0.95f * 5, fx.HeadPosition(bot).Value);
    }

    /// <summary>
    /// Each start is 0.5 inside an edge, so one step of 0.95 crosses it: 1499.5 becomes 1500.45 in
    /// the disc, 99.5 becomes 100.45 and 59.5 becomes 60.45 in the duel rectangle.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1499.5f, 0f)]
    [InlineData(true, 99.5f, 0f, 90f)]
    [InlineData(true, -99.5f, 0f, -90f)]
    [InlineData(true, 0f, 59.5f, 0f)]
    [InlineData(true, 0f, -59.5f, 180f)]
    public void Leaving_the_field_switches_to_the_origin_at_once_and_the_head_turns_from_the_next_frame(bool duel, float x, float z, float outwardYaw)
    {
        var fx = new MotionFixture();
        fx.DuelCorner = new Vector3(100, 0, -60);
        var bot = fx.Bot(30, new Vector3(x, 0, z));
        fx.World.Get<SnakeHeadData>(bot.snakeHead).isDuelMode = duel;
        var outward = new Vector3(MathF.Sin(outwardYaw * MathF.PI / 180f), 0, MathF.Cos(outwardYaw * MathF.PI / 180f));
        fx.HeadRotation(bot).Value = Rotations.LookRotation(outward);
        ref var target = ref Target(fx, bot);
        target.isAIMoveDirection = true;
        target.moveDirection = outward * 4f;
        target.foodTarget = new Vector3(5, 0, 5);
        target.isReachedPosition = false;

        var system = fx.Sys<SnakeHeadMoveSystem>();
        system.OnUpdate();
        var after = Target(fx, bot);
        Assert.False(after.isAIMoveDirection);
        Assert.False(after.isReachedPosition);
        Assert.Equal(Vector3.Zero, after.foodTarget);
        // The old direction is left in the record. Clearing isAIMoveDirection is what stops it
        // from being followed.
        Assert.Equal(outward * 4f, after.moveDirection);
        // This frame still went straight out.
        MotionFixture.AssertYaw(outwardYaw, fx.HeadRotation(bot).Value);

        system.OnUpdate();
        // IEEERemainder brings the difference into -180 to 180, so a yaw read as -145.8 against
        // 180 counts as 34.2. That is also the expected turn, 0.19 of the half circle back to the
        // origin.
        float turned = MathF.Abs(MathF.IEEERemainder(MotionFixture.Yaw(fx.HeadRotation(bot).Value) - outwardYaw, 360f));
        Assert.True(turned > 30f, $"turned {turned}");
    }
}
