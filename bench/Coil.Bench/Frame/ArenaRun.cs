using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Bench.Frame;

/// <summary>
/// A seeded game scene driven the way play drives it: the scene is built, its sign-in ends, the
/// arcade game is started through <see cref="GameManager.PlayWithAI"/>, and the population fills the
/// field. The player's snake is kept alive by the harness (its head made immune before every frame)
/// and steered in a wide circle through the keyboard entry of the controls; should it die all the
/// same, play is started again from the game-over panel. Everything the harness does happens
/// between frames, outside <see cref="Tick"/>.
/// </summary>
internal sealed class ArenaRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    // One turn of the steering circle every 20 s of game time: a circle of about 230 units radius
    // at the player's speed, well inside the 1500-unit field.
    private const double CircleSeconds = 20.0;

    private readonly string _dataFolder;
    private readonly ECSSnake?[] _seen;

    /// <param name="scale">The game's arena k times over (<see cref="SceneOptions.ArenaScale"/>): k
    /// times the snakes, their size mix and the food on a field of radius 1500·√k.</param>
    public ArenaRun(int seed, int scale = 1)
    {
        Scale = scale;
        _dataFolder = Directory.CreateTempSubdirectory("coil-bench-").FullName;
        // The log goes with the throw-away data, not into the player's folder.
        Log.ConfigureFile(_dataFolder);
        var store = PreferencesStore.InMemory();
        // A returning player: the first-run panels are done.
        store.SetInt("OnTutorial", 0);
        store.SetInt("GDPR_Window", 0);
        Arena = ArenaSceneBuilder.Build(new SceneOptions { Seed = seed, DataFolder = _dataFolder, Preferences = store, ArenaScale = scale });
        _seen = new ECSSnake?[Arena.Spawner.snakes.Length];
    }

    public int Scale { get; }

    public ArenaScene Arena { get; }

    public int Frames { get; private set; }

    public int Deaths { get; private set; }

    public int Spawns { get; private set; }

    public int PlayerRestarts { get; private set; }

    /// <summary>Snakes that left and joined the table in the last frame.</summary>
    public int LastDeaths { get; private set; }

    public int LastSpawns { get; private set; }

    /// <summary>Game time at which the registry first held <see cref="Population.MaxPopulation"/> snakes; NaN before.</summary>
    public double FullAt { get; private set; } = double.NaN;

    /// <summary>Game time at which, the registry full, the last run of the fill had ended; NaN before.</summary>
    public double FillEndedAt { get; private set; } = double.NaN;

    public double GameTime => Arena.Scene.Time.time;

    public bool PlayerAlive
    {
        get
        {
            var spawner = Arena.Spawner;
            var snake = spawner.playerSnake;
            return snake is not null && !snake.isDestroyed && spawner.snakes[snake.snakeId] == snake;
        }
    }

    /// <summary>Lets the sign-in end, starts the arcade game and runs until the player's snake exists.</summary>
    public void StartArcade()
    {
        RunUntil(() => SnakeManager.instance is { isLoaded: true }, 600, "the sign-in to end");
        Arena.GameManager.PlayWithAI();
        RunUntil(() => PlayerAlive, 600, "the player's snake");
    }

    /// <summary>The harness's work before a frame: keep the player alive and steering, restart play
    /// if it died anyway.</summary>
    public void BeforeFrame()
    {
        var spawner = Arena.Spawner;
        var world = Arena.Scene.World;
        if (PlayerAlive)
        {
            var head = spawner.playerSnake!.snakeHead;
            if (world.Has<SnakeHeadData>(head))
            {
                world.Get<SnakeHeadData>(head).isImmune = true;
            }

            double angle = 2 * Math.PI * GameTime / CircleSeconds;
            Arena.Ui.Controls.Keyboard.SetDirection(new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)));
        }
        else if (!Arena.GameManager.StartUnderWay && Arena.GameManager.gameOverMenu.activeSelf)
        {
            PlayerRestarts++;
            Arena.GameManager.PlayWithAI();
        }
    }

    /// <summary>The harness's bookkeeping after a frame: deaths and spawns seen in the snake table.</summary>
    public void AfterFrame()
    {
        Frames++;
        int deaths = Deaths, spawns = Spawns;
        var snakes = Arena.Spawner.snakes;
        for (int i = 0; i < snakes.Length; i++)
        {
            var now = snakes[i];
            if (ReferenceEquals(now, _seen[i]))
            {
                continue;
            }

            if (_seen[i] is not null)
            {
                Deaths++;
            }

            if (now is not null)
            {
                Spawns++;
            }

            _seen[i] = now;
        }

        LastDeaths = Deaths - deaths;
        LastSpawns = Spawns - spawns;

        if (double.IsNaN(FullAt) && SnakeEnvironment.Singleton.CounterSnake >= Arena.Population.MaxPopulation)
        {
            FullAt = GameTime;
        }

        if (!double.IsNaN(FullAt) && double.IsNaN(FillEndedAt) && !Arena.Population.IsFilling)
        {
            FillEndedAt = GameTime;
        }
    }

    /// <summary>One whole frame with the harness's work around it.</summary>
    public void Step()
    {
        BeforeFrame();
        Arena.Tick(FrameSeconds);
        AfterFrame();
    }

    public void ResetCounts()
    {
        Deaths = 0;
        Spawns = 0;
        PlayerRestarts = 0;
    }

    public ArenaCensus Census() => ArenaCensus.Take(Arena);

    private void RunUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Step();
        }

        throw new InvalidOperationException($"frame bench: waited {maxFrames} frames for {what}");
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
}
