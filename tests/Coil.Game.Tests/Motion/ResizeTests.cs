/*
 * Checks how SnakeResizeSystem fits a snake's body to the points stored on its head. Most tests
 * create a snake of a known length, change those points, run one pass and let
 * MotionFixture.AssertShape compare the pieces, the position buffer, the indices and the follow
 * chain. Growth adds copies of the tail, shrinking removes pieces from the tail end, and both are
 * finished within a single pass. Dead heads and heads without a snake object have rules of their
 * own, and the last test runs the resize among the other motion systems.
 */
using System.Numerics;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

public class ResizeTests
{
    /// <summary>
    /// The rows fit 8 pieces up to and including 400 points, and above that 8 + points / 400
    /// rounded down: 401 and 799 give 9, 800 gives 10, 4000 gives 18.
    /// </summary>
    [Theory]
    [InlineData(30, 400, 8)]
    [InlineData(30, 401, 9)]
    [InlineData(30, 799, 9)]
    [InlineData(30, 800, 10)]
    [InlineData(30, 4000, 18)]
    [InlineData(150, 150, 8)]  // created with 50 pieces, cut to 8 in one pass
    [InlineData(2, 2, 8)]      // created without pieces: grows from the head
    [InlineData(2000, 2000, 13)] // created with 10
    public void One_pass_brings_the_body_to_the_length_the_points_call_for(int created, int points, int parts)
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(created, new Vector3(10, 0, 10));
        // Only the head's component is changed. The pass itself hands the value on to the snake
        // object, which the check of snake.points below relies on.
        fx.World.Get<SnakePointsData>(snake.snakeHead).points = points;
        fx.Sys<SnakeResizeSystem>().OnUpdate();

