using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.Snakes;

namespace Coil.Game.Food;

/// <summary>Removes eaten or wiped food, replaces eaten ambient food, and starts pulls.</summary>
public sealed class DestroyFoodSystem : SystemBase
{
    private FoodSpawner? _spawner;
    private GameManager? _game;
    private SnakeEnvironment _registry = null!;
    private TriggerStage? _triggers;
    private readonly List<Entity> _food = new();

    public override void OnCreate()
    {
        _spawner = scene.FindComponent<FoodSpawner>();
        _game = scene.FindComponent<GameManager>();
        // The registry of the scene being built: SceneStatics made a fresh one for it.
        _registry = SnakeEnvironment.Singleton;
        _triggers = FoodResting.StageOf(scene);
    }

    public override void OnUpdate()
    {
        if (_spawner is not { } spawner)
            return;
        var world = World;
        Vector3 duelSize = spawner.duelModeSpawnSize;

        if (spawner.isReset)
        {
            bool completeFoodWipe = spawner.foodSpawnType != spawner.lastFoodSpawnType || spawner.wipeAllOnReset;
            spawner.wipeAllOnReset = false;
            foreach (var e in world.Query<FoodData>())
            {
                ref var food = ref world.Get<FoodData>(e);
                food.shouldDestroy = true;
                food.absorbed = false;
                food.isAbsorbing = false;
                // Body food stays unreplaced: a reset moves the ambient food and drops the rest.
                food.isNewSpawn = food.isNewSpawn && !completeFoodWipe;
            }
            if (completeFoodWipe)
                spawner.isWiped = true;
            spawner.isReset = false;
        }

        // Starting a pull adds a record outside the walked store; removals wait for the walk to end.
        _food.Clear();
        // Every food item each frame, in the store's order: the records are read where they lie,
        // and only the few that start a pull or go are looked up as entities (templates never do).
        var foods = world.Column<FoodData>();
        var records = foods.Records;
        for (int d = 0; d < records.Length; d++)
        {
            ref var food = ref records[d];
            bool startsPull = food.absorbed && !food.isAbsorbing;
            if (!startsPull && !food.shouldDestroy)
                continue;
            var e = world.LiveEntityAt(foods.SlotAt(d));
            if (e.IsNull)
                continue;
            if (startsPull)
            {
                food.isAbsorbing = true;
                // A pulled item moves from the next frame: it leaves the grid of resting bodies first.
                _triggers?.Wake(e);
                world.Set(e, new FoodAbsorbData { isAbsorbing = true, positionToMove = food.positionToMove });
            }
            if (food.shouldDestroy)
                _food.Add(e);
        }
        if (_food.Count == 0)
            return;

        bool duel = _game is { IsDuelMode: true };
        var random = RandomSource.Shared;
        foreach (var e in _food)
        {
            if (world.Get<FoodData>(e).isNewSpawn)
            {
                var copy = world.Instantiate(e);
                var disc = random.InsideUnitCircle();
                _registry.counterPiece++;
                int a = random.Range(1, 5);
                float x, z;
                if (duel)
                {
                    x = random.Range(-duelSize.X, duelSize.X);
                    z = random.Range(-duelSize.Z, duelSize.Z);
                    a = random.Range(1, 5);
                }
                else
                {
                    x = disc.X * FieldBounds.Radius;
                    z = disc.Y * FieldBounds.Radius;
                }
                world.Get<Position>(copy).Value = new Vector3(x, 0f, z);
                FoodSpawner.SetScale(world, copy, a);
                int value = duel ? (int)(a * 0.05f) : spawner.ambientFoodPoints ?? (int)(a * 0.05f);
                world.Set(copy, new FoodData { foodValue = value, isNewSpawn = true });
                world.Remove<FoodAbsorbData>(copy);
                _triggers?.Rest(copy);
            }
            _triggers?.Wake(e);
            world.Destroy(e);
        }
    }
}
