namespace Coil.Engine.Services;

/// <summary>One rewarded video: loaded, then shown once. Events arrive on the game thread.</summary>
public interface IRewardedVideo
{
    bool IsLoaded { get; }

    void Load();

    void Show();

    /// <summary>The player watched to the end.</summary>
    event Action? UserEarnedReward;

    /// <summary>The video went away, watched or not.</summary>
    event Action? Closed;
}

/// <summary>The advertising service: rewarded videos only.</summary>
public interface IRewardedVideoService
{
    /// <summary>Starts the service; <paramref name="onComplete"/> runs when it is ready (maybe never).</summary>
    void Initialize(Action onComplete);

    IRewardedVideo CreateVideo(string adUnitId);
}
