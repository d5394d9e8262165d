using Coil.Engine.Persistence;
using Coil.Engine.Services.Scripted;
using Coil.Game.SceneSetup;
using Coil.Game.Services;
using Coil.Game.Tests.Flow;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Services;

/// <summary>A returning player's scene whose rewarded videos come from a scripted service, started
/// and with its first video loaded unless told otherwise.</summary>
internal sealed class VideoFixture
{
    public VideoFixture(bool initializeCompletes = true, bool reachable = true, double loadDelay = 0.5)
    {
        Store = FlowFixture.ReturningPlayer();
        Reachability = new FixedReachability(reachable);
        Arena = ArenaSceneBuilder.Build(new SceneOptions
        {
            Seed = 5,
            DataFolder = TestArena.NewDataFolder(),
            Preferences = Store,
            Reachability = Reachability,
        });
        Videos = new ScriptedRewardedVideoService(Arena.Scene.Dispatcher)
        {
            InitializeCompletes = initializeCompletes,
            LoadDelay = loadDelay,
        };
        // The manager starts the service before its first frame: swap the scripted one in before that.
        Arena.Ads.service = Videos;
    }

    public ArenaScene Arena { get; }
    public PreferencesStore Store { get; }
    public FixedReachability Reachability { get; }
    public ScriptedRewardedVideoService Videos { get; }
    public AdsManager Ads => Arena.Ads;

    public int Eggs => Store.GetInt("eggs", 9);

    /// <summary>Runs until the current video has loaded.</summary>
    public VideoFixture Loaded()
    {
        FlowFixture.RunUntil(Arena, () => Ads.IsVideoReady, 240, "a loaded video");
        return this;
    }

    /// <summary>Frames enough for a scripted video to show, pay and close, and the next to be asked for.</summary>
    public void RunThroughVideo() => Arena.RunFrames(4);
}
