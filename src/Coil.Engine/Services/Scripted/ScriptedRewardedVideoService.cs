/*
 * Plays out rewarded videos without showing anything: loading and showing only post delayed
 * callbacks to the dispatcher, steered by the service's settings. Each video must be loaded before
 * Show has any effect, and it can be shown once.
 */
namespace Coil.Engine.Services.Scripted;

/// <summary>Rewarded videos whose outcome is scripted: how long loading takes, whether loading
/// fails, and whether the player watches to the end.</summary>
public sealed class ScriptedRewardedVideoService(MainThreadDispatcher dispatcher) : IRewardedVideoService
{
    public bool InitializeCompletes { get; set; } = true;
    public double LoadDelay { get; set; }
    public bool LoadFails { get; set; }
    public bool WatchToEnd { get; set; } = true;

    /// <summary>Game seconds a shown video plays before it pays (if watched) and closes.</summary>
    public double ShowDuration { get; set; }

    public int VideosCreated { get; private set; }
    public int VideosShown { get; private set; }

    public void Initialize(Action onComplete)
    {
        if (InitializeCompletes)
            dispatcher.Post(onComplete);
    }

    public IRewardedVideo CreateVideo(string adUnitId)
    {
        VideosCreated++;
        return new Video(this);
    }

    private sealed class Video(ScriptedRewardedVideoService owner) : IRewardedVideo
    {
        private bool _shown;

        public bool IsLoaded { get; private set; }
        public event Action? UserEarnedReward;
        public event Action? Closed;

        public void Load()
        {
            // A failed load is silent: no event is raised and IsLoaded does not change.
            if (owner.LoadFails)
                return;
            // _shown is checked on delivery, so a load still pending when the video is shown
            // cannot mark it loaded again.
            owner.dispatcher.Post(() => IsLoaded = !_shown, owner.LoadDelay);
        }

        public void Show()
        {
            if (!IsLoaded || _shown)
                return;
            _shown = true;
            IsLoaded = false;
            owner.VideosShown++;
            bool earned = owner.WatchToEnd;
            owner.dispatcher.Post(() =>
            {
                // The reward comes before Closed, so a Closed handler can already tell whether it
                // was earned.
                if (earned)
                    UserEarnedReward?.Invoke();
                Closed?.Invoke();
            }, owner.ShowDuration);
        }
    }

    /// <summary>
    /// Video needs this field: a primary constructor parameter is not a member, so owner.dispatcher
    /// would not compile without it.
    /// </summary>
    private readonly MainThreadDispatcher dispatcher = dispatcher;
}
