/*
 * Counts what an arena holds by walking the snake table and three ECS queries, and turns the
 * result into one line of text. Take does the walking and returns an immutable snapshot, so two
 * censuses, such as those before and after a measured run, can be compared while the arena plays
 * on. Describe and Food work from the stored numbers alone.
 */
using Coil.Engine.Physics;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes.Records;

namespace Coil.Bench.Frame;

/// <summary>What is on the field at one moment: snakes by size, pieces, food, colliders, entities.</summary>
internal readonly record struct ArenaCensus(
    int Snakes, int AiSnakes, int Registered, int Pieces, int AmbientFood, int BodyFood, int Colliders, int Entities,
    int MinPoints, int MedianPoints, int MaxPoints, int Giants, int Big, int Medium, int Small)
{
    public int Food => AmbientFood + BodyFood;

    public static ArenaCensus Take(ArenaScene arena)
    {
        // Empty slots and destroyed snakes are left out of the points list, so Snakes can differ
        // from Registered, which is the game's own counter.
        var world = arena.Scene.World;
        var points = new List<int>();
        int ai = 0;
        foreach (var snake in arena.Spawner.snakes)
        {
            if (snake is null || snake.isDestroyed)
            {
                continue;
            }

            points.Add(snake.points);
            ai += snake == arena.Spawner.playerSnake ? 0 : 1;
        }

        // The statistics below index into this list, so it must be sorted first: lowest at 0,
        // highest at the end, and the median at Count / 2, which for four snakes is the third
        // lowest. An empty table gives zeros.
        points.Sort();
        int pieces = 0, ambient = 0, body = 0, colliders = 0;
        foreach (var e in world.Query<PieceData>())
        {
            pieces++;
        }

        foreach (var e in world.Query<FoodData>())
        {
            if (world.Get<FoodData>(e).isNewSpawn)
            {
                ambient++;
            }
            else
            {
                body++;
            }
        }

        foreach (var e in world.Query<SphereCollider, Position>())
        {
            colliders++;
        }

        return new ArenaCensus(
            points.Count, ai, Coil.Game.Snakes.SnakeEnvironment.Singleton.CounterSnake, pieces, ambient, body, colliders, world.EntityCount,
            points.Count > 0 ? points[0] : 0, points.Count > 0 ? points[points.Count / 2] : 0, points.Count > 0 ? points[^1] : 0,
            points.Count(p => p >= 10000), points.Count(p => p is >= 4000 and < 10000), points.Count(p => p is >= 1500 and < 4000),
            points.Count(p => p < 1500));
    }

    public string Describe() =>
        $"{Snakes} snakes ({AiSnakes} AI + player; {Registered} registered), points {MinPoints}/{MedianPoints}/{MaxPoints} min/median/max " +
        $"({Giants} of 10000+, {Big} of 4000-9999, {Medium} of 1500-3999, {Small} under 1500); {Pieces} pieces; " +
        $"{Food} food ({AmbientFood} ambient, {BodyFood} from bodies); {Colliders} colliders; {Entities} entities";
}
