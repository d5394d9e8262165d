using Coil.Engine.Services;

namespace Coil.Game.Services;

/// <summary>The rewarded videos of this build, ours and offline: each "video" is a sponsor break
/// drawn by the game itself. It keeps the shape of an advertising service (start-up, a video that
/// loads before it can show, an earned-reward event, a closed event), so a real one can take its
/// place through <see cref="IRewardedVideoService"/>. Times are game seconds.</summary>
public sealed class SponsorBreakService : IRewardedVideoService
{
    public const double DefaultStartSeconds = 0.5;

    /// <summary>How long a break takes to "load": the buttons wait this long after each close.</summary>
    public const double DefaultLoadSeconds = 2.0;

    private readonly MainThreadDispatcher _dispatcher;
    private readonly SponsorBreak _screen;

    public SponsorBreakService(MainThreadDispatcher dispatcher, SponsorBreak screen)
    {
        _dispatcher = dispatcher;
        _screen = screen;
    }

    public double StartSeconds { get; init; } = DefaultStartSeconds;
    public double LoadSeconds { get; init; } = DefaultLoadSeconds;

    public void Initialize(Action onComplete) => _dispatcher.Post(onComplete, StartSeconds);

    public IRewardedVideo CreateVideo(string adUnitId) => new Break(this);

    private sealed class Break(SponsorBreakService owner) : IRewardedVideo
    {
        private enum Stage { New, Loading, Loaded, Showing, Done }

        private Stage _stage;

        public bool IsLoaded => _stage == Stage.Loaded;

        public event Action? UserEarnedReward;
        public event Action? Closed;

        public void Load()
        {
            if (_stage != Stage.New)
                return;
            _stage = Stage.Loading;
            owner._dispatcher.Post(() =>
            {
                if (_stage == Stage.Loading)
                    _stage = Stage.Loaded;
            }, owner.LoadSeconds);
        }

        public void Show()
        {
            if (_stage != Stage.Loaded || !owner._screen.Begin(OnEnd))
                return;
            _stage = Stage.Showing;
        }

        private void OnEnd(bool watched)
        {
            _stage = Stage.Done;
            if (watched)
                UserEarnedReward?.Invoke();
            Closed?.Invoke();
        }
    }
}