        var headParts = fx.World.Get<SnakeHeadPartsData>(snake.snakeHead);
        Assert.Equal(parts, headParts.snakeParts);
        // snakeNewParts is the length called for and snakeParts the length reached; they agree
        // once the pass has done its work.
        Assert.Equal(parts, headParts.snakeNewParts);
        Assert.Equal(points, snake.points);
        MotionFixture.AssertShape(fx.World, snake);
    }

    [Fact]
    public void Growth_chains_copies_of_the_old_tail_behind_it_with_their_own_colour_and_depth()
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(30, new Vector3(10, 0, 10)); // 10 pieces
        // Spread the body so the tail's place is distinct.
        fx.HeadRotation(snake).Value = Quaternion.Identity;
        fx.Run(50, fx.Sys<SnakePartMoveSystem>(), fx.Sys<SnakeHeadMoveSystem>());
        var oldTail = fx.World.Get<SnakeLastPartData>(snake.snakeHead).lastPiece;
        var tailPosition = fx.World.Get<Position>(oldTail).Value;
        // Slot 0 belongs to the head, so slot 10 is the last one of a body of 10 pieces.
        var lastSaved = fx.World.GetBuffer<SnakePartBuffer>(snake.snakeHead)[10].savedPosition;
        // The copies carry whatever the tail's children show, such as its glow.
        var tailGlow = new Material("tail glow", MaterialKind.Translucent, Color4.White);
        fx.World.Get<RenderMesh>(fx.World.Get<SnakeGlowData>(oldTail).glowEntity).material = tailGlow;
        int entitiesBefore = fx.World.EntityCount;

        fx.World.Get<SnakePointsData>(snake.snakeHead).points = 1600; // 12 pieces: two more
        fx.Sys<SnakeResizeSystem>().OnUpdate();

        MotionFixture.AssertShape(fx.World, snake);
        Assert.Equal(entitiesBefore + 2 * 3, fx.World.EntityCount); // each copy brings its glow and ball
        var pieces = fx.Pieces(snake);
        // The list counts from zero, so pieces[10] is piece 11. The first copy follows the old
        // tail and the second follows the first copy, which keeps the chain unbroken.
        Assert.Equal(oldTail, fx.World.Get<PieceNodeData>(pieces[10]).entityToFollow);
        Assert.Equal(pieces[10], fx.World.Get<PieceNodeData>(pieces[11]).entityToFollow);
        var buffer = fx.World.GetBuffer<SnakePartBuffer>(snake.snakeHead);
        for (int k = 11; k <= 12; k++)
        {
            var piece = pieces[k - 1];
            Assert.Equal(tailPosition, fx.World.Get<Position>(piece).Value);
            // The new buffer slots repeat the last saved position, so the copies start out on the
            // tail.
            Assert.Equal(lastSaved, buffer[k].savedPosition);
            Assert.Equal(new Vector3(10), fx.World.Get<Scale>(piece).Value);
            Assert.Equal(new PieceScaleData { pieceIndex = k, scaleData = 10f }, fx.World.Get<PieceScaleData>(piece));
            var data = fx.World.Get<PieceData>(piece);
            Assert.Equal(snake.snakeId, data.snakeId);
            Assert.Equal(fx.World.Get<SnakeHeadData>(snake.snakeHead).teamId, data.teamId);

            var ball = fx.World.Get<SnakeBallColorData>(piece).snakeBallEntity;
            // The copy needs a ball entity of its own, since a shared one could be parented to
            // only one piece and would go wrong with two colours.
            Assert.NotEqual(fx.World.Get<SnakeBallColorData>(oldTail).snakeBallEntity, ball);
            Assert.Equal(piece, fx.World.Get<LocalTransform>(ball).parent);
            // The depth grows with the index: -0.012 for piece 11 and -0.013 for piece 12, so each
            // ball lies just below the one in front of it.
            Assert.Equal(-0.001f * (k + 1), fx.World.Get<LocalTransform>(ball).localPosition.Y);
            Assert.Equal(fx.Spawner.quad, fx.World.Get<RenderMesh>(ball).mesh);
            // The ball's material comes from the snake's colour for index k, unlike the glow's,
            // which is carried over from the old tail.
            Assert.Same(snake.GetNextColor(k), fx.World.Get<RenderMesh>(ball).material);
            var glow = fx.World.Get<SnakeGlowData>(piece).glowEntity;
            Assert.Equal(piece, fx.World.Get<LocalTransform>(glow).parent);
            Assert.Same(tailGlow, fx.World.Get<RenderMesh>(glow).material);
        }
    }

    [Fact]
    public void Shrinking_destroys_tail_pieces_with_their_children_and_leaves_the_front_in_place()
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(150, new Vector3(10, 0, 10)); // 50 pieces
        var front = fx.Pieces(snake).GetRange(0, 8);
        int entitiesBefore = fx.World.EntityCount;
        fx.Sys<SnakeResizeSystem>().OnUpdate();

        MotionFixture.AssertShape(fx.World, snake);
        // The same eight entities must remain in the same order; a body rebuilt from new pieces
        // would fail here.
        Assert.Equal(front, fx.Pieces(snake));
        Assert.Equal(front[7], fx.World.Get<SnakeLastPartData>(snake.snakeHead).lastPiece);
        // 50 - 8 = 42 pieces go, each with its glow and its ball, which makes 126 entities.
        Assert.Equal(entitiesBefore - 42 * 3, fx.World.EntityCount);
    }

    [Fact]
    public void A_paused_head_neither_grows_nor_shrinks_nor_hands_on_its_points()
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(150, new Vector3(10, 0, 10));
        fx.World.Get<SnakeHeadData>(snake.snakeHead).isDead = true;
        fx.World.Get<SnakePointsData>(snake.snakeHead).points = 5000;
        fx.Sys<SnakeResizeSystem>().OnUpdate();
        Assert.Equal(50, fx.Pieces(snake).Count);
        // The snake object keeps the 150 points it was created with, although the head already
        // holds 5000.
        Assert.Equal(150, snake.points);
        MotionFixture.AssertShape(fx.World, snake);
    }

    [Fact]
    public void A_head_without_a_snake_object_shrinks_but_does_not_grow()
    {
        var fx = new MotionFixture();
        var longOne = fx.Bot(150, new Vector3(10, 0, 10)); // 50 pieces, calls for 8
        var shortOne = fx.Bot(30, new Vector3(-10, 0, 10)); // 10 pieces
        fx.World.Get<SnakePointsData>(shortOne.snakeHead).points = 4000; // calls for 18
        // Clearing the slot leaves the head and its pieces in the world, but the system no longer
        // finds a snake object for them.
        fx.Spawner.snakes[longOne.snakeId] = null;
        fx.Spawner.snakes[shortOne.snakeId] = null;
        fx.Sys<SnakeResizeSystem>().OnUpdate();

        Assert.Equal(8, fx.Pieces(longOne).Count);
        MotionFixture.AssertShape(fx.World, longOne);
        Assert.Equal(10, fx.Pieces(shortOne).Count);
        MotionFixture.AssertShape(fx.World, shortOne);
        // The length called for is still recorded, so a head that cannot grow has snakeNewParts 18
        // beside 10 real pieces.
        Assert.Equal(18, fx.World.Get<SnakeHeadPartsData>(shortOne.snakeHead).snakeNewParts);
    }

    [Fact]
    public void Points_changing_every_frame_keep_pieces_and_buffer_matched_to_the_count()
    {
        var fx = new MotionFixture();
        var snakes = new[] { fx.Bot(30, new Vector3(10, 0, 10)), fx.Bot(150, new Vector3(-10, 0, 10)), fx.Player(250, new Vector3(0, 0, 30)) };
        var systems = new Coil.Engine.Scene.SystemBase[]
        {
            fx.Sys<PlayerSnakeHeadMoveSystem>(), fx.Sys<SnakePartMoveSystem>(), fx.Sys<SnakeHeadMoveSystem>(),
            fx.Sys<SnakeResizeSystem>(), fx.Sys<SnakeScaleSystem>(), fx.Sys<SnakeSinSystem>(),
        };
        // The values cross the limits at 400 and 800 in both directions and also make large jumps,
        // so growth and shrinking follow each other from one frame to the next.
        int[] points = [0, 399, 401, 3999, 800, 12000, 401, 50, 7000, 800, 799];
        foreach (int p in points)
        {
            // The offset gives each snake a different length in the same frame: with p = 401, a
            // snake of id 1 gets 801 points.
            foreach (var s in snakes)
                fx.World.Get<SnakePointsData>(s.snakeHead).points = p + s.snakeId * 400;
            fx.Run(1, systems);
            foreach (var s in snakes)
            {
                // The shape is checked after each single frame, so a mismatch that a later pass
                // would repair is caught too.
                MotionFixture.AssertShape(fx.World, s);
                Assert.Equal(SnakeResizeSystem.TargetParts(p + s.snakeId * 400), fx.Pieces(s).Count);
            }
        }
    }
}
