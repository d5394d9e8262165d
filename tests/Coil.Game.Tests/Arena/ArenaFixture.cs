using System.Numerics;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Arena;

/// <summary>A scene past its first frame whose population runs nothing until a test starts it.</summary>
internal sealed class ArenaFixture
{
    private int _placed;

    public ArenaFixture(int seed = 1)
    {
        Arena = TestArena.Build(seed);
        Arena.RunFrames(1);
        Population.StopAllRoutines();
    }

    private ArenaFixture(ArenaScene arena) => Arena = arena;

    /// <summary>The helpers over a scene left to run as it is.</summary>
    public static ArenaFixture Wrap(ArenaScene arena) => new(arena);

    public ArenaScene Arena { get; }
    public Population Population => Arena.Population;
    public SnakeSpawner Spawner => Arena.Spawner;
    public GameManager Game => Arena.GameManager;
    public static int Registered => SnakeEnvironment.Singleton.CounterSnake;
    public double Now => Arena.Scene.Time.time;

    /// <summary>An AI snake placed away from the middle, so no spawn point is involved.</summary>
    public ECSSnake Add(string name, int points, string team = "", bool player = false)
    {
        _placed++;
        var at = new Vector3(100 + 7 * _placed, 0, -50 - 3 * _placed);
        return Spawner.CreateNewSnake(points, name, at, null, null, player, team, false)
            ?? throw new InvalidOperationException("snake table full");
    }

    public bool HasCrown(ECSSnake snake)
    {
        var world = Arena.Scene.World;
        if (!world.Has<SnakeCrownData>(snake.snakeHead))
            return false;
        var crown = world.Get<SnakeCrownData>(snake.snakeHead).crownEntity;
        return world.Has<RenderMesh>(crown) && world.Get<RenderMesh>(crown).material == Spawner.crown;
    }

    public IEnumerable<ECSSnake> Table()
    {
        foreach (var s in Spawner.snakes)
        {
            if (s is not null)
                yield return s;
        }
    }

    /// <summary>Kills a snake the way the game does; the removal is finished by hand after a few frames
    /// if the death systems do not do it.</summary>
    public void Kill(ECSSnake snake, List<(ECSSnake snake, long frame)> dying)
    {
        Spawner.DestroySnake(snake);
        dying.Add((snake, Arena.Scene.Time.frameCount));
    }

    public void FinishDeaths(List<(ECSSnake snake, long frame)> dying, int afterFrames = 30)
    {
        for (int i = dying.Count - 1; i >= 0; i--)
        {
            var (snake, frame) = dying[i];
            if (Spawner.snakes[snake.snakeId] != snake)
            {
                dying.RemoveAt(i);
                continue;
            }
            if (Arena.Scene.Time.frameCount - frame < afterFrames)
                continue;
            var world = Arena.Scene.World;
            var members = world.GroupMembers<SnakeGroupData>(snake.snakeId).ToArray();
            foreach (var e in members)
            {
                if (world.Exists(e))
                    world.Destroy(e);
            }
            snake.isDestroyed = true;
            Spawner.RemoveSnake(snake);
            dying.RemoveAt(i);
        }
    }
}

/// <summary>Notes each snake the frame it first appears in the table.</summary>
internal sealed class SpawnRecorder(ArenaFixture fixture)
{
    private readonly HashSet<ECSSnake> _seen = new(ReferenceEqualityComparer.Instance);

    public List<(double time, ECSSnake snake)> Spawns { get; } = new();

    public void Note()
    {
        foreach (var s in fixture.Table())
        {
            if (_seen.Add(s))
                Spawns.Add((fixture.Now, s));
        }
    }

    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            fixture.Arena.RunFrames(1);
            Note();
        }
    }
}
