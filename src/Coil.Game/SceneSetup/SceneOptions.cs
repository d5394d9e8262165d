using Coil.Engine.Audio;
using Coil.Engine.Persistence;
using Coil.Engine.Services;
using Coil.Game.Audio;

namespace Coil.Game.SceneSetup;

/// <summary>What a session of the game is built with: the seed, where data lives, and the outside services.</summary>
public sealed class SceneOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The preferences store; an in-memory one when null.</summary>
    public PreferencesStore? Preferences { get; init; }

    /// <summary>Folder of the per-user data (the appearance file); the resolved data folder when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Screen size the camera starts with.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    public IGamesService? GamesService { get; init; }
    /// <summary>The advertising service's rewarded videos; the local sponsor breaks when null.</summary>
    public IRewardedVideoService? RewardedVideos { get; init; }

    /// <summary>The ad unit the rewarded videos are asked for under.</summary>
    public string RewardedAdUnitId { get; init; } = Coil.Game.Services.AdsManager.DefaultAdUnitId;

    public IReachability? Reachability { get; init; }
    public ILinkOpener? LinkOpener { get; init; }
    public IClock? Clock { get; init; }

    /// <summary>Real seconds since start-up, for the sign-in's waits; the machine's clock when null.</summary>
    public IRealTime? RealTime { get; init; }

    /// <summary>Saves pictures for sharing; none hides the Share buttons.</summary>
    public IPictureSaver? PictureSaver { get; init; }

    /// <summary>The dispatcher of the scene, for services made before it; a new one when null.</summary>
    public MainThreadDispatcher? Dispatcher { get; init; }

    /// <summary>Where the music and effects play; a silent source when null.</summary>
    public IAudioSource? AudioSource { get; init; }

    /// <summary>The named clips; the shipped ones when null.</summary>
    public IReadOnlyList<AudioItem>? AudioClips { get; init; }

    /// <summary>A custom match the host starts instead of the standard arena (the command line's
    /// custom options); null when it asked for none. The main menu's Play is always the standard game.</summary>
    public Coil.Game.Arena.MatchSettings? CustomMatch { get; init; }

    /// <summary>The arena k times over, for the benches: k times the snake table, the population and
    /// its size mix, and the food, on a field of k times the area; the fill spawns k snakes a pause,
    /// so it takes as long as the game's. 1 is the game itself.</summary>
    internal int ArenaScale { get; init; } = 1;

    /// <summary>The address of the game's page, opened by a five-star rating; none set opens nothing.</summary>
    public string? StorePageAddress { get; init; }
}
