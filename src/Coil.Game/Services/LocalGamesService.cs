using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Engine.Services;
using Coil.Game.Progress;

namespace Coil.Game.Services;

/// <summary>How the local service answers a call; tests script the unhappy ones.</summary>
public enum LocalServiceAnswer
{
    /// <summary>Answers yes after the service's delay.</summary>
    Confirm,
    /// <summary>Answers no after the delay.</summary>
    Refuse,
    /// <summary>The call throws, as a broken service would.</summary>
    Fail,
    /// <summary>No answer ever comes.</summary>
    Never,
}

/// <summary>The games service of the desktop build, kept entirely on this machine. Its achievements
/// and its leaderboard live in a store of their own in the per-user data folder (written the way the
/// preferences are), so a reset of the game's preferences keeps what the service knows and the
/// sign-in sync gives the masks back. Answers come through the main-thread dispatcher after a
/// short delay of game time, as a remote service's would.</summary>
public sealed class LocalGamesService : IGamesService
{
    /// <summary>Game seconds a sign-in takes.</summary>
    public const double DefaultSignInDelay = 0.5;

    /// <summary>Game seconds before a report is confirmed.</summary>
    public const double DefaultReportDelay = 0.2;

    /// <summary>Progress at which an achievement counts as completed.</summary>
    public const double Completed = 100.0;

    /// <summary>The service's file in the per-user data folder.</summary>
    public const string FileName = "games-service.json";

    /// <summary>The service's achievements in list order; position i belongs to mask key "pro" + i.</summary>
    public static readonly IReadOnlyList<string> AchievementIds = AchievementGoals.All.Select(g => g.serviceId).ToArray();

    private const string ProgressPrefix = "achievement/";

    private readonly MainThreadDispatcher _dispatcher;
    private readonly double _signInDelay;
    private readonly double _reportDelay;
    private readonly Dictionary<string, string> _progressKeys = new(StringComparer.Ordinal);

    // Report answers wait here in posting order; one cached delegate delivers the oldest, so a report
    // made every frame costs no allocation.
    private readonly Queue<(Action<bool> callback, bool ok)> _answers = new();
    private readonly Action _deliverAnswer;
    private bool _refusalLogged;

    public LocalGamesService(MainThreadDispatcher dispatcher, PreferencesStore store,
        double signInDelay = DefaultSignInDelay, double reportDelay = DefaultReportDelay)
    {
        _dispatcher = dispatcher;
        Store = store;
        _signInDelay = Math.Max(0, signInDelay);
        _reportDelay = Math.Max(0, reportDelay);
        _deliverAnswer = DeliverAnswer;
        foreach (string id in AchievementIds)
            _progressKeys[id] = ProgressPrefix + id;
        Leaderboard = new LocalLeaderboard(store);
    }

    /// <summary>Where the service keeps its achievements and leaderboard.</summary>
    public PreferencesStore Store { get; }

    /// <summary>The player's best games, kept from the game's own end results.</summary>
    public LocalLeaderboard Leaderboard { get; }

    public LocalServiceAnswer SignInAnswer { get; set; } = LocalServiceAnswer.Confirm;

    public LocalServiceAnswer ReportAnswer { get; set; } = LocalServiceAnswer.Confirm;

    public bool IsSignedIn { get; private set; }

    public bool IsActive { get; private set; }

    public bool DebugLog { get; private set; }

    /// <summary>The service's achievements screen is asked for (the game draws it).</summary>
    public event Action? AchievementsScreenRequested;

    /// <summary>The service's leaderboard screen is asked for.</summary>
    public event Action? LeaderboardScreenRequested;

    public void Activate(bool debugLog)
    {
        IsActive = true;
        DebugLog = debugLog;
        if (debugLog)
            Log.Info($"Local games service active, keeping its data in {Store.FilePath ?? "memory"}");
    }

    public void SignIn(Action<bool> onResult, bool interactive = false)
    {
        var answer = SignInAnswer;
        if (DebugLog)
            Log.Info($"Local games service: sign-in asked ({(interactive ? "interactive" : "silent")}), answering {answer}");
        switch (answer)
        {
            case LocalServiceAnswer.Fail:
                throw new InvalidOperationException("the local games service failed to sign in");
            case LocalServiceAnswer.Never:
                return;
        }
        bool ok = answer == LocalServiceAnswer.Confirm;
        _dispatcher.Post(() =>
        {
            IsSignedIn = ok || IsSignedIn;
            if (ok)
                _refusalLogged = false;
            onResult(ok);
        }, _signInDelay);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> onResult)
    {
        var answer = ReportAnswer;
        if (answer == LocalServiceAnswer.Fail)
            throw new InvalidOperationException("the local games service failed to take a report");
        if (answer == LocalServiceAnswer.Never)
            return;

        bool ok = answer == LocalServiceAnswer.Confirm && IsSignedIn
            && achievementId is not null && _progressKeys.TryGetValue(achievementId, out _) && double.IsFinite(progress);
        if (ok)
        {
            string key = _progressKeys[achievementId!];
            float value = (float)Math.Clamp(progress, 0.0, Completed);
            // Progress never goes back, and a report that changes nothing writes nothing.
            if (value > Stored(key))
            {
                Store.SetFloat(key, value);
                Store.Save();
            }
        }
        else if (!_refusalLogged)
        {
            // Once per streak: the points goal is reported every frame.
            _refusalLogged = true;
            Log.Info($"Local games service refused progress for '{achievementId}' (signed in: {IsSignedIn}, answer: {answer})");
        }
        _answers.Enqueue((onResult, ok));
        _dispatcher.Post(_deliverAnswer, _reportDelay);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> onLoaded)
    {
        IReadOnlyList<AchievementState> list = IsSignedIn ? Snapshot() : Array.Empty<AchievementState>();
        _dispatcher.Post(() => onLoaded(list), _reportDelay);
    }

    /// <summary>Every achievement of the service with whether it is completed, in list order.</summary>
    public AchievementState[] Snapshot()
    {
        var list = new AchievementState[AchievementIds.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = new AchievementState(AchievementIds[i], ProgressOf(AchievementIds[i]) >= Completed);
        return list;
    }

    /// <summary>Stored progress of an achievement, 0 to 100 (0 for an id the service does not have).</summary>
    public double ProgressOf(string achievementId) =>
        _progressKeys.TryGetValue(achievementId, out string? key) ? Stored(key) : 0;

    // A hand-edited file may hold anything a float can: read what makes no sense as no progress.
    private float Stored(string key)
    {
        float value = Store.GetFloat(key, 0f);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, (float)Completed) : 0f;
    }

    public void ShowAchievements() => AchievementsScreenRequested?.Invoke();

    public void ShowLeaderboard() => LeaderboardScreenRequested?.Invoke();

    private void DeliverAnswer()
    {
        if (!_answers.TryDequeue(out var answer))
            return;
        answer.callback(answer.ok);
    }
}
