using Coil.Engine.Diagnostics;
using Coil.Engine.Services;

namespace Coil.Game.Services;

/// <summary>The games service of the desktop build, kept entirely on this machine: sign-in always
/// succeeds after a short delay, achievement progress lives in the preferences store, and the
/// service's screens are flags that the desktop shows.</summary>
public sealed class LocalGamesService : IGamesService
{
    /// <summary>Game seconds a sign-in takes, so callers see the same asynchronous shape as a real service.</summary>
    public const double DefaultSignInDelay = 0.5;

    /// <summary>Progress at which an achievement counts as completed.</summary>
    public const double Completed = 100.0;

    /// <summary>The service's achievements in list order; position i belongs to mask key "pro" + i.</summary>
    public static readonly IReadOnlyList<string> AchievementIds =
    [
        "coil.first_kill",
        "coil.five_kills",
        "coil.ten_kills",
        "coil.hundred_kills",
        "coil.edit_snake",
        "coil.share_snake",
        "coil.two_hundred_points",
        "coil.hundred_thousand_points",
        "coil.play_second_time",
        "coil.special_reward",
    ];

    private const string KeyPrefix = "LOCAL_GAMES_";

    private readonly MainThreadDispatcher _dispatcher;
    private readonly double _signInDelay;
    private bool _achievementsScreen;
    private bool _leaderboardScreen;

    public LocalGamesService(MainThreadDispatcher dispatcher, double signInDelay = DefaultSignInDelay)
    {
        _dispatcher = dispatcher;
        _signInDelay = Math.Max(0, signInDelay);
    }

    public bool IsSignedIn { get; private set; }

    /// <summary>The achievements screen should be shown; the desktop clears it when the player closes it.</summary>
    public bool AchievementsScreenVisible
    {
        get => _achievementsScreen;
        set => SetScreen(ref _achievementsScreen, value);
    }

    /// <summary>The leaderboard screen should be shown.</summary>
    public bool LeaderboardScreenVisible
    {
        get => _leaderboardScreen;
        set => SetScreen(ref _leaderboardScreen, value);
    }

    /// <summary>Raised when a screen flag changes.</summary>
    public event Action? ScreensChanged;

    public void SignIn(Action<bool> onResult)
    {
        _dispatcher.Post(() =>
        {
            IsSignedIn = true;
            onResult(true);
        }, _signInDelay);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> onResult)
    {
        bool ok = IsSignedIn && !string.IsNullOrWhiteSpace(achievementId) && double.IsFinite(progress);
        if (ok)
        {
            string key = KeyPrefix + achievementId;
            float stored = Preferences.GetFloat(key, 0f);
            float value = (float)Math.Clamp(progress, 0.0, Completed);
            // Progress never goes back.
            if (value > stored)
            {
                Preferences.SetFloat(key, value);
                Preferences.Save();
            }
        }
        else
        {
            Log.Info($"Local games service refused progress for '{achievementId}' (signed in: {IsSignedIn})");
        }
        _dispatcher.Post(() => onResult(ok));
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> onLoaded)
    {
        IReadOnlyList<AchievementState> list = IsSignedIn ? Snapshot() : Array.Empty<AchievementState>();
        _dispatcher.Post(() => onLoaded(list));
    }

    /// <summary>Every achievement of the service with whether it is completed, in list order.</summary>
    public AchievementState[] Snapshot()
    {
        var list = new AchievementState[AchievementIds.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = new AchievementState(AchievementIds[i], ProgressOf(AchievementIds[i]) >= Completed);
        return list;
    }

    /// <summary>Stored progress of an achievement, 0 to 100.</summary>
    public double ProgressOf(string achievementId) => Preferences.GetFloat(KeyPrefix + achievementId, 0f);

    public void ShowAchievements() => AchievementsScreenVisible = true;

    public void ShowLeaderboard() => LeaderboardScreenVisible = true;

    private void SetScreen(ref bool flag, bool value)
    {
        if (flag == value)
            return;
        flag = value;
        ScreensChanged?.Invoke();
    }
}
