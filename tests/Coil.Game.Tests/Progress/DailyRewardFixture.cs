using Coil.Engine.Persistence;
using Coil.Engine.Services;
using Coil.Engine.Services.Scripted;
using Coil.Game.Progress;
using Coil.Game.SceneSetup;
using Coil.Game.Tests.Flow;
using Coil.Game.Tests.TestSupport;
using Coil.Game.Ui;

namespace Coil.Game.Tests.Progress;

/// <summary>A returning player's scene on a hand-set clock and a scripted network, with the
/// daily-reward panel open.</summary>
internal sealed class DailyRewardFixture
{
    public static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);

    public DailyRewardFixture(bool online = true, Action<PreferencesStore>? before = null)
    {
        Store = FlowFixture.ReturningPlayer();
        before?.Invoke(Store);
        Clock = new ManualClock(Start);
        Network = new FixedReachability(online);
        Arena = ArenaSceneBuilder.Build(new SceneOptions
        {
            DataFolder = TestArena.NewDataFolder(),
            Preferences = Store,
            Clock = Clock,
            Reachability = Network,
        });
        Arena.RunFrames(1);
        Model.Panel.SetActive(true);
        Step();
    }

    public ArenaScene Arena { get; }
    public PreferencesStore Store { get; }
    public ManualClock Clock { get; }
    public FixedReachability Network { get; }
    public DailyRewardModel Model => Arena.Ui.DailyReward;
    public DailyReward Reward => Model.Reward;
    public int Eggs => Store.GetInt("eggs", 9);
    public int RewardNum => Store.GetInt("rewardNum");

    /// <summary>Lets the panel catch up with the clock (a few physics steps).</summary>
    public void Step() => Arena.RunFrames(2);

    public void Wait(TimeSpan span)
    {
        Clock.Advance(span);
        Step();
    }

    /// <summary>Taps the claim button and returns the eggs it paid.</summary>
    public int Claim()
    {
        int before = Eggs;
        Model.ClaimButton.Click();
        Step();
        return Eggs - before;
    }

    /// <summary>Rewarded videos from the scripted service stand in for the game's own: asking shows
    /// one loaded video at once, and the claim runs when it reports the reward.</summary>
    public ScriptedRewardedVideoService UseScriptedVideos()
    {
        var service = new ScriptedRewardedVideoService(Arena.Scene.Dispatcher);
        // The stand-in loads its own video, so the button need not wait for the game's.
        Model.Timer.videoReady = null;
        Reward.askRewardedVideo = claim =>
        {
            var video = service.CreateVideo("daily");
            video.UserEarnedReward += claim;
            video.Load();
            Arena.RunFrames(1);
            video.Show();
        };
        Step();
        return service;
    }
}
