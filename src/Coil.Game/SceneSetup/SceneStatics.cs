using Coil.Engine.Maths;
using Coil.Engine.Persistence;
using Coil.Game.Appearance;
using Coil.Game.Arena;
using Coil.Game.Audio;
using Coil.Game.Deaths;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

/// <summary>
/// Every static slot of the game, cleared here and only here at the start of each scene build, so
/// that no slot can go on naming a manager of an earlier scene (a test's, or the last session's).
/// The managers keep their static fields because the rest of the game reaches them that way; each
/// fills its own slot again when the new scene creates it. A new manager with a static slot adds
/// a line here and a row to this table; the two-scene test finds a slot that was forgotten.
/// <code>
/// Slot                          Holds                                   Filled by
/// GameManager.instance          the game flow, panels and modes         its Awake (and Start)
/// AudioManager.instance         the music, the effects, sound settings  its Awake (and Start)
/// StorageManager.instance       the appearance file                     its Awake
/// PlayerProgress.instance       the player's mask and colours           its Awake
/// SkinsManager.instance         the palette, masks, skins screen        its Awake
/// SnakeSpawner.Instance         the snake table and templates           its Awake
/// Population.instance           the AI population and ranking           its Awake
/// FoodSpawner.Instance          the food batches and template           its Awake (first one only)
/// ScoreManager.intance          the leaderboard rows                    its Awake and Start
/// SnakeManager.instance         the scene's games-service sign-in       its Awake and Start
/// GamesServiceManager.instance  the games service's start-up sign-in    its Awake (first one only)
/// AchievementManager.instance   the goals and their mask unlocks        its Awake and Start
/// ShareManager.instance         saving a picture to share               its Awake
/// PlayerStatsManager.instance   the statistics panel and its values     its Awake
/// EggsManager.instance          the eggs balance and its texts          its Awake
/// DuelManager.instance          the duel's set-up, timer and win        its Awake (and Start)
/// DeathRecorder.instance        the player's life record, the kill feed its Awake
/// DialogueManager.instance      the pop-up message                      its Awake
/// AdsManager.instance           the rewarded videos                     its Awake (first one only)
/// Debugger.instance             the debug log line                      its Awake
/// SnakeEnvironment (registry)   the arena's snake count and names       first use after the reset
/// FieldBounds.DuelCorner        the duel rectangle without a spawner    the food spawner's Awake
/// FieldBounds.Radius            the arena disc's radius                 here: from the options' scale
/// Preferences.Store             the preferences of the session          here: the options' store
/// StorageManager.URL_ANDROID    the per-user data folder                here: the options' folder
/// RandomSource.Shared           the simulation's one random source      here: seeded from the options
/// CSVReader.instance            the shipped mask table                  first use; kept across scenes
/// </code>
/// The mask table is the one slot kept: it holds the shipped file's text, which no scene changes,
/// and each read makes fresh records.
/// </summary>
internal static class SceneStatics
{
    /// <summary>Empties every manager slot and points the session-wide ones at <paramref name="options"/>.</summary>
    public static void ResetForNewScene(SceneOptions options)
    {
        GameManager.instance = null!;
        AudioManager.instance = null!;
        StorageManager.instance = null!;
        PlayerProgress.instance = null!;
        SkinsManager.instance = null!;
        SnakeSpawner.Instance = null!;
        Population.instance = null!;
        FoodSpawner.Instance = null!;
        ScoreManager.intance = null!;
        SnakeManager.instance = null!;
        GamesServiceManager.instance = null;
        AchievementManager.instance = null!;
        ShareManager.instance = null!;
        PlayerStatsManager.instance = null!;
        EggsManager.instance = null!;
        DuelManager.instance = null!;
        DeathRecorder.instance = null!;
        DialogueManager.instance = null!;
        AdsManager.instance = null!;
        Debugger.instance = null!;

        SnakeEnvironment.ResetForNewScene();
        FieldBounds.DuelCorner = default;
        FieldBounds.Radius = GameConstants.FIELD_SCALE * MathF.Sqrt(Math.Max(1, options.ArenaScale));

        Preferences.Store = options.Preferences ?? PreferencesStore.InMemory();
        StorageManager.URL_ANDROID = options.DataFolder ?? DataPaths.DataFolder;
        RandomSource.SeedShared(options.Seed);
    }
}
