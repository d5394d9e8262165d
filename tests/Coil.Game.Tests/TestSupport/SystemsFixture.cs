using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.TestSupport;

/// <summary>A built scene whose systems are run one by one, without frames: nothing moves, spawns or
/// lays food unless the test asks, so entities stay where the test put them.</summary>
internal sealed class SystemsFixture
{
    public SystemsFixture(int seed = 1)
    {
        Arena = TestArena.Build(seed);
    }

    public ArenaScene Arena { get; }
    public EntityWorld World => Arena.Scene.World;
    public SnakeSpawner Spawner => Arena.Spawner;
    public FoodSpawner Food => FoodSpawner.Instance;

    public T System<T>() where T : SystemBase => Arena.Scene.Schedule!.Get<T>();

    public void Run<T>() where T : SystemBase => System<T>().OnUpdate();

    /// <summary>The physics stage and the systems after it that act on contacts, in frame order.</summary>
    public void RunContacts<T>() where T : SystemBase
    {
        Run<Coil.Engine.Physics.TriggerStage>();
        Run<T>();
    }

    public Entity PlaceFood(Vector3 position, float scale, int value = 0, bool ambient = true)
    {
        var item = World.Instantiate(Food.foodEntity);
        World.Get<Position>(item).Value = position;
        FoodSpawner.SetScale(World, item, scale);
        World.Set(item, new FoodData { foodValue = value, isNewSpawn = ambient });
        return item;
    }

    /// <summary>A snake that is not immune, with its head, sensor, detector and every piece at
    /// <paramref name="at"/> (the origin included, which the spawner would take for "anywhere").</summary>
    public ECSSnake Snake(Vector3 at, int points = 30, string team = "", bool player = false)
    {
        var snake = Spawner.CreateNewSnake(points, player ? "player" : "bot", at, null, null, player, team, false)!;
        World.Get<SnakeHeadData>(snake.snakeHead).isImmune = false;
        World.Get<Position>(snake.snakeHead).Value = at;
        foreach (var child in World.LinkedChildren(snake.snakeHead))
        {
            if (World.Has<Position>(child))
                World.Get<Position>(child).Value = at;
            if (World.Has<FoodDetectData>(child))
                World.Get<FoodDetectData>(child).currentPos = at;
        }
        var buffer = World.GetBuffer<SnakePartBuffer>(snake.snakeHead);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i].savedPosition = at;
        MovePieces(snake, at);
        return snake;
    }

    public List<Entity> Pieces(ECSSnake snake)
    {
        var list = new List<Entity>();
        foreach (var e in World.GroupMembers<SnakeGroupData>(snake.snakeId))
        {
            if (World.Has<PieceData>(e))
                list.Add(e);
        }
        return list;
    }

    /// <summary>Adds or removes tail pieces until the snake has <paramref name="count"/> pieces.</summary>
    public void SetPieceCount(ECSSnake snake, int count)
    {
        var pieces = Pieces(snake);
        for (int i = pieces.Count - 1; i >= count; i--)
            World.Destroy(pieces[i]);
        var source = pieces.Count > 0 ? pieces[0] : Spawner.snakePieceEntity;
        for (int i = pieces.Count; i < count; i++)
        {
            var piece = World.Instantiate(source);
            World.Set(piece, new SnakeGroupData { group = snake.snakeId });
            World.Get<PieceData>(piece).snakeId = snake.snakeId;
        }
    }

    public void MovePieces(ECSSnake snake, Vector3 to)
    {
        foreach (var p in Pieces(snake))
            World.Get<Position>(p).Value = to;
    }

    public List<Entity> FoodItems()
    {
        var list = new List<Entity>();
        World.Collect<FoodData>(list);
        return list;
    }

    public int CountFood(Func<FoodData, bool> where)
    {
        int n = 0;
        foreach (var e in FoodItems())
        {
            if (where(World.Get<FoodData>(e)))
                n++;
        }
        return n;
    }
}
