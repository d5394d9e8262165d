/*
 * Checks the thickness of snakes and the wave that runs along their bodies. The Frame helper sets
 * the world's clock by hand and runs SnakeScaleSystem and then SnakeSinSystem; the tests read
 * Scale, PieceScaleData and the collider radii afterwards. The expected width is 10 + thickness +
 * 0.2 * sin(0.6 * (k - 16 * t)) for piece index k at time t, so choosing t fixes the phase.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Transforms;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

public class ThicknessWaveTests
{
    /// <summary>
    /// The two systems run in the order the schedule demands, and a change of points shows in Scale
    /// within the same call.
    /// </summary>
    static void Frame(MotionFixture fx, double t)
    {
        fx.World.ElapsedTime = t;
        fx.Sys<SnakeScaleSystem>().OnUpdate();
        fx.Sys<SnakeSinSystem>().OnUpdate();
    }

    static List<Entity> Members(MotionFixture fx, int id) => [.. fx.World.GroupMembers<SnakeGroupData>(id)];

    [Fact]
    public void At_zero_points_every_head_and_piece_pulses_between_10_8_and_11_2_and_stays_flat()
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(30, new Vector3(10, 0, 10));
        fx.World.Get<SnakePointsData>(snake.snakeHead).points = 0;
        // The thickness follows the points of the snake object; further down, changing them alone
        // is enough to thicken a snake.
        snake.points = 0;
        float low = float.MaxValue, high = float.MinValue;
        for (int f = 0; f < 200; f++)
        {
            Frame(fx, f / 60.0);
            foreach (var e in Members(fx, snake.snakeId))
            {
                var scale = fx.World.Get<Scale>(e).Value;
                Assert.Equal(1f, scale.Y);
                Assert.Equal(scale.X, scale.Z);
                Assert.Equal(1f, fx.World.Get<PieceScaleData>(e).scaleData);
                low = MathF.Min(low, scale.X);
                high = MathF.Max(high, scale.X);
            }
        }
        // Thickness 1 gives 10 + 1 with a swing of 0.2 to each side. The 200 frames last about 3.3
        // seconds, some five periods of the wave, so both extremes are nearly reached.
        Assert.InRange(low, 10.8f - 1e-4f, 10.82f);
        Assert.InRange(high, 11.18f, 11.2f + 1e-4f);
    }

    [Fact]
    public void The_wave_runs_toward_the_tail_at_sixteen_pieces_a_second()
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(90, new Vector3(10, 0, 10)); // 30 pieces
        var pieces = fx.Pieces(snake);
        Frame(fx, 1.0);
        float piece4Now = fx.World.Get<Scale>(pieces[3]).Value.X;
        // One sixteenth of a second later, piece 5 shows what piece 4 showed.
        Frame(fx, 1.0 + 1.0 / 16);
        // One piece further and a sixteenth of a second later cancel out in k - 16 * t, so the
        // phase is the same.
        Assert.Equal(piece4Now, fx.World.Get<Scale>(pieces[4]).Value.X, 4);
    }

    [Fact]
    public void Colliders_follow_the_visible_size_one_frame_late()
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(30, new Vector3(10, 0, 10));
        Frame(fx, 0.5);
        var piece = fx.Pieces(snake)[2];
        float small = fx.World.Get<Scale>(piece).Value.X;
        float smallHead = fx.World.Get<Scale>(snake.snakeHead).Value.X;

        snake.points = 8500; // thickness 8.5
        // The time stays at 0.5 through all three frames. The wave therefore stands still and only
        // the new thickness can change a size.
        Frame(fx, 0.5);
        float big = fx.World.Get<Scale>(piece).Value.X;
        Assert.Equal(8.5f, fx.World.Get<PieceScaleData>(piece).scaleData, 4);
        Assert.InRange(big, 18.3f, 18.7f);
        // The radius is 0.9 of the width from the frame before, hence still the small one here;
        // the next frame brings it up to the big one.
        Assert.Equal(0.9f * small, fx.World.Get<SphereCollider>(piece).radius, 4);
        Assert.Equal(0.9f * smallHead, fx.World.Get<SphereCollider>(snake.snakeHead).radius, 4);

        Frame(fx, 0.5);
        Assert.Equal(0.9f * big, fx.World.Get<SphereCollider>(piece).radius, 4);
    }

    [Fact]
    public void A_destroyed_snake_keeps_the_wave_but_no_new_thickness_and_templates_are_never_touched()
    {
        var fx = new MotionFixture();
        var snake = fx.Bot(30, new Vector3(10, 0, 10));
        Frame(fx, 0.25);
        float before = fx.World.Get<PieceScaleData>(snake.snakeHead).scaleData;
        snake.isDestroyed = true;
        snake.points = 8500;
        Frame(fx, 0.75);
        var piece = fx.Pieces(snake)[0];
        // The 8500 points would make the thickness 8.5, but a destroyed snake keeps its last
        // value.
        Assert.Equal(before, fx.World.Get<PieceScaleData>(piece).scaleData);
        // Piece 1 at 0.75 s has the phase 0.6 * (1 - 12) = -6.6, which lowers the width by about
        // 0.06.
        float w = 10f + before + 0.2f * MathF.Sin(0.6f * (1 - 16f * 0.75f));
        Assert.Equal(w, fx.World.Get<Scale>(piece).Value.X, 4);

        // A wave would have moved the templates off their exact 10, and each later copy would
        // inherit that.
        Assert.Equal(new Vector3(10), fx.World.Get<Scale>(fx.Spawner.snakePieceEntity).Value);
        Assert.Equal(new Vector3(10), fx.World.Get<Scale>(fx.Spawner.snakeHeadEntity).Value);
    }

    [Fact]
    public void A_piece_outside_every_snake_still_waves_beside_live_and_dead_snakes()
    {
        var fx = new MotionFixture();
        var live = fx.Bot(30, new Vector3(10, 0, 10));
        var dead = fx.Bot(30, new Vector3(-10, 0, 10));
        // This frame gives both snakes their thickness while they are alive, before one is marked
        // destroyed.
        Frame(fx, 0.25);
        dead.isDestroyed = true;
        // A copy of the piece template that never joined a snake's group.
        var loose = fx.World.Instantiate(fx.Spawner.snakePieceEntity);
        fx.World.Set(loose, new PieceScaleData { pieceIndex = 3, scaleData = 2f });

        Frame(fx, 0.75);
        float Expected(int k, float thickness) => 10f + thickness + 0.2f * MathF.Sin(0.6f * (k - 16f * 0.75f));
        // Index 3 and thickness 2 give 12 + 0.2 * sin(-5.4), about 12.15: the loose piece waves
        // with the thickness it was given.
        Assert.Equal(Expected(3, 2f), fx.World.Get<Scale>(loose).Value.X, 4);
        foreach (var snake in new[] { live, dead })
        {
            foreach (var e in Members(fx, snake.snakeId))
            {
                var data = fx.World.Get<PieceScaleData>(e);
                Assert.Equal(Expected(data.pieceIndex, data.scaleData), fx.World.Get<Scale>(e).Value.X, 4);
            }
        }
    }
}
