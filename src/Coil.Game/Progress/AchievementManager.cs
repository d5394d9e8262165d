using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Services;

namespace Coil.Game.Progress;

/// <summary>Turns events of play into goals reported to the games service. A goal the service
/// confirms sets its achievement key and its PRO mask key; the sync at sign-in sets the mask keys of
/// goals the service already holds. Without a games service nothing is reported or stored.</summary>
public sealed class AchievementManager : SceneComponent
{
    public static AchievementManager instance = null!;

    /// <summary>Successful sign-ins of the game scene.</summary>
    public const string PREFS_SECOND_PLAY = "PREFS_SECOND_PLAY";

    /// <summary>The active games platform; none means goals are neither reported nor stored.</summary>
    public IGamesService? gamesService;

    // One answer handler per goal, made once: the points goal is reported every frame.
    private readonly Action<bool>[] _confirmations;
    private readonly Action<IReadOnlyList<AchievementState>> _onAchievementsLoaded;
    private bool _failureLogged;

    public AchievementManager()
    {
        var goals = AchievementGoals.All;
        _confirmations = new Action<bool>[goals.Count];
        for (int i = 0; i < goals.Count; i++)
        {
            var goal = goals[i];
            _confirmations[i] = ok => OnGoalAnswered(goal, ok);
        }
        _onAchievementsLoaded = OnAchievementsLoaded;
    }

    public override void Awake() => instance = this;

    public override void Start() => instance = this;

    /// <summary>The kill goals a game's kill count reaches, in table order.</summary>
    public void KillerCounter(int counter)
    {
        if (counter > 0)
            Report(AchievementGoals.FirstKill);
        if (counter >= 5)
            Report(AchievementGoals.FiveKills);
        if (counter >= 10)
            Report(AchievementGoals.TenKills);
        if (counter >= 100)
            Report(AchievementGoals.HundredKills);
    }

    /// <summary>The points goals the player's points reach; called every frame of a game.</summary>
    public void PointCounter(int counter)
    {
        if (counter >= 200)
            Report(AchievementGoals.TwoHundredPoints);
        if (counter > 99999)
            Report(AchievementGoals.HundredThousandPoints);
    }

    public void EditSnake() => Report(AchievementGoals.EditSnake);

    public void SocialMediaShare() => Report(AchievementGoals.ShareSnake);

    public void PlaySecondTime() => Report(AchievementGoals.PlaySecondTime);

    /// <summary>Counts a successful sign-in of the game scene, reports the second-play goal (at every
    /// sign-in, the first one included) and syncs the masks.</summary>
    public void PlaySessionCount()
    {
        int stored = Preferences.GetInt(PREFS_SECOND_PLAY, 0);
        // A hand-edited count at the top of the range stays there instead of wrapping negative.
        int count = stored == int.MaxValue ? stored : Math.Max(stored, 0) + 1;
        Preferences.SetInt(PREFS_SECOND_PLAY, count);
        Preferences.Save();
        if (count >= 1)
            PlaySecondTime();
        UnlockAllProMasks();
    }

    /// <summary>Sets "pro" + i for every completed achievement at position i of the service's list.</summary>
    public void UnlockAllProMasks()
    {
        if (gamesService is null)
            return;
        try
        {
            gamesService.LoadAchievements(_onAchievementsLoaded);
        }
        catch (Exception ex)
        {
            Log.Warn("Games service could not list the achievements; masks stay as they are", ex);
        }
    }

    /// <summary>Reports a goal as complete; a confirmation stores both keys and saves at once.</summary>
    public void SetAchievementGoal(string achievementKey, string serviceId, string maskKey)
    {
        var goals = AchievementGoals.All;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (g.achievementKey == achievementKey && g.serviceId == serviceId && g.maskKey == maskKey)
            {
                Report(i);
                return;
            }
        }
        var goal = new AchievementGoal(achievementKey, serviceId, maskKey, achievementKey);
        Send(serviceId, ok => OnGoalAnswered(goal, ok));
    }

    /// <summary>The service's achievements screen, after a sign-in when the player is not signed in yet.</summary>
    public void OnAchievementButtonClicked() => ShowScreen(achievements: true);

    /// <summary>The service's leaderboard screen, after a sign-in when needed.</summary>
    public void OnLeaderboardClick() => ShowScreen(achievements: false);

    private void ShowScreen(bool achievements)
    {
        var service = gamesService;
        if (service is null)
            return;
        try
        {
            if (service.IsSignedIn)
            {
                Show(service, achievements);
                return;
            }
            service.SignIn(ok =>
            {
                if (ok)
                    Show(service, achievements);
                else
                    Log.Info("Games service sign-in refused; its screen stays closed");
            }, interactive: true);
        }
        catch (Exception ex)
        {
            Log.Warn("Games service could not open its screen", ex);
        }
    }

    private static void Show(IGamesService service, bool achievements)
    {
        if (achievements)
            service.ShowAchievements();
        else
            service.ShowLeaderboard();
    }

    private void Report(int goal) => Send(AchievementGoals.All[goal].serviceId, _confirmations[goal]);

    private void Send(string serviceId, Action<bool> onAnswer)
    {
        if (gamesService is null)
            return;
        try
        {
            gamesService.ReportProgress(serviceId, LocalGamesService.Completed, onAnswer);
            _failureLogged = false;
        }
        catch (Exception ex)
        {
            // Once per streak: a broken service would otherwise log every frame of a game.
            if (!_failureLogged)
                Log.Warn($"Games service could not take the report for '{serviceId}'; nothing stored", ex);
            _failureLogged = true;
        }
    }

    private static void OnGoalAnswered(AchievementGoal goal, bool ok)
    {
        if (!ok)
            return;
        // Both keys only ever go from 0 to 1; a confirmation that changes nothing saves nothing.
        if (Preferences.GetInt(goal.achievementKey, 0) == 1 && Preferences.GetInt(goal.maskKey, 0) == 1)
            return;
        Preferences.SetInt(goal.achievementKey, 1);
        Preferences.SetInt(goal.maskKey, 1);
        Preferences.Save();
        Log.Info($"Achievement '{goal.title}' confirmed: mask {goal.maskKey} unlocked");
    }

    private void OnAchievementsLoaded(IReadOnlyList<AchievementState> list)
    {
        if (list is null || list.Count == 0)
            return;
        bool changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].completed)
                continue;
            string key = "pro" + i.ToString(CultureInfo.InvariantCulture);
            if (Preferences.GetInt(key, 0) == 1)
                continue;
            Preferences.SetInt(key, 1);
            changed = true;
        }
        if (changed)
        {
            Preferences.Save();
            Log.Info("Masks synced from the games service");
        }
    }
}
