/*
 * Checks how achievement goals are reached, reported to the games service and stored in the
 * preferences. AchievementManager reports a goal as soon as a counter or an action reaches it; the
 * goal's own key and the key of its mask are written only when the service confirms the report. A
 * separate sync after sign-in opens masks from the service's list of achievements. Tests with
 * ScriptedGamesService look at the reports made, while those with LocalGamesService follow a
 * report through to the stored keys. Scenes have to run after a call, because sign-in and answers
 * arrive in later frames.
 */
using Coil.Engine.Persistence;
using Coil.Engine.Services;
using Coil.Engine.Services.Scripted;
using Coil.Game.Appearance;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Tests.Flow;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Progress;

public class AchievementManagerTests
{
    /// <summary>
    /// Each goal contributes two preference keys, one for the achievement and one for the mask it
    /// opens; pro9 is added by hand. Tests that expect nothing to be stored go through the whole
    /// list.
    /// </summary>
    private static readonly string[] AllKeys = AchievementGoals.All
        .SelectMany(g => new[] { g.achievementKey, g.maskKey }).Append("pro9").ToArray();

    /// <summary>
    /// The goal constants are positions in AchievementGoals.All, so they can index the table
    /// directly.
    /// </summary>
    private static string Id(int goal) => AchievementGoals.All[goal].serviceId;

    /// <summary>An arena on a scripted service, signed in, with the sign-in's own reports cleared.</summary>
    private static (ServicesScene scene, ScriptedGamesService games) SignedInScripted(bool reportsSucceed = true)
    {
        var scene = ServicesScene.Build(d => new ScriptedGamesService(d) { ReportSucceeds = reportsSucceed }, out var games);
        scene.RunUntil(() => Coil.Game.Services.SnakeManager.instance.isLoaded, 2, "the scene's sign-in");
        // The sign-in counts as a start and reports a goal of its own. The extra time lets that
        // report arrive before the list is cleared, so that tests can compare the whole list.
        scene.Run(0.1);
        games.Reports.Clear();
        return (scene, games);
    }

    [Fact]
    public void A_first_kill_confirmed_by_the_service_unlocks_the_first_PRO_mask()
    {
        var prefs = ServicesScene.ReturningPlayer();
        var scene = ServicesScene.Build(d => new LocalGamesService(d, PreferencesStore.InMemory()), out var games, prefs);
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        var mask = SkinsManager.instance.skinMasks.Single(m => m.id == "pro0");
        // SetUnlock answers whether the mask is open. Asking before the kill shows that the later
        // true comes from the confirmed goal.
        Assert.False(SkinsManager.instance.SetUnlock(mask));

        var snake = FlowFixture.StartArcade(scene.Arena);
        // The kill is set on the counter directly; the manager gets to see it when the player
        // dies.
        snake.killerCounter = 1;
        FlowFixture.KillPlayer(scene.Arena);
        // The keys are written when the service answers, not when the goal is reported, so the
        // scene has to run on.
        scene.Run(0.5);

        Assert.Equal(1, prefs.GetInt("PREFS_FIRST_KILL"));
        Assert.Equal(1, prefs.GetInt("pro0"));
        Assert.True(SkinsManager.instance.SetUnlock(mask));
        // One kill must leave the next goal and its mask untouched.
        Assert.Equal(0, prefs.GetInt("PREFS_FIVE_KILL"));
        Assert.Equal(0, prefs.GetInt("pro1"));
        Assert.True(games.ProgressOf(Id(AchievementGoals.FirstKill)) >= LocalGamesService.Completed);
    }

