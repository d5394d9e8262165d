using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Physics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Motion;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Food;

/// <summary>Turns one dead snake's body per frame into food and frees its slot.</summary>
[UpdateAfter(typeof(SnakeScaleSystem))]
public sealed class SnakePieceDestroySystem : SystemBase
{
    public const float BodyFoodScale = 20f;
    /// <summary>Radius of the ball around a piece its food is scattered in.</summary>
    public const float Scatter = 5f;
    public const int MinBodyFoodValue = 1;
    public const int MaxBodyFoodValue = 40;

    public Entity foodEnt;
    public Material[]? foodMats;

    private SnakeSpawner? _spawner;
    private FoodSpawner? _food;
    private TriggerStage? _triggers;
    private readonly List<Entity> _members = new();

    public override void OnCreate()
    {
        _spawner = scene.FindComponent<SnakeSpawner>();
        _food = scene.FindComponent<FoodSpawner>();
        _triggers = FoodResting.StageOf(scene);
    }

    /// <summary>The value of each food item left by a snake with <paramref name="snakePoints"/> points
    /// whose piece count for those points is <paramref name="snakeLength"/>.</summary>
    public static int BodyFoodValue(int snakePoints, int snakeLength)
    {
        // A snake of under three points counts no pieces; its food is worth the least rather than a division by zero.
        if (snakeLength <= 0)
            return MinBodyFoodValue;
        return Math.Clamp(snakePoints / 2 / snakeLength, MinBodyFoodValue, MaxBodyFoodValue);
    }

    public override void OnUpdate()
    {
        if (_spawner is not { } spawner)
            return;
        var world = World;
        if (!world.Exists(foodEnt) && _food is not null)
            foodEnt = _food.foodEntity;
        if (foodMats is null || foodMats.Length == 0)
            foodMats = _food?.foodMats;

        ECSSnake? snake = null;
        var snakes = spawner.snakes;
        for (int i = 0; i < snakes.Length; i++)
        {
            if (snakes[i] is { isDestroyed: true } s)
            {
                snake = s;
                break;
            }
        }
        if (snake is null)
            return;

        int value = BodyFoodValue(snake.points, snake.GetSnakeParts());
        bool spawnFood = !snake.dontSpawnFood && world.Exists(foodEnt) && foodMats is { Length: > 0 };

        _members.Clear();
        foreach (var e in world.GroupMembers<SnakeGroupData>(snake.snakeId))
            _members.Add(e);
        var random = RandomSource.Shared;
        foreach (var piece in _members)
        {
            if (!world.Has<PieceData>(piece) || !world.Has<Position>(piece))
                continue;
            var at = world.Get<Position>(piece).Value;
            world.Destroy(piece);
            if (!spawnFood)
                continue;
            var item = world.Instantiate(foodEnt);
            var offset = random.InsideUnitSphere() * Scatter;
            world.Get<Position>(item).Value = new Vector3(at.X + offset.X, 0f, at.Z + offset.Z);
            ref var render = ref world.Get<RenderMesh>(item);
            render.material = FoodSpawner.PickMaterial(foodMats!);
            FoodSpawner.SetScale(world, item, BodyFoodScale);
            world.Set(item, new FoodData { foodValue = value });
            _triggers?.Rest(item);
        }
        spawner.RemoveSnake(snake);
    }
}
