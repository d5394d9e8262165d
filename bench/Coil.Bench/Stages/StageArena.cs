using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Engine.Persistence;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Arena;
using Coil.Game.Combat;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Bench.Stages;

/// <summary>
/// A game scene reduced to the engine-heavy stages, at k times the arena: 70k snakes of 120 pieces
/// (360 points each, built by the game's own spawner) and 800k food on a field of radius 1500·√k, so
/// the density stays that of the game's field. The schedule is the body following, the heads' motion,
/// thickness and wave, the trigger stage, and the sensors and detectors kept on their heads; an
/// eviction point before each engine stage can empty the caches for it. The
/// heads wander (a stand-in for the AI, which is not a stage of the engine) and turn back inside the
/// scaled field. The population, the flow and the food's replacement do not run.
/// </summary>
internal sealed class StageArena : IDisposable
{
    public const int SnakesPerScale = 70;
    public const int FoodPerScale = 800;
    public const int Points = 360;

    private const float Step = SnakeHeadMoveSystem.Step;

    private readonly string _dataFolder;
    private readonly HeadWander _wander;

    private readonly List<EvictionPoint> _evictionPoints = new();

    /// <summary>With <paramref name="eviction"/>, each engine stage can be made to start from emptied
    /// caches (<see cref="EvictBeforeStages"/>).</summary>
    public StageArena(int scale, int seed, CacheEviction eviction)
    {
        Scale = scale;
        FieldRadius = GameConstants.FIELD_SCALE * MathF.Sqrt(scale);
        _dataFolder = Directory.CreateTempSubdirectory("coil-bench-").FullName;
        Log.ConfigureFile(_dataFolder);
        Arena = ArenaSceneBuilder.Build(new SceneOptions { Seed = seed, DataFolder = _dataFolder, Preferences = PreferencesStore.InMemory() });
        var scene = Arena.Scene;

        _wander = new HeadWander(FieldRadius);
        scene.SetSchedule(new SystemSchedule(new SystemBase[]
        {
            Point<SnakePartMoveSystem>(eviction), new SnakePartMoveSystem(),
            _wander,
            Point<SnakeScaleSystem>(eviction), new SnakeScaleSystem(),
            Point<SnakeSinSystem>(eviction), new SnakeSinSystem(),
            Point<TriggerStage>(eviction), new TriggerStage(),
            new AIDetectSystem(),
            new FoodDetectSystem(),
        }));

        // The first frame starts the components and the second has the first physics step, where
        // the food spawner lays its batch; the population's runs are stopped before any snake of
        // its own appears (its first waits two seconds at least).
        FoodSpawner.Instance.foodQuantity = FoodPerScale * scale;
        Arena.Tick(1f / 60f);
        Arena.Tick(1f / 60f);
        Population.instance.StopAllRoutines();
        SpreadFood(scene);

        var spawner = Arena.Spawner;
        int count = SnakesPerScale * scale;
        spawner.snakes = new ECSSnake?[count];
        var random = RandomSource.Shared;
        for (int id = 0; id < count; id++)
        {
            var at = random.InsideUnitCircle() * (FieldRadius * 0.6f);
            var snake = new ECSSnake(id, "stage " + id, Points, new Vector3(at.X, 0f, at.Y), null, null, false, "", false, spawner);
            spawner.snakes[id] = snake;
            _wander.Add(snake.snakeHead, random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau));
        }

        Triggers = scene.Schedule!.Get<TriggerStage>();
    }

    public int Scale { get; }

    public float FieldRadius { get; }

    public ArenaScene Arena { get; }

    public TriggerStage Triggers { get; }

    public int Pieces => Arena.Scene.World.Count<PieceData>() - 1;

    public int Food => Arena.Scene.World.Count<FoodData>() - 1;

    public void Tick() => Arena.Tick(1f / 60f);

    /// <summary>While set, the caches are emptied before each engine stage of a frame (not timed).</summary>
    public bool EvictBeforeStages
    {
        set
        {
            foreach (var point in _evictionPoints)
            {
                point.Armed = value;
            }
        }
    }

    private EvictionPoint Point<TStage>(CacheEviction eviction) where TStage : SystemBase
    {
        var point = new EvictionPoint<TStage>(eviction);
        _evictionPoints.Add(point);
        return point;
    }

    /// <summary>The batch was laid on the game's field; spread it over the scaled one.</summary>
    private void SpreadFood(GameScene scene)
    {
        var world = scene.World;
        float stretch = MathF.Sqrt(Scale);
        foreach (var e in world.Query<FoodData, Position>())
        {
            ref var p = ref world.Get<Position>(e).Value;
            p = new Vector3(p.X * stretch, p.Y, p.Z * stretch);
        }
    }

    public void Dispose()
    {
        Log.ConfigureFile(null);
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>Moves every head as the AI's head motion does (same step and speed), along a heading
    /// that swings slowly and turns back toward the centre near the edge of the scaled field.</summary>
    private sealed class HeadWander(float fieldRadius) : SystemBase
    {
        private readonly List<(Coil.Engine.Entities.Entity Head, float Heading, float Phase)> _heads = new();
        private int _frame;

        public void Add(Coil.Engine.Entities.Entity head, float heading, float phase) => _heads.Add((head, heading, phase));

        public override void OnUpdate()
        {
            _frame++;
            var world = World;
            float turnAt = fieldRadius * 0.8f;
            for (int i = 0; i < _heads.Count; i++)
            {
                var (head, heading, phase) = _heads[i];
                if (!world.Has<SnakeHeadData>(head))
                {
                    continue;
                }

                ref readonly var data = ref world.Get<SnakeHeadData>(head);
                ref var position = ref world.Get<Position>(head).Value;
                heading += 0.02f * MathF.Sin(phase + _frame * 0.013f);
                if (position.X * position.X + position.Z * position.Z > turnAt * turnAt)
                {
                    float toCentre = MathF.Atan2(-position.Z, -position.X);
                    heading += Math.Clamp(MathF.IEEERemainder(toCentre - heading, MathF.Tau), -0.05f, 0.05f);
                }

                var direction = new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading));
                world.Get<Rotation>(head).Value = Rotations.LookRotation(direction);
                position += direction * (Step * data.speed * data.speedMultiplier);
                var buffer = world.GetBuffer<SnakePartBuffer>(head);
                if (buffer.Length > 0)
                {
                    buffer[0].savedPosition = position;
                }

                _heads[i] = (head, heading, phase);
            }
        }
    }
}
