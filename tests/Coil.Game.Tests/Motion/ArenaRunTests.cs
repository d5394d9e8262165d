using System.Numerics;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

/// <summary>A minute of a full frame loop with the player and sixty bots of mixed sizes.</summary>
public class ArenaRunTests
{
    const int Frames = 3600;

    // Turning back at the rim at 0.2 (player) or 0.19 (bots) of the angle per frame carries a head at
    // most a few steps past it: about 2.3 units for a bot at 0.95 per frame, 12 for the boosting player.
    const float BotReach = 1500f + 4f;
    const float PlayerReach = 1500f + 15f;

    static readonly int[] BotPoints = [0, 40, 150, 260, 400, 401, 650, 651, 799, 800, 1500, 1501, 2600, 4200, 9000];

    sealed record Outcome(Vector3[] Heads, int[] Parts, float FarthestBot, float FarthestPlayer);

    static Outcome Run(int seed)
    {
        var fx = new MotionFixture(seed);
        var world = fx.World;
        fx.Arena.Tick(1f / 60f);
        var player = fx.Player(250, new Vector3(200, 0, -100));
        for (int i = 0; i < 60; i++)
            fx.Bot(BotPoints[i % BotPoints.Length], Vector3.Zero);

        float farthestBot = 0f, farthestPlayer = 0f;
        for (int frame = 0; frame < Frames; frame++)
        {
            // First a long run east to the rim, boosting there; then a new direction every 45 frames.
            if (frame == 0)
            {
                fx.Horizontal.Update(1f);
                fx.Vertical.Update(0.2f);
            }
            else if (frame >= 1500 && frame % 45 == 0)
            {
                float a = frame * 0.037f;
                fx.Horizontal.Update(MathF.Cos(a) * (frame % 90 == 0 ? 1f : 0.4f));
                fx.Vertical.Update(MathF.Sin(a * 1.3f));
            }
            if (frame is >= 1200 and < 1500 && frame % 60 == 0)
                fx.Spawner.StartSprint(player);
            if (frame % 60 == 50)
                player.sprinting = false;

            // Kept alive so that the run surely takes the player to the rim; the bots live and die as usual.
            if (world.Has<SnakeHeadData>(player.snakeHead))
                world.Get<SnakeHeadData>(player.snakeHead).isImmune = true;
            fx.Arena.Tick(1f / 60f);

            foreach (var snake in fx.Spawner.snakes)
            {
                if (snake is null || snake.isDestroyed || !world.Has<SnakeHeadData>(snake.snakeHead))
                    continue;
                // Pieces and buffer match the count every frame; the whole chain is walked once a second.
                int count = world.Get<SnakeHeadPartsData>(snake.snakeHead).snakeParts;
                int pieces = 0;
                foreach (var e in world.GroupMembers<SnakeGroupData>(snake.snakeId))
                {
                    if (world.Has<PieceData>(e))
                        pieces++;
                }
                Assert.True(pieces == count, $"frame {frame}, {snake}: {pieces} pieces, snakeParts {count}");
                Assert.True(world.GetBuffer<SnakePartBuffer>(snake.snakeHead).Length == count + 1, $"frame {frame}, {snake}: buffer off");
                if (frame % 60 == 0)
                    MotionFixture.AssertShape(world, snake);
                float r = world.Get<Position>(snake.snakeHead).Value.Length();
                if (snake.isPlayerSnake)
                    farthestPlayer = MathF.Max(farthestPlayer, r);
                else
                    farthestBot = MathF.Max(farthestBot, r);
            }
        }

        var heads = new Vector3[fx.Spawner.snakes.Length];
        var parts = new int[heads.Length];
        for (int i = 0; i < heads.Length; i++)
        {
            var s = fx.Spawner.snakes[i];
            if (s is null || !world.Has<SnakeHeadData>(s.snakeHead))
                continue;
            heads[i] = world.Get<Position>(s.snakeHead).Value;
            parts[i] = world.Get<SnakeHeadPartsData>(s.snakeHead).snakeParts;
        }
        return new Outcome(heads, parts, farthestBot, farthestPlayer);
    }

    [Fact]
    public void A_minute_keeps_every_head_in_the_field_every_body_matched_and_repeats_exactly_from_its_seed()
    {
        var first = Run(7);
        Assert.True(first.FarthestBot <= BotReach, $"a bot reached {first.FarthestBot}");
        Assert.True(first.FarthestPlayer <= PlayerReach, $"the player reached {first.FarthestPlayer}");
        Assert.True(first.FarthestPlayer > 1500f, "the run never took the player to the rim");
        Assert.Contains(first.Heads, h => h != Vector3.Zero);

        var second = Run(7);
        Assert.Equal(first.Heads, second.Heads);
        Assert.Equal(first.Parts, second.Parts);
    }
}
