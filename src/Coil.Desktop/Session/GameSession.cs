using System.Security.Cryptography;
using Coil.Desktop.Audio;
using Coil.Desktop.Diagnostics;
using Coil.Desktop.Input;
using Coil.Desktop.Platform;
using Coil.Engine.Audio;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Engine.Services;
using Coil.Engine.Transforms;
using Coil.Game.Audio;
using Coil.Game.SceneSetup;
using Coil.Game.Services;
using Coil.Game.Snakes.Records;

namespace Coil.Desktop.Session;

/// <summary>
/// One running game: the arena scene built from the command line, its
/// preferences store, the input router and the optional trace. The window
/// calls <see cref="Step"/> once per fixed 60 Hz update and draws
/// <see cref="Arena"/> in between.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly PreferencesStore _preferences;
    private readonly MonoGameAudioSource? _audio;
    private readonly PlayerTrace? _trace;
    private readonly float? _viewSize;
    private readonly StartMode _mode;
    private bool _playRequested;
    private NetworkReachability? _reachability;
    private PreferencesStore? _gamesServiceStore;

    private GameSession(ArenaScene arena, PreferencesStore preferences, MonoGameAudioSource? audio, InputRouter input, PlayerTrace? trace, float? viewSize, bool play, StartMode mode)
    {
        _mode = mode;
        Arena = arena;
        _preferences = preferences;
        _audio = audio;
        Settings = new DesktopSettings(preferences);
        Input = input;
        _trace = trace;
        _viewSize = viewSize;
        _playRequested = play;
    }

    public ArenaScene Arena { get; }

    public InputRouter Input { get; }

    /// <summary>Takes the frame for a Share when one is asked for.</summary>
    public DesktopPictureSaver Pictures { get; private init; } = null!;

    /// <summary>The desktop's own settings, in the same store as the game's.</summary>
    public DesktopSettings Settings { get; }

    /// <summary>Simulation steps run so far.</summary>
    public long Frame { get; private set; }

    public static GameSession Start(CommandLineOptions options, string dataDir, int screenWidth, int screenHeight)
    {
        var seed = SceneSeed(options.Seed, out var picked);
        Log.Info(picked ? $"Seed {seed} (picked at random; pass --seed {seed} to see this game again)" : $"Seed {seed}");

        var preferences = OpenPreferences(dataDir);
        var reachability = new NetworkReachability();
        // The local games service and the picture saver answer on the scene's dispatcher, made first.
        var dispatcher = new MainThreadDispatcher();
        var gamesServiceStore = OpenPreferences(dataDir, LocalGamesService.FileName);
        var systemClock = new SystemClock();
        var pictures = new DesktopPictureSaver(
            dispatcher,
            () => PicturesFolder.Resolve(PathEnvironment.Current, Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)),
            () => systemClock.LocalNow);
        var clips = AudioLibrary.Shipped;
        var audio = MonoGameAudioSource.TryOpen(clips);
        var arena = ArenaSceneBuilder.Build(new SceneOptions
        {
            Dispatcher = dispatcher,
            GamesService = new LocalGamesService(dispatcher, gamesServiceStore),
            RealTime = new StopwatchRealTime(),
            PictureSaver = pictures,
            Seed = seed,
            Preferences = preferences,
            DataFolder = dataDir,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            LinkOpener = new DesktopLinkOpener(),
            Clock = systemClock,
            Reachability = reachability,
            StorePageAddress = options.StorePageAddress,
            CustomMatch = options.CustomMatch(seed),
            AudioSource = audio ?? (IAudioSource)new SilentAudioSource(),
            AudioClips = clips,
        });

        var autopilot = options.Autoplay ? new Autopilot(arena, options.Mode, options.AutoplayLifeSeconds) : null;
        var input = new InputRouter(arena, autopilot);
        var trace = options.TracePlayerPath is { } path ? new PlayerTrace(path) : null;
        // A custom match on the command line starts at once, as --play does (under --autoplay the autopilot starts it).
        return new GameSession(arena, preferences, audio, input, trace, options.ViewSize, options.Play || (options.Custom && !options.Autoplay), options.Mode)
        {
            _reachability = reachability,
            _gamesServiceStore = gamesServiceStore,
            Pictures = pictures,
        };
    }

    /// <summary>One fixed step: input, then the game's frame.</summary>
    public void Step(in InputSnapshot input)
    {
        if (_playRequested && Frame >= Autopilot.FirstStartFrame)
        {
            _playRequested = false;
            Log.Info(_mode == StartMode.Arcade ? "Arcade game started from the command line" : $"Game started from the command line ({_mode})");
            ArcadeStart.Start(Arena, _mode);
        }

        Input.TouchControlsChosen = Settings.TouchControlsAlways;
        Input.Update(input);
        Arena.Tick(CoilGame.FrameSeconds);
        Frame++;
        if (_viewSize is { } size)
        {
            // After the camera follow has set its own size, so what is drawn and what the game converts agree.
            Arena.Camera.orthographicSize = size;
        }

        _trace?.AfterStep(Arena, Frame);
    }

    /// <summary>--debug-keys F9: the player's snake dies where it is, as a collision would end it
    /// (immunity or not), and the game goes on to its game over.</summary>
    public void EndPlayersLife()
    {
        var snake = ArcadeStart.LivePlayer(Arena);
        if (snake is null || !Arena.Scene.World.Has<SnakeHeadData>(snake.snakeHead))
        {
            return;
        }

        var world = Arena.Scene.World;
        ref var head = ref world.Get<SnakeHeadData>(snake.snakeHead);
        if (head.isDead)
        {
            return;
        }

        Arena.Spawner.SetTempPlayerTracker(world.Get<Position>(snake.snakeHead).Value);
        head.isDead = true;
        head.shouldDestroy = true;
        Log.Info("F9: the player's snake dies");
    }

    /// <summary>--debug-keys F8: the player's snake eats <paramref name="points"/>, as the food of a fallen snake gives them.</summary>
    public void FeedPlayer(int points)
    {
        if (ArcadeStart.LivePlayer(Arena) is not { } snake || !Arena.Scene.World.Has<SnakePointsData>(snake.snakeHead))
        {
            return;
        }

        Arena.Scene.World.Get<SnakePointsData>(snake.snakeHead).points += points;
        Log.Info($"F8: the player's snake eats {points} points");
    }

    /// <summary>--debug-keys F7: a kill is counted for the player, as cutting a snake off counts one.</summary>
    public void CountPlayerKill()
    {
        if (ArcadeStart.LivePlayer(Arena) is not { } snake)
        {
            return;
        }

        snake.killerCounter++;
        Log.Info("F7: a kill is counted for the player");
    }

    /// <summary>Keeps the game's camera the size of the back buffer.</summary>
    public void Resize(int width, int height)
    {
        var camera = Arena.Camera;
        if (camera.screenWidth == width && camera.screenHeight == height)
        {
            return;
        }

        camera.screenWidth = width;
        camera.screenHeight = height;
        Log.Info($"Back buffer {width}x{height}");
    }

    /// <summary>--seed as the scene's 32-bit seed: numbers that fit pass unchanged, larger ones are mixed down (so nearby large seeds still differ).</summary>
    public static int SceneSeed(ulong? requested, out bool picked)
    {
        picked = requested is null;
        var value = requested ?? (ulong)RandomNumberGenerator.GetInt32(1, int.MaxValue);
        if (value <= int.MaxValue)
        {
            return (int)value;
        }

        // 64-bit finaliser: every input bit reaches the low 31.
        value ^= value >> 33;
        value *= 0xff51afd7ed558ccdUL;
        value ^= value >> 33;
        value *= 0xc4ceb9fe1a85ec53UL;
        value ^= value >> 33;
        return (int)(value & int.MaxValue);
    }

    private static PreferencesStore OpenPreferences(string dataDir, string fileName = "preferences.json")
    {
        try
        {
            return PreferencesStore.Open(dataDir, fileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot open {fileName} in {dataDir}; playing with it kept in memory only", ex);
            return PreferencesStore.InMemory();
        }
    }

    public void Dispose()
    {
        Input.ReleaseAll();
        _trace?.Dispose();
        _reachability?.Dispose();
        _audio?.Dispose();
        // Disposing flushes pending settings and progress to disk.
        _preferences.Dispose();
        _gamesServiceStore?.Dispose();
    }
}
