/*
 * Answers games-service calls from settable properties and counts or records what was asked.
 * Sign-in, reports and list loads never call back directly: each posts to the dispatcher, so its
 * answer arrives when RunDue reaches the due time. Outcomes are fixed at the call, not at
 * delivery.
 */
namespace Coil.Engine.Services.Scripted;

/// <summary>A games service whose answers are scripted: success or failure and a delay (game seconds)
/// for sign-in and for reports; an achievement list. Also serves as the offline local service.</summary>
public sealed class ScriptedGamesService(MainThreadDispatcher dispatcher) : IGamesService
{
    public bool SignInSucceeds { get; set; } = true;
    public double SignInDelay { get; set; }
    public bool ReportSucceeds { get; set; } = true;
    public double ReportDelay { get; set; }
    public List<AchievementState> Achievements { get; } = new();

    public bool IsSignedIn { get; private set; }
    public int SignInAttempts { get; private set; }
    public List<(string id, double progress)> Reports { get; } = new();
    public int AchievementScreensShown { get; private set; }
    public int LeaderboardScreensShown { get; private set; }

    public int Activations { get; private set; }
    public bool DebugLog { get; private set; }
    public int InteractiveSignIns { get; private set; }

    public void Activate(bool debugLog)
    {
        Activations++;
        DebugLog = debugLog;
    }

    public void SignIn(Action<bool> onResult, bool interactive = false)
    {
        SignInAttempts++;
        if (interactive)
            InteractiveSignIns++;
        bool ok = SignInSucceeds;
        dispatcher.Post(() =>
        {
            // A failed attempt keeps an earlier sign-in. The state is set before the callback, so
            // onResult already sees it.
            IsSignedIn = ok || IsSignedIn;
            onResult(ok);
        }, SignInDelay);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> onResult)
    {
        Reports.Add((achievementId, progress));
        // Sign-in state is read now: a report made while a sign-in is pending fails, even if that
        // sign-in completes first.
        bool ok = ReportSucceeds && IsSignedIn;
        dispatcher.Post(() => onResult(ok), ReportDelay);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> onLoaded)
    {
        // Later edits to Achievements do not reach a pending callback.
        var copy = Achievements.ToArray();
        dispatcher.Post(() => onLoaded(copy));
    }

    public void ShowAchievements() => AchievementScreensShown++;

    public void ShowLeaderboard() => LeaderboardScreensShown++;
}