    /// <summary>
    /// Each row lists all the goals the value has reached, not just the highest: 12 kills give the
    /// goals for 1, 5 and 10. The pairs 199 and 200, and 99999 and 100000, show that a limit itself
    /// already counts as reached.
    /// </summary>
    public static TheoryData<string, int, int[]> Counters => new()
    {
        { "kills", 0, [] },
        { "kills", 1, [AchievementGoals.FirstKill] },
        { "kills", 5, [AchievementGoals.FirstKill, AchievementGoals.FiveKills] },
        { "kills", 12, [AchievementGoals.FirstKill, AchievementGoals.FiveKills, AchievementGoals.TenKills] },
        { "kills", 100, [AchievementGoals.FirstKill, AchievementGoals.FiveKills, AchievementGoals.TenKills, AchievementGoals.HundredKills] },
        { "points", 199, [] },
        { "points", 200, [AchievementGoals.TwoHundredPoints] },
        { "points", 250, [AchievementGoals.TwoHundredPoints] },
        { "points", 99999, [AchievementGoals.TwoHundredPoints] },
        { "points", 100000, [AchievementGoals.TwoHundredPoints, AchievementGoals.HundredThousandPoints] },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void Counters_report_the_goals_they_reach_in_table_order(string counter, int value, int[] goals)
    {
        var (scene, games) = SignedInScripted();
        if (counter == "kills")
            scene.Arena.Achievements.KillerCounter(value);
        else
            scene.Arena.Achievements.PointCounter(value);
        // The sequences are compared item by item, so an additional report, a missing one or
        // another order fails. Each goal is reported as fully done, with progress 100.
        Assert.Equal(goals.Select(g => (Id(g), 100.0)), games.Reports);
    }

    [Fact]
    public void Edit_share_and_second_play_report_their_goal_at_every_call()
    {
        var (scene, games) = SignedInScripted();
        var achievements = scene.Arena.Achievements;
        // Two calls must give two reports, because the manager does not hold back a goal that was
        // reported before.
        achievements.EditSnake();
        achievements.EditSnake();
        achievements.SocialMediaShare();
        achievements.PlaySecondTime();
        Assert.Equal(
            [Id(AchievementGoals.EditSnake), Id(AchievementGoals.EditSnake), Id(AchievementGoals.ShareSnake), Id(AchievementGoals.PlaySecondTime)],
            games.Reports.Select(r => r.id));
    }

    [Fact]
    public void A_colour_chosen_on_the_skins_screen_confirms_the_edit_goal()
    {
        var prefs = ServicesScene.ReturningPlayer();
        var scene = ServicesScene.Build(d => new LocalGamesService(d, PreferencesStore.InMemory()), out var games, prefs);
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        Assert.Equal(0, prefs.GetInt("PREFS_EDIT_SNAKE"));
        scene.Arena.Ui.MainMenu.SkinsButton.Click();
        // Opening the skins screen needs a moment before its swatches are clicked.
        scene.Run(0.1);
        scene.Arena.Ui.Skins.Swatches[5].button.Click();
        scene.Run(0.5);
        Assert.Equal(1, prefs.GetInt("PREFS_EDIT_SNAKE"));
        // The same confirmation that stores the edit goal also opens its mask, pro4.
        Assert.Equal(1, prefs.GetInt("pro4"));
    }

    [Fact]
    public void The_scoreboard_reports_the_points_goal_once_a_frame_during_a_game()
    {
        var (scene, games) = SignedInScripted();
        FlowFixture.StartArcade(scene.Arena);
        // A player who died within the counted frames would end the game and with it the
        // scoreboard's reports.
        FlowFixture.KeepPlayerImmune(scene.Arena);
        // Drops the reports made while the game was starting, so that only the ten frames below
        // are counted.
        games.Reports.Clear();
        scene.Run(10.0 / 60);
        // The player's snake starts with 250 points.
        Assert.Equal(10, games.Reports.Count(r => r.id == Id(AchievementGoals.TwoHundredPoints)));
    }

    [Fact]
    public void Points_rising_past_200_report_once_a_frame_from_that_frame_and_write_to_disk_only_once()
    {
        string folder = TestArena.NewDataFolder();
        var prefs = PreferencesStore.Open(folder);
        prefs.SetInt("OnTutorial", 0);
        prefs.SetInt("GDPR_Window", 0);
        // The service keeps its data in a file of its own in the same folder, so the writes of the
        // two stores can be counted separately.
        var serviceStore = PreferencesStore.Open(folder, LocalGamesService.FileName);
        var scene = ServicesScene.Build(d => new CountingGamesService(new LocalGamesService(d, serviceStore, reportDelay: 0)), out var games, prefs);
        // The frame counter can only be connected once the scene exists; reports made earlier are
        // recorded with the default frame -1.
        games.Frame = () => scene.Arena.Scene.Time.frameCount;
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        scene.Run(0.5);
        // Writes still pending from the sign-in must reach the disk now, or they would be counted
        // with those of the test.
        Assert.True(prefs.Flush());
        Assert.True(serviceStore.Flush());
        var achievements = scene.Arena.Achievements;
        string goal = Id(AchievementGoals.TwoHundredPoints);

        long prefsSaves = -1, serviceSaves = -1;
        for (int points = 150; points <= 250; points += 2)
        {
            long frame = scene.Arena.Scene.Time.frameCount;
            // As in a game, the last score changes every frame; a save asked for each report would write it each time.
            prefs.SetInt("test.lastScore", points);
            achievements.PointCounter(points);
            // Below 200 points there is no report, and from 200 on exactly one in each frame. No
            // game is started here, so the scoreboard adds none of its own.
            Assert.Equal(points >= 200 ? 1 : 0, games.Reports.Count(r => r.frame == frame && r.id == goal));
            scene.Run(1.0 / 60);
            if (points == 200)
            {
                // The report delay is 0, so the one frame just run is enough for the confirmation
                // to be stored.
                Assert.Equal(1, prefs.GetInt("PREFS_TWO_HUNDRED_POINTS"));
                Assert.Equal(1, prefs.GetInt("pro6"));
                Assert.True(prefs.Flush());
                Assert.True(serviceStore.Flush());
                // The counts are taken after the flush, so they include the first confirmation;
                // the 25 reports that follow are measured against them.
                prefsSaves = prefs.SaveCount;
                serviceSaves = serviceStore.SaveCount;
            }
        }
        // From 200 to 250 in steps of 2 there are 26 values, each reported once.
        Assert.Equal(26, games.Reports.Count(r => r.id == goal));
        Assert.True(prefs.Flush());
        Assert.True(serviceStore.Flush());
        // One write for the last score, made by the flush itself.
        Assert.Equal(prefsSaves + 1, prefs.SaveCount);
        // The goal is already complete in the service's store, so repeating the report changes
        // nothing there and even a flush writes no file.
        Assert.Equal(serviceSaves, serviceStore.SaveCount);
        prefs.Dispose();
        serviceStore.Dispose();
    }

    [Theory]
    [InlineData(LocalServiceAnswer.Refuse)]
    [InlineData(LocalServiceAnswer.Fail)]
    [InlineData(LocalServiceAnswer.Never)]
    public void A_report_the_service_does_not_confirm_stores_nothing_and_play_goes_on(LocalServiceAnswer answer)
    {
        var prefs = ServicesScene.ReturningPlayer();
        var scene = ServicesScene.Build(d => new LocalGamesService(d, PreferencesStore.InMemory()) { ReportAnswer = answer }, out var games, prefs);
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        var achievements = scene.Arena.Achievements;
        // 150 kills and 200000 points pass the highest limits of both counters, so all their goals
        // are reported and all are left unconfirmed.
        achievements.KillerCounter(150);
        achievements.PointCounter(200000);
        achievements.EditSnake();
        achievements.SocialMediaShare();
        // Gives a refusal or a failure the time to arrive; with Never no answer comes at all.
        scene.Run(1);

        Assert.All(AllKeys, key => Assert.Equal(0, prefs.GetInt(key)));
        // The service's own records must not show a completed goal either.
        Assert.All(games.Snapshot(), a => Assert.False(a.completed));
        Assert.True(Coil.Game.Services.SnakeManager.instance.isLoaded);
    }

    [Fact]
    public void Without_a_games_service_nothing_is_reported_or_stored()
    {
        var prefs = ServicesScene.ReturningPlayer();
        var scene = ServicesScene.Build(d => new ScriptedGamesService(d), out var games, prefs);
        // Only the manager loses its service. The scripted one still exists and would record any
        // call that reached it.
        scene.Arena.Achievements.gamesService = null;
        scene.Run(1);
        games.Reports.Clear();
        var achievements = scene.Arena.Achievements;
        // None of these calls may throw without a service, and UnlockAllProMasks must not open the
        // masks on its own either.
        achievements.KillerCounter(12);
        achievements.PointCounter(250);
        achievements.OnAchievementButtonClicked();
        achievements.UnlockAllProMasks();
        scene.Run(0.5);
        Assert.Empty(games.Reports);
        Assert.Equal(0, games.AchievementScreensShown);
        Assert.All(AllKeys, key => Assert.Equal(0, prefs.GetInt(key)));
    }

    [Fact]
    public void The_sync_unlocks_the_masks_of_completed_achievements_by_their_position()
    {
        var prefs = ServicesScene.ReturningPlayer();
        // With reports failing, no mask can be opened by a confirmed goal, for example by the
        // second play goal at sign-in. What is open afterwards comes from the sync.
        var scene = ServicesScene.Build(d => new ScriptedGamesService(d) { ReportSucceeds = false }, out var games, prefs);
        games.Achievements.AddRange([
            new AchievementState("a", false), new AchievementState("b", true), new AchievementState("c", false),
            new AchievementState("d", true), new AchievementState("e", false),
        ]);
        scene.Run(1);
        // The second and fourth entries are complete, so pro1 and pro3 open. The ids "a" to "e"
        // play no part in the choice, and masks beyond the end of the list stay closed.
        Assert.Equal([0, 1, 0, 1, 0, 0, 0, 0, 0, 0], Enumerable.Range(0, 10).Select(i => prefs.GetInt("pro" + i)));
        // The sync opens masks only; the goals themselves stay unconfirmed.
        Assert.Equal(0, prefs.GetInt("PREFS_FIVE_KILL"));
    }

    [Fact]
    public void An_empty_achievements_list_changes_nothing()
    {
        var prefs = ServicesScene.ReturningPlayer();
        // A mask that is already open shows that the sync does not close masks the service says
        // nothing about.
        prefs.SetInt("pro2", 1);
        var scene = ServicesScene.Build<ScriptedGamesService>(d => new ScriptedGamesService(d) { ReportSucceeds = false }, out _, prefs);
        scene.Run(1);
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0, 0, 0], Enumerable.Range(0, 10).Select(i => prefs.GetInt("pro" + i)));
    }

    [Fact]
    public void Every_successful_start_counts_and_reports_the_second_play_goal_the_first_included()
    {
        var prefs = ServicesScene.ReturningPlayer();
        // The third sign-in fails, so the count stays at 2 for that start and goes on to 3 with
        // the next.
        int[] expectedCounts = [1, 2, 2, 3];
        bool[] signInSucceeds = [true, true, false, true];
        // Each round builds a new scene on the same preferences, which is how a restart looks to
        // the manager.
        for (int start = 0; start < signInSucceeds.Length; start++)
        {
            var scene = ServicesScene.Build(d => new ScriptedGamesService(d) { SignInSucceeds = signInSucceeds[start] }, out var games, prefs);
            scene.RunUntil(() => Coil.Game.Services.SnakeManager.instance.isLoaded, 2, "the scene's sign-in");
            scene.Run(0.2);
            Assert.Equal(expectedCounts[start], prefs.GetInt(AchievementManager.PREFS_SECOND_PLAY));
            // The goal is reported from the very first successful start, when the count is only 1;
            // a failed sign-in reports nothing.
            Assert.Equal(signInSucceeds[start], games.Reports.Any(r => r.id == Id(AchievementGoals.PlaySecondTime)));
        }
        Assert.Equal(1, prefs.GetInt("PREFS_PLAY_SECOND_TIME"));
        Assert.Equal(1, prefs.GetInt("pro8"));
    }

    /// <summary>Counts the reports made in each frame, passing everything to the local service.</summary>
    private sealed class CountingGamesService(LocalGamesService inner) : IGamesService
    {
        public List<(long frame, string id)> Reports { get; } = new();
        /// <summary>
        /// The default allows reports before a scene is connected and marks them with a frame
        /// number that no real frame has.
        /// </summary>
        public Func<long> Frame { get; set; } = () => -1;
        public bool IsSignedIn => inner.IsSignedIn;
        public void Activate(bool debugLog) => inner.Activate(debugLog);
        public void SignIn(Action<bool> onResult, bool interactive = false) => inner.SignIn(onResult, interactive);

        public void ReportProgress(string achievementId, double progress, Action<bool> onResult)
        {
            // The report is noted before it is passed on, so it carries the frame of the call,
            // whenever the answer comes and whatever it is.
            Reports.Add((Frame(), achievementId));
            inner.ReportProgress(achievementId, progress, onResult);
        }

        public void LoadAchievements(Action<IReadOnlyList<AchievementState>> onLoaded) => inner.LoadAchievements(onLoaded);
        public void ShowAchievements() => inner.ShowAchievements();
        public void ShowLeaderboard() => inner.ShowLeaderboard();
    }
}
