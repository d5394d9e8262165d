/*
 * Checks the spacing SnakePartMoveSystem gives a body behind a moving head. On each pass a piece
 * covers a fraction f of the way to the one ahead, so at a steady speed s the gap settles at s / f
 * - s. The first piece closes at twice that fraction. The order in which the head and body systems
 * run changes the gap between head and first piece, so the order of the arguments to Run is part
 * of each test.
 */
using System.Numerics;
using Coil.Engine.Maths;
using Coil.Engine.Transforms;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

public class BodyFollowTests
{
    /// <summary>
    /// Normal: 1.2 / 0.25 - 1.2 = 3.6 between pieces, and 1.2 / 0.5 - 1.2 = 1.2 behind the head.
    /// Boosting: 5 / 0.5 - 5 = 5, and 5 / 1 - 5 = 0.
    /// </summary>
    [Theory]
    [InlineData(false, 3.6f, 1.2f)] // arcade, normal: advance 1.2, fraction 0.25
    [InlineData(true, 5.0f, 0.0f)]  // boosting: advance 5.0, fraction 0.5, piece 1 lands on the head
    public void The_players_body_settles_at_the_gaps_its_speed_and_fraction_give(bool boost, float pieceGap, float headGap)
    {
        var fx = new MotionFixture();
        // Starting far back leaves room for a straight run: 300 boosted frames cover 1500 units
        // and end near z = 500, well inside the field.
        var player = fx.Player(30, new Vector3(0, 0, -1000)); // 10 pieces
        if (boost)
            player.SpeedBoost();
        fx.Run(boost ? 300 : 600, fx.Sys<PlayerSnakeHeadMoveSystem>(), fx.Sys<SnakePartMoveSystem>());

        var head = fx.HeadPosition(player).Value;
        var pieces = fx.Pieces(player);
        Assert.Equal(10, pieces.Count);
        var positions = pieces.ConvertAll(p => fx.World.Get<Position>(p).Value);
        Assert.Equal(headGap, Vector3.Distance(head, positions[0]), 3);
        for (int i = 1; i < positions.Count; i++)
        {
            Assert.Equal(pieceGap, Vector3.Distance(positions[i - 1], positions[i]), 3);
            // Straight behind the head along -Z.
            Assert.Equal(0f, positions[i].X, 4);
            Assert.True(positions[i].Z < positions[i - 1].Z);
        }
        var buffer = fx.World.GetBuffer<SnakePartBuffer>(player.snakeHead);
        // Element 0 belongs to the head, so element i matches piece i - 1.
        for (int i = 1; i < buffer.Length; i++)
            Assert.Equal(buffer[i].savedPosition, positions[i - 1]);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void Each_ai_body_settles_at_a_quarter_of_its_width_less_the_step_and_sits_on_its_own_path(float width)
    {
        var fx = new MotionFixture();
        // Two bots on different headings share each pass, so a mix-up between their bodies would
        // show as a wrong gap or direction.
        var east = fx.Bot(30, new Vector3(100, 0, 0));
        var north = fx.Bot(30, new Vector3(-100, 0, 0));
        foreach (var (snake, dir) in new[] { (east, Vector3.UnitX), (north, Vector3.UnitZ) })
        {
            // The width is read from the head's scale and sets the fraction: 3.8 / 10 = 0.38, or
            // 0.19 at width 20.
            fx.World.Get<Scale>(snake.snakeHead).Value = new Vector3(width);
            fx.HeadRotation(snake).Value = Rotations.LookRotation(dir);
            ref var target = ref fx.World.Get<SnakeHeadTargetData>(snake.snakeHead);
            target.isAIMoveDirection = true;
            target.moveDirection = dir;
        }
        fx.Run(600, fx.Sys<SnakePartMoveSystem>(), fx.Sys<SnakeHeadMoveSystem>());

        // This is s / f - s with s = 0.95 and f = 3.8 / width: 1.55 at width 10 and 4.05 at width
        // 20.
        float gap = 0.25f * width - 0.95f;
        float f = 3.8f / width;
        foreach (var (snake, dir) in new[] { (east, Vector3.UnitX), (north, Vector3.UnitZ) })
        {
            var head = fx.HeadPosition(snake).Value;
            var positions = fx.Pieces(snake).ConvertAll(p => fx.World.Get<Position>(p).Value);
            // The head moved after the body: s / 2f ahead of piece 1 at the end of the frame.
            Assert.Equal(0.95f / (2f * f), Vector3.Distance(head, positions[0]), 3);
            for (int i = 1; i < positions.Count; i++)
            {
                Assert.Equal(gap, Vector3.Distance(positions[i - 1], positions[i]), 3);
                // A dot product of 1 means each piece lies straight behind the one ahead, with no
                // sideways drift.
                Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(positions[i - 1] - positions[i]), dir), 4);
            }
        }
    }

    [Fact]
    public void A_paused_body_closes_up_on_its_head_and_a_bodiless_snake_is_left_alone()
    {
        var fx = new MotionFixture();
        var player = fx.Player(30, new Vector3(1, 0, 1));
        var tiny = fx.Bot(2, new Vector3(300, 0, 300)); // no pieces: one buffer element
        fx.Run(100, fx.Sys<PlayerSnakeHeadMoveSystem>(), fx.Sys<SnakePartMoveSystem>());
        // A dead head stops moving while the body system goes on. With no forward step to make up,
        // the gaps shrink towards zero.
        fx.World.Get<SnakeHeadData>(player.snakeHead).isDead = true;
        fx.Run(400, fx.Sys<PlayerSnakeHeadMoveSystem>(), fx.Sys<SnakePartMoveSystem>());

        var head = fx.HeadPosition(player).Value;
        foreach (var p in fx.Pieces(player))
            Assert.True(Vector3.Distance(head, fx.World.Get<Position>(p).Value) < 1e-3f);
        // The bot's own head system is not run, so its single saved position must stay at the
        // start. The body system may not touch it or read past it.
        var tinyBuffer = fx.World.GetBuffer<SnakePartBuffer>(tiny.snakeHead);
        Assert.Equal(1, tinyBuffer.Length);
        Assert.Equal(new Vector3(300, 0, 300), tinyBuffer[0].savedPosition);
    }
}
