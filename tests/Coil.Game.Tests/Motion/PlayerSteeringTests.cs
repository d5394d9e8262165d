/*
 * Drives the player's head by running PlayerSnakeHeadMoveSystem alone, so that a changed heading
 * or position comes from that system. A test creates a player's snake through MotionFixture, sets
 * the virtual axes, runs some frames and reads the head's position and rotation back. The cases
 * cover plain steering, the round rim of the field, the duel rectangle and the tracker that
 * follows the head. Both bounds override the input, and the expected angles rest on one rule: a
 * fifth of the remaining angle is turned per frame.
 */
using System.Numerics;
using Coil.Engine.Maths;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

public class PlayerSteeringTests
{
    [Fact]
    public void The_head_turns_by_a_fifth_of_the_remaining_angle_each_frame_and_advances_along_its_heading()
    {
        var fx = new MotionFixture();
        var player = fx.Player(250, new Vector3(1, 0, 1));
        var system = fx.Sys<PlayerSnakeHeadMoveSystem>();
        fx.Horizontal.Update(0.3f); // only the direction of the input matters, not its size

        var before = fx.HeadPosition(player).Value;
        for (int n = 1; n <= 12; n++)
        {
            system.OnUpdate();
            // Each frame leaves 0.8 of the remaining angle, so n frames have turned 90 * (1 -
            // 0.8^n) degrees: 18 after the first, 32.4 after the second, 43.92 after the third.
            float expectedYaw = 90f * (1f - MathF.Pow(0.8f, n));
            Assert.Equal(expectedYaw, MotionFixture.Yaw(fx.HeadRotation(player).Value), 2);
            var now = fx.HeadPosition(player).Value;
            var forward = Rotations.ForwardOf(fx.HeadRotation(player).Value);
            Assert.Equal(1.2f, Vector3.Distance(before, now), 4);
            // The heading used here is the one read after the update, so the step only fits if the
            // head turns first and then moves.
            Assert.True(Vector3.Distance(before + forward * 1.2f, now) < 1e-4f);
            // Slot 0 of the buffer must hold the head's new position within the same frame.
            Assert.Equal(now, fx.World.GetBuffer<SnakePartBuffer>(player.snakeHead)[0].savedPosition);
            before = now;
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    public void Input_along_one_axis_turns_the_head_toward_that_axis(float h, float v, float yaw)
    {
        var fx = new MotionFixture();
        var player = fx.Player(250, new Vector3(1, 0, 1));
        fx.Horizontal.Update(h);
        fx.Vertical.Update(v);
        // After 80 frames 0.8^80 of the angle is left, far below the tolerance of 0.1 degrees even
        // for the half turn.
        fx.Run(80, fx.Sys<PlayerSnakeHeadMoveSystem>());
        MotionFixture.AssertYaw(yaw, fx.HeadRotation(player).Value, 0.1f);
    }

    [Fact]
    public void Without_input_the_head_keeps_its_heading_and_never_stops()
    {
        var fx = new MotionFixture();
        var player = fx.Player(250, new Vector3(5, 0, 5));
        fx.Run(100, fx.Sys<PlayerSnakeHeadMoveSystem>());
        // The comparison is exact: without input the rotation may not pick up even a rounding
        // error.
        Assert.Equal(Quaternion.Identity, fx.HeadRotation(player).Value);
        var p = fx.HeadPosition(player).Value;
        Assert.Equal(5f, p.X, 4);
        // 100 frames of 1.2 units each make 120 units along +Z, the heading of a new head.
        Assert.Equal(5f + 120f, p.Z, 3);
    }

    [Fact]
    public void Past_the_rim_the_head_turns_home_whatever_the_input_and_obeys_it_again_inside()
    {
        var fx = new MotionFixture();
        var player = fx.Player(250, new Vector3(1495, 0, 0));
        fx.HeadRotation(player).Value = Rotations.LookRotation(Vector3.UnitX);
        fx.Horizontal.Update(1f); // keeps pushing outward
        var system = fx.Sys<PlayerSnakeHeadMoveSystem>();

        float farthest = 0f;
        int framesOutside = 0;
        for (int f = 0; f < 200; f++)
        {
            system.OnUpdate();
            float r = fx.HeadPosition(player).Value.Length();
            farthest = MathF.Max(farthest, r);
            if (r > FieldBounds.Radius)
                framesOutside++;
        }
        // Overshoot while turning round at 0.2 per frame, then back and forth along the rim.
        Assert.True(farthest < 1505f, $"farthest {farthest}");
        // Shows that the head did cross the rim; otherwise the limit on the farthest distance
        // would also hold for a head that never left the field.
        Assert.True(framesOutside > 0);

        // Well inside, the input governs again: the head turns to +X.
        fx.HeadPosition(player).Value = new Vector3(0, 0, 0);
        // Resetting the heading makes the input's quarter turn measurable from zero. The 60 frames
        // cover only 72 units, so the head stays well inside while it turns.
        fx.HeadRotation(player).Value = Quaternion.Identity;
        fx.Run(60, system);
        Assert.Equal(90f, MotionFixture.Yaw(fx.HeadRotation(player).Value), 1);
    }

    [Fact]
    public void The_rim_is_measured_over_all_three_coordinates()
    {
        var fx = new MotionFixture();
        // 1200 from the axis in the plane, but 1562 from the origin in space.
        var player = fx.Player(250, new Vector3(0, 1000, 1200));
        fx.Horizontal.Update(1f);
        fx.Sys<PlayerSnakeHeadMoveSystem>().OnUpdate();
        // The target is (0, 0, -1200): a half turn, not the input's quarter turn toward +X.
        float yaw = MotionFixture.Yaw(fx.HeadRotation(player).Value);
        // A fifth of the half turn is 36 degrees, while obeying the input would give 18. The
        // absolute value is taken because an exact half turn may go either way round.
        Assert.True(MathF.Abs(yaw) > 30f && MathF.Abs(yaw) < 180f, $"yaw {yaw}");
        Assert.True(MathF.Abs(yaw - 18f) > 1f);
    }

    [Theory]
    [InlineData(101f, 0f, 90f)]    // beyond the right edge, heading on outward (+X)
    [InlineData(-101f, 0f, -90f)]  // beyond the left edge
    [InlineData(0f, 61f, 0f)]      // beyond the top (+Z)
    [InlineData(0f, -61f, 180f)]   // beyond the bottom
    public void In_the_duel_a_head_beyond_any_edge_of_the_rectangle_turns_toward_the_origin(float x, float z, float outwardYaw)
    {
        var fx = new MotionFixture();
        // The corner stands for a rectangle centred on the origin, reaching 100 along X and 60
        // along Z to both sides. Each row puts the head one unit past one side.
        fx.DuelCorner = new Vector3(100, 0, -60);
        var player = fx.Player(250, new Vector3(x, 0, z));
        // The rectangle applies only to heads that carry this flag, so it has to be set before the
        // system runs.
        fx.World.Get<SnakeHeadData>(player.snakeHead).isDuelMode = true;
        var outward = Rotations.LookRotation(new Vector3(MathF.Sin(outwardYaw * MathF.PI / 180f), 0, MathF.Cos(outwardYaw * MathF.PI / 180f)));
        fx.HeadRotation(player).Value = outward;
        // Both axes together ask for a yaw of 45 degrees. Obeying them would turn the head by 9 or
        // 27 degrees in the first frame, depending on the row, and never by the 36 expected below.
        fx.Vertical.Update(1f);
        fx.Horizontal.Update(1f);

        var system = fx.Sys<PlayerSnakeHeadMoveSystem>();
        system.OnUpdate();
        // A fifth of the half turn toward the origin: 36 degrees away from outward.
        float turned = MathF.Abs(MathF.IEEERemainder(MotionFixture.Yaw(fx.HeadRotation(player).Value) - outwardYaw, 360f));
        Assert.Equal(36f, turned, 1);

        bool cameBack = false;
        for (int f = 0; f < 40 && !cameBack; f++)
        {
            system.OnUpdate();
            cameBack = !FieldBounds.IsOutsideDuel(fx.HeadPosition(player).Value, fx.DuelCorner);
        }
        Assert.True(cameBack, $"still outside at {fx.HeadPosition(player).Value}");
    }

    [Fact]
    public void Outside_the_duel_the_rectangle_does_not_bound_the_head()
    {
        var fx = new MotionFixture();
        fx.DuelCorner = new Vector3(100, 0, -60);
        var player = fx.Player(250, new Vector3(200, 0, 0));
        fx.Horizontal.Update(1f);
        fx.Sys<PlayerSnakeHeadMoveSystem>().OnUpdate();
        // The head is at x = 200, beyond the corner's 100, but its duel flag is not set. It
        // therefore turns by a fifth of the input's 90 degrees.
        Assert.Equal(18f, MotionFixture.Yaw(fx.HeadRotation(player).Value), 2);
    }

    [Fact]
    public void The_tracker_follows_the_moving_head_and_falls_to_the_origin_when_the_head_stops()
    {
        var fx = new MotionFixture();
        var tracker = fx.Spawner.playerTracker;
        var system = fx.Sys<PlayerSnakeHeadMoveSystem>();

        // No player's snake yet: the tracker is left where the scene put it.
        tracker.position = new Vector3(7, 0, 7);
        system.OnUpdate();
        Assert.Equal(new Vector3(7, 0, 7), tracker.position);

        var player = fx.Player(250, new Vector3(40, 0, 40));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        tracker.rotation = turn;
        // The tracker has been given a rotation that differs from the head's, so the checks below
        // show that it takes over the position only.
        system.OnUpdate();
        Assert.Equal(fx.HeadPosition(player).Value, tracker.position);
        Assert.Equal(turn, tracker.rotation);

        fx.World.Get<SnakeHeadData>(player.snakeHead).isDead = true;
        var stopped = fx.HeadPosition(player).Value;
        // A dead head is not moved, and the tracker goes to the origin instead of staying at the
        // place where the head stopped.
        system.OnUpdate();
        Assert.Equal(Vector3.Zero, tracker.position);
        Assert.Equal(stopped, fx.HeadPosition(player).Value);

        fx.World.Destroy(player.snakeHead);
        // The update also has to work when the head entity is gone; the tracker then stays at the
        // origin.
        system.OnUpdate();
        Assert.Equal(Vector3.Zero, tracker.position);
    }
}
