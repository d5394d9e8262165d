using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Flow;
using Coil.Game.Progress;
using Coil.Game.Ui;

namespace Coil.Game.Services;

/// <summary>Rewarded videos, the only advertising the game has: a video is shown only because the
/// player pressed a button asking for one, and watching it to the end pays the reward the caller
/// named. One video is kept loading or loaded at a time; every close starts loading the next.
/// Service callbacks may come from any thread, so each is posted to the frame loop before it
/// touches the scene.</summary>
public sealed class AdsManager : SceneComponent
{
    public enum RewardType
    {
        none = 0,
        revive = 1,
        egg = 2,
        duelmode = 3,
        additionSnakeLenght = 4,
        dailyDoubleEgg = 5,
    }

    /// <summary>Eggs paid by an earned egg video.</summary>
    public const int EggVideoReward = 2;

    /// <summary>The ad unit of the local sponsor breaks; a real service would be given its own.</summary>
    public const string DefaultAdUnitId = "coil-arena-rewarded";

    public static AdsManager instance = null!;

    /// <summary>The kind of the video asked for last; a handled reward may reset it.</summary>
    public RewardType rewardType;

    /// <summary>The current video: loading, loaded, or being shown.</summary>
    public IRewardedVideo? ra;

    /// <summary>The advertising service of this build; none means no video ever loads.</summary>
    public IRewardedVideoService? service;

    public string adUnitId = DefaultAdUnitId;

    private bool _initialized;
    private bool _showing;
    private bool _warnedNotReady;
    // The video last shown, and whether it has paid: a service may report the reward after the
    // close (when the next video is already current) or twice, and either must pay exactly once.
    private IRewardedVideo? _shown;
    private bool _paid;

    /// <summary>The service reported that its start-up is complete.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>A video is being watched; its close has not arrived yet.</summary>
    public bool IsShowing => _showing;

    /// <summary>A press on a video button would show a video now.</summary>
    public bool IsVideoReady => !_showing && ra is { } video && SafeIsLoaded(video);

    public override void Awake()
    {
        if (instance is null)
            instance = this;
    }

    public override void Start()
    {
        if (service is null)
        {
            Log.Info("No rewarded-video service in this build: the video buttons stay unusable");
            return;
        }
        try
        {
            service.Initialize(() => Post(OnInitialized));
        }
        catch (Exception ex)
        {
            Log.Warn("The rewarded-video service could not start; playing without videos", ex);
        }
    }

    private void OnInitialized()
    {
        if (_initialized)
            return;
        _initialized = true;
        Log.Info("Rewarded-video service ready");
        requestReward();
    }

    /// <summary>Makes a new video for the ad unit and starts loading it; it replaces the previous one.</summary>
    public void requestReward()
    {
        if (service is null || !_initialized)
        {
            // Until the service has started there is nothing to load from.
            if (!_warnedNotReady)
                Log.Info("A rewarded video was asked for before the service was ready: none loads");
            _warnedNotReady = true;
            return;
        }
        IRewardedVideo video;
        try
        {
            video = service.CreateVideo(adUnitId);
        }
        catch (Exception ex)
        {
            Log.Warn("The rewarded-video service could not make a video", ex);
            return;
        }
        video.Closed += () => Post(() => OnClosed(video));
        video.UserEarnedReward += () => Post(() => OnEarned(video));
        ra = video;
        try
        {
            video.Load();
        }
        catch (Exception ex)
        {
            Log.Warn("A rewarded video failed to start loading", ex);
        }
    }

    /// <summary>Shows the loaded video for a reward of <paramref name="kind"/>. With none loaded
    /// nothing is shown, the player gets nothing this time, and a new video starts loading.</summary>
    public void showreward(RewardType kind)
    {
        rewardType = kind;
        if (_showing)
        {
            Log.Info($"A {kind} video was asked for while one is being watched: ignored");
            return;
        }
        if (ra is { } video && SafeIsLoaded(video))
        {
            Log.Info($"Showing a rewarded video for {kind}");
            _showing = true;
            _shown = video;
            _paid = false;
            try
            {
                video.Show();
            }
            catch (Exception ex)
            {
                _showing = false;
                Log.Warn("The rewarded video could not be shown", ex);
                requestReward();
            }
            return;
        }
        Log.Info($"A {kind} video was asked for but none is loaded: loading one");
        requestReward();
    }

    private void OnEarned(IRewardedVideo video)
    {
        if (video != _shown || _paid)
        {
            Log.Info("A reward arrived for a video that was not shown or has already paid: ignored");
            return;
        }
        _paid = true;
        Log.Info($"Rewarded video earned: {rewardType}");
        switch (rewardType)
        {
            case RewardType.revive:
                if (GameManager.instance.CanRevive)
                    GameManager.instance.Revive();
                else
                    Log.Info("Revive earned after the game-over panel had gone: nothing to revive");
                break;
            case RewardType.egg:
                GrantEggs();
                rewardType = RewardType.none;
                break;
            case RewardType.duelmode:
            case RewardType.additionSnakeLenght:
                rewardType = RewardType.none;
                break;
            case RewardType.dailyDoubleEgg:
                GameManager.instance.actRewardDoubleEgg?.Invoke();
                break;
        }
    }

    private static void GrantEggs()
    {
        EggsManager.instance.IncreaseEggs(EggVideoReward);
        DialogueManager.instance.PopUp("You got " + EggVideoReward + " Eggs!");
    }

    private void OnClosed(IRewardedVideo video)
    {
        if (video != _shown || !_showing)
            return;
        _showing = false;
        requestReward();
    }

    private void Post(Action action) => scene.Dispatcher.Post(action);

    private static bool SafeIsLoaded(IRewardedVideo video)
    {
        try
        {
            return video.IsLoaded;
        }
        catch (Exception ex)
        {
            Log.Warn("A rewarded video could not say whether it is loaded", ex);
            return false;
        }
    }
}
