using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Accessibility;
using Coil.Game.Appearance;
using Coil.Game.Arena;
using Coil.Game.Audio;
using Coil.Game.Deaths;
using Coil.Game.Feedback;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

/// <summary>A built game scene and the parts a host (the desktop, a test, a benchmark) needs to reach.</summary>
public sealed class ArenaScene
{
    internal ArenaScene(GameScene scene, SceneOptions options)
    {
        Scene = scene;
        Options = options;
    }

    public GameScene Scene { get; }
    public SceneOptions Options { get; }

    /// <summary>How many times the game's arena this scene holds (1 but in the benches).</summary>
    internal int Scale => Math.Max(1, Options.ArenaScale);
    public OrthographicCamera Camera { get; internal set; } = null!;
    public CameraManager CameraManager { get; internal set; } = null!;
    public SnakeSpawner Spawner { get; internal set; } = null!;
    public GameManager GameManager { get; internal set; } = null!;
    public Population Population { get; internal set; } = null!;
    public SkinsManager Skins { get; internal set; } = null!;

    /// <summary>The accessibility choices, read by the renderers, the HUD and the menus.</summary>
    public AccessibilitySettings Accessibility { get; internal set; } = null!;
    public PlayerProgress Progress { get; internal set; } = null!;
    public AudioManager Audio { get; internal set; } = null!;
    public EggsManager Eggs { get; internal set; } = null!;
    public DuelManager Duel { get; internal set; } = null!;
    /// <summary>The player's life record and the kill feed.</summary>
    public DeathRecorder Deaths { get; internal set; } = null!;
    public AdsManager Ads { get; internal set; } = null!;
    public VideoButtons VideoButtons { get; internal set; } = null!;

    /// <summary>The build's games service (the local one unless the options name another).</summary>
    public IGamesService? GamesService { get; internal set; }
    public IRealTime RealTime { get; internal set; } = null!;
    public AchievementManager Achievements { get; internal set; } = null!;
    public GamesServiceManager GamesServiceManager { get; internal set; } = null!;
    public ShareManager Share { get; internal set; } = null!;

    /// <summary>The leaderboard rows and the score, for a host to draw.</summary>
    public ScoreManager Scores { get; internal set; } = null!;

    /// <summary>What happened to the player's snake that the HUD shows: gains, kills, the end of immunity.</summary>
    public PlayerFeedback Feedback { get; internal set; } = null!;

    /// <summary>The food spawner (the duel field's size among its settings).</summary>
    public FoodSpawner Food { get; internal set; } = null!;

    /// <summary>The menus, messages and controls for a view to draw and drive.</summary>
    public UiModels Ui { get; internal set; } = null!;

    /// <summary>Named scene objects (panels, controls) by name, for hosts and tests.</summary>
    public Dictionary<string, SceneObject> Objects { get; } = new(StringComparer.Ordinal);

    public void Tick(float dt) => Scene.Tick(dt);

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            Scene.Tick(1f / 60f);
    }

    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds * 60));
}
