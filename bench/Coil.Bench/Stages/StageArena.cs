using Coil.Bench.Frame;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Bench.Stages;

/// <summary>
/// The game's own arena at k times its size, as the <c>frame</c> bench plays it (<see cref="ArenaRun"/>
/// at scale k, played to the frame bench's measured point), with its schedule rebuilt to put an
/// eviction point before each engine stage (body following, thickness, wave, trigger pairs): while
/// armed, each of these stages starts from emptied caches. Every other system of the game runs as in
/// play, in its place.
/// </summary>
internal sealed class StageArena : IDisposable
{
    private static readonly Type[] EngineStages = [typeof(SnakePartMoveSystem), typeof(SnakeScaleSystem), typeof(SnakeSinSystem), typeof(TriggerStage)];

    private readonly ArenaRun _run;
    private readonly List<EvictionPoint> _evictionPoints = new();

    public StageArena(int scale, int seed, CacheEviction eviction)
    {
        Scale = scale;
        _run = new ArenaRun(seed, scale);
        _run.StartArcade();
        FrameBench.PlayToMeasuredPoint(_run, FrameBench.DefaultWarmupSeconds);
        FieldRadius = FieldBounds.Radius;

        var scene = Arena.Scene;
        var systems = new List<SystemBase>();
        foreach (var system in scene.Schedule!.Systems)
        {
            if (Array.IndexOf(EngineStages, system.GetType()) >= 0)
            {
                var point = EvictionPoint.Before(system.GetType(), eviction);
                _evictionPoints.Add(point);
                systems.Add(point);
            }

            systems.Add(system);
        }

        scene.SetSchedule(new SystemSchedule(systems));
        Triggers = scene.Schedule!.Get<TriggerStage>();

    }

    public int Scale { get; }

    public float FieldRadius { get; }

    public Coil.Game.SceneSetup.ArenaScene Arena => _run.Arena;

    public TriggerStage Triggers { get; }

    public int Snakes => Coil.Game.Snakes.SnakeEnvironment.Singleton.CounterSnake;

    public int Pieces => Arena.Scene.World.Count<PieceData>() - 1;

    public int Food => Arena.Scene.World.Count<FoodData>() - 1;

    /// <summary>One frame of play, with the frame bench's harness around it (not timed by the stages' counters).</summary>
    public void Tick() => _run.Step();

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

    public void Dispose() => _run.Dispose();
}
