namespace Coil.Engine.Services;

/// <summary>One achievement as the games service lists it.</summary>
public readonly record struct AchievementState(string id, bool completed);

/// <summary>The games service: sign-in, achievement progress, the achievement list and the service's own
/// screens. Every callback arrives on the game thread.</summary>
public interface IGamesService
{
    bool IsSignedIn { get; }

    /// <summary>Applies the client configuration and makes this the platform the game's sign-in,
    /// achievement and leaderboard calls go to.</summary>
    void Activate(bool debugLog);

    /// <summary>Starts a sign-in; <paramref name="onResult"/> gets whether it succeeded.
    /// <paramref name="interactive"/> lets the service ask the player (a sign-in screen).</summary>
    void SignIn(Action<bool> onResult, bool interactive = false);

    /// <summary>Reports progress (0 to 100) of an achievement; <paramref name="onResult"/> gets whether the service confirmed it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> onResult);

    /// <summary>Loads the signed-in player's achievements, in the service's order.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementState>> onLoaded);

    void ShowAchievements();

    void ShowLeaderboard();
}
