/*
 * Runs a crowded arena for thousands of frames and checks that its bookkeeping holds and that the
 * same seed gives the same game. Run ticks the world, follows each snake slot from frame to frame,
 * checks the entities if asked, counts body food, takes checksums and then refills the arena.
 * AssertNothingLeftBehind puts every entity outside the templates into a known kind and fails on
 * the first that fits none. The test runs the seed twice, with these checks and without, and
 * compares the two outcomes.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Combat;

/// <summary>A long headless run of a full arena: snakes kill and die, bodies become food, slots are
/// reused, and nothing is ever left behind.</summary>
public class CollisionArenaRunTests
{
    /// <summary>
    /// At 1/60 of a second a frame, this is a little under 167 seconds of play.
    /// </summary>
    const int Frames = 10_000;
    /// <summary>
    /// One player and sixty bots.
    /// </summary>
    const int ArenaSize = 61;
    /// <summary>
    /// Taking a checksum every 500 frames gives 20 per run, so a mismatch also shows roughly when
    /// two runs parted.
    /// </summary>
    const int Checkpoint = 500;

    /// <summary>
    /// Bots take these in turn, wrapping round, so the arena holds snakes of very different sizes.
    /// </summary>
    static readonly int[] BotPoints = [0, 40, 150, 260, 400, 650, 651, 1200, 1501, 2600, 4200, 9000];

    sealed record Outcome(ulong[] Checksums, int Created, int Removed, int ReusedSlots, int BodyFoodSeen, int Kills);

    static Outcome Run(int seed, bool check)
    {
        var f = new SystemsFixture(seed);
        var world = f.World;
        var spawner = f.Spawner;
        // Everything in the world before the first frame is a template.
        int templates = world.EntityCount;

        var player = spawner.CreateNewSnake(250, "player", new Vector3(200, 0, -100), null, null, true, "", false)!;
        int created = 1;
        for (int i = 0; i < ArenaSize - 1; i++, created++)
            spawner.CreateNewSnake(BotPoints[i % BotPoints.Length], "bot", Vector3.Zero, null, null, false, "", false);

        // Holds each slot's occupant as of the last frame. A slot going from a snake to empty
        // counts as a removal, and filling it later counts as a reuse. A direct change between two
        // snakes counts as both.
        var seen = new ECSSnake?[spawner.snakes.Length];
        var everUsed = new bool[spawner.snakes.Length];
        int removed = 0, reused = 0, bodyFoodSeen = 0;
        var checksums = new List<ulong>();
        var food = new List<Entity>();
        var previousBody = new HashSet<Entity>();
        var body = new HashSet<Entity>();

        for (int frame = 1; frame <= Frames; frame++)
        {
            f.Arena.Tick(1f / 60f);

            for (int s = 0; s < spawner.snakes.Length; s++)
            {
                var now = spawner.snakes[s];
                if (now == seen[s])
                    continue;
                if (seen[s] is not null)
                    removed++;
                if (now is not null && everUsed[s])
                    reused++;
                if (now is not null)
                    everUsed[s] = true;
                seen[s] = now;
            }

            // No ambient food is expected on frame 1, and the full quantity is expected from frame
            // 2 on.
            if (check)
                AssertNothingLeftBehind(f, templates, frame, frame >= 2 ? f.Food.foodQuantity : 0);

            // Two sets trade places each frame to save allocations: one is filled now while the
            // other still holds the last frame's body food. An item is counted only when the last
            // frame did not have it.
            body.Clear();
            world.Collect<FoodData>(food);
            foreach (var e in food)
            {
                // Food that is not a new spawn came from a body.
                if (!world.Get<FoodData>(e).isNewSpawn)
                {
                    body.Add(e);
                    if (!previousBody.Contains(e))
                        bodyFoodSeen++;
                }
            }
            (previousBody, body) = (body, previousBody);

            if (frame % Checkpoint == 0)
                checksums.Add(Checksum(f));

            // The population keeps the arena filled.
            while (SnakeEnvironment.Singleton.CounterSnake < ArenaSize)
            {
                // The created count also picks the points, so the sequence carries on from the
                // first filling. A null result ends the refill, as the loop would otherwise try
                // again without the population growing.
                var bot = spawner.CreateNewSnake(BotPoints[created % BotPoints.Length], "bot", Vector3.Zero, null, null, false, "", false);
                if (bot is null)
                    break;
                created++;
            }
        }
        return new Outcome(checksums.ToArray(), created, removed, reused, bodyFoodSeen, player.killerCounter);
    }

    /// <summary>Every live entity is food, or belongs to a live or dying snake: its head (live only),
    /// a piece, the sensor or detector of a live head, or a display child of a head or piece.</summary>
    static void AssertNothingLeftBehind(SystemsFixture f, int templates, int frame, int ambientExpected)
    {
        var world = f.World;
        var snakes = f.Spawner.snakes;
        // Counts what the two loops below recognise, for comparison with the world's own total at
        // the end.
        int classified = 0, ambient = 0;
        foreach (var e in world.Query<Position>())
        {
            classified++;
            if (world.TryGet<FoodData>(e, out var item))
            {
                if (item.shouldDestroy)
                    Fail(frame, e, "food marked eaten survived the removal pass");
                if (item.isNewSpawn)
                    ambient++;
            }
            else if (world.TryGet<SnakeHeadData>(e, out var head))
            {
                // The cast to uint turns a negative id into a huge number, so one comparison
                // rejects both ends of the range and a bad id reads as an empty slot.
                var snake = (uint)head.snakeId < (uint)snakes.Length ? snakes[head.snakeId] : null;
                if (snake is null || snake.snakeHead != e || snake.isDestroyed)
                    Fail(frame, e, $"head of slot {head.snakeId} has no live snake");
            }
            else if (world.TryGet<PieceData>(e, out var piece))
            {
                // A destroyed snake is accepted here, unlike for a head, because pieces may
                // outlast the head while the snake is dying.
                var snake = (uint)piece.snakeId < (uint)snakes.Length ? snakes[piece.snakeId] : null;
                if (snake is null)
                    Fail(frame, e, $"piece of empty slot {piece.snakeId}");
                if (world.Get<SnakeGroupData>(e).group != piece.snakeId)
                    Fail(frame, e, "piece outside its snake's group");
            }
            else if (world.TryGet<AIData>(e, out var ai))
            {
                // The link must hold both ways: a head that exists but points to another sensor
                // also fails.
                if (!world.TryGet<SnakeHeadTargetData>(ai.headTargetData, out var target) || target.ai != e)
                    Fail(frame, e, "sensor without its head");
            }
            else if (world.TryGet<FoodDetectData>(e, out var detector))
            {
                if (!world.Has<SnakeHeadData>(detector.headTargetData))
                    Fail(frame, e, "detector without its head");
            }
            else
            {
                Fail(frame, e, "unknown entity");
            }
        }
        foreach (var e in world.Query<LocalTransform>())
        {
            classified++;
            var parent = world.Get<LocalTransform>(e).parent;
            // A display child may not have a Position of its own, or both loops would count it.
            // Its parent must be a head or piece in play, not a template.
            if (world.Has<Position>(e) || world.IsPrefab(parent) || !(world.Has<SnakeHeadData>(parent) || world.Has<PieceData>(parent)))
                Fail(frame, e, "display child without a head or piece");
        }
        for (int s = 0; s < snakes.Length; s++)
        {
            // The reverse check: the loops above go from entities to snakes and would not notice a
            // living snake whose head is gone.
            if (snakes[s] is { isDestroyed: false } live && !world.Has<SnakeHeadData>(live.snakeHead))
                Fail(frame, live.snakeHead, $"live snake {s} without a head");
        }
        // Catches entities with neither Position nor LocalTransform, which neither loop visits.
        // With 40 templates, 500 entities in all and 459 classified, one would be reported.
        if (world.EntityCount - templates != classified)
            Fail(frame, Entity.Null, $"{world.EntityCount - templates - classified} entities outside every kind");
        if (ambient != ambientExpected)
            Fail(frame, Entity.Null, $"{ambient} ambient food items, expected {ambientExpected}");
    }

    static void Fail(int frame, Entity e, string what) => Assert.Fail($"frame {frame}, {e}: {what}");

    /// <summary>Positions of every entity and points of every snake, over their exact bits.</summary>
    static ulong Checksum(SystemsFixture f)
    {
        ulong h = 14695981039346656037UL;
        void Mix(int v)
        {
            // Xor followed by a multiplication makes the result depend on the order of the values,
            // so the same entities visited in another order give another checksum.
            h ^= (uint)v;
            h *= 1099511628211UL;
        }
        foreach (var e in f.World.Query<Position>())
        {
            var p = f.World.Get<Position>(e).Value;
            Mix(e.Index);
            // The raw bits are mixed without rounding, so even a difference in a float's last bit
            // shows.
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
        }
        foreach (var snake in f.Spawner.snakes)
        {
            if (snake is null)
                continue;
            Mix(snake.snakeId);
            Mix(snake.points);
            // A dying snake may have lost its head, so the head's points are mixed in only while
            // that component exists.
            if (f.World.TryGet<SnakePointsData>(snake.snakeHead, out var points))
                Mix(points.points);
        }
        return h;
    }

    [Fact]
    public void Ten_thousand_frames_of_a_full_arena_leave_nothing_behind_and_repeat_from_the_seed()
    {
        var first = Run(11, check: true);
        // These minimums make sure that enough deaths, reused slots and body food occurred for the
        // checks to mean something.
        Assert.True(first.Removed >= 10, $"only {first.Removed} snakes died");
        Assert.True(first.ReusedSlots >= 5, $"only {first.ReusedSlots} slots were reused");
        Assert.True(first.Created > ArenaSize + 10);
        Assert.True(first.BodyFoodSeen > 0);

        // Runs without the checks, so equality also shows that checking does not disturb the game.
        var second = Run(11, check: false);
        Assert.Equal(first.Checksums, second.Checksums);
        Assert.Equal(first.Created, second.Created);
        Assert.Equal(first.Removed, second.Removed);
        Assert.Equal(first.Kills, second.Kills);
    }
}
