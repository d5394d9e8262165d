/*
 * Tests the games service that keeps achievements and a leaderboard on the player's own machine,
 * along with LocalLeaderboard. Make joins a service to a new scene whose dispatcher delivers its
 * answers, so a callback arrives when Run ticks that scene and not when the call returns. Progress
 * is accepted after a sign-in, which SignIn performs. Tests of a restart open a store in a folder,
 * dispose of it and open the same folder again, while tests of damaged data write the stored keys
 * by hand.
 */
using Coil.Engine.Persistence;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Services;

public class LocalGamesServiceTests
{
    /// <summary>
    /// The one delay is passed for both delay arguments of the service. The scene is returned too,
    /// because answers wait until it is ticked.
    /// </summary>
    private static (GameScene scene, LocalGamesService service) Make(PreferencesStore? store = null, double delay = 0.5)
    {
        var scene = new GameScene();
        return (scene, new LocalGamesService(scene.Dispatcher, store ?? PreferencesStore.InMemory(), delay, delay));
    }

    /// <summary>
    /// Ticks at 60 frames a second. Rounding keeps a product just below a whole number from losing
    /// a frame; 0.05 s gives 3 frames.
    /// </summary>
    private static void Run(GameScene scene, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            scene.Tick(1f / 60f);
    }

    /// <summary>
    /// The 0.6 s run covers the default delay of 0.5 s. It needs a service that confirms, or the
    /// assertion fails.
    /// </summary>
    private static void SignIn(GameScene scene, LocalGamesService service)
    {
        service.SignIn(_ => { });
        Run(scene, 0.6);
        Assert.True(service.IsSignedIn);
    }

    [Theory]
    [InlineData(LocalServiceAnswer.Confirm, true)]
    [InlineData(LocalServiceAnswer.Refuse, false)]
    [InlineData(LocalServiceAnswer.Never, null)]
    public void Sign_in_answers_on_the_game_thread_after_the_delay_as_scripted(LocalServiceAnswer answer, bool? expected)
    {
        var (scene, service) = Make(delay: 0.5);
        service.SignInAnswer = answer;
        // Null stands for no answer yet, which keeps a service that stays silent apart from one
        // that refuses with false.
        bool? result = null;
        service.SignIn(ok => result = ok, interactive: true);
        // 27 frames make 0.45 s, short of the delay; the 6 frames after them bring 0.55 s, past
        // it.
        Run(scene, 0.45);
        Assert.Null(result);
        Run(scene, 0.1);
        Assert.Equal(expected, result);
        Assert.Equal(expected == true, service.IsSignedIn);
    }

    [Fact]
    public void A_failing_service_throws_from_the_call()
    {
        var (_, service) = Make();
        service.SignInAnswer = LocalServiceAnswer.Fail;
        service.ReportAnswer = LocalServiceAnswer.Fail;
        // The exception leaves the call itself, so no scene has to run.
        Assert.Throws<InvalidOperationException>(() => service.SignIn(_ => { }));
        Assert.Throws<InvalidOperationException>(() => service.ReportProgress(LocalGamesService.AchievementIds[0], 100, _ => { }));
    }

    [Fact]
    public void Achievements_are_kept_in_their_own_file_and_survive_a_restart_in_mask_key_order()
    {
        string folder = TestArena.NewDataFolder();
        var first = PreferencesStore.Open(folder, LocalGamesService.FileName);
        var (scene, service) = Make(first, delay: 0);
        var results = new List<bool>();
        string id = LocalGamesService.AchievementIds[3];

        service.ReportProgress(id, 100, results.Add);
        Run(scene, 0.05);
        // Before a sign-in a report is answered with false and its progress is not kept.
        Assert.Equal([false], results);
        Assert.Equal(0, service.ProgressOf(id));

        SignIn(scene, service);
        service.ReportProgress(id, 100, results.Add);
        service.ReportProgress(LocalGamesService.AchievementIds[1], 40, results.Add);
        // Progress never goes back.
        service.ReportProgress(id, 10, results.Add);
        Run(scene, 0.05);
        // The first false is from before the sign-in. The report of 10 is still answered with
        // true, although it leaves the stored 100 alone.
        Assert.Equal([false, true, true, true], results);
        // Closed before the folder is opened again, so the second store reads what is on disk.
        first.Dispose();

        var second = PreferencesStore.Open(folder, LocalGamesService.FileName);
        var (scene2, again) = Make(second, delay: 0);
        SignIn(scene2, again);
        IReadOnlyList<AchievementState>? list = null;
        again.LoadAchievements(l => list = l);
        Run(scene2, 0.05);
        // Goal 3 was reported before goal 1, yet the list follows the order of AchievementGoals.
        Assert.Equal(AchievementGoals.All.Select(g => g.serviceId), list!.Select(a => a.id));
        // Pairs each state with its index: goal 3 is completed, while goal 1 at 40 is not.
        Assert.Equal([3], list!.Select((a, i) => (a, i)).Where(x => x.a.completed).Select(x => x.i));
        Assert.Equal(40, again.ProgressOf(LocalGamesService.AchievementIds[1]), 3);
        second.Dispose();
    }

    [Fact]
    public void A_report_that_changes_nothing_writes_nothing()
    {
        var store = PreferencesStore.Open(TestArena.NewDataFolder(), LocalGamesService.FileName);
        var (scene, service) = Make(store, delay: 0);
        SignIn(scene, service);
        string id = LocalGamesService.AchievementIds[6];
        service.ReportProgress(id, 100, _ => { });
        Assert.True(store.Flush());
        long saves = store.SaveCount;
        // The sign-in and the first report together cost one save, which is the baseline for the
        // loop.
        Assert.Equal(1, saves);
        // Two seconds of frames with the same report in each give a needless write every chance to
        // happen.
        for (int i = 0; i < 120; i++)
        {
            service.ReportProgress(id, 100, _ => { });
            Run(scene, 1.0 / 60);
        }
        Assert.True(store.Flush());
        Assert.Equal(saves, store.SaveCount);
        store.Dispose();
    }

    [Theory]
    [InlineData("", 100.0)]
    [InlineData("coil.unknown", 100.0)]
    [InlineData("coil.first_kill", double.NaN)]
    public void Progress_for_an_unknown_id_or_a_bad_value_is_refused(string id, double progress)
    {
        var (scene, service) = Make(delay: 0);
        SignIn(scene, service);
        bool? result = null;
        service.ReportProgress(id, progress, ok => result = ok);
        Run(scene, 0.05);
        // A missing answer would fail here as well, because the assertion does not accept null.
        Assert.False(result);
        Assert.All(service.Snapshot(), a => Assert.False(a.completed));
    }

    [Fact]
    public void A_hand_edited_progress_that_makes_no_sense_reads_as_none()
    {
        var store = PreferencesStore.InMemory();
        store.SetFloat("achievement/coil.first_kill", float.NaN);
        store.SetFloat("achievement/coil.five_kills", 1e9f);
        var (scene, service) = Make(store, delay: 0);
        Assert.Equal(0, service.ProgressOf("coil.first_kill"));
        // A value that is too large is cut down to Completed, whereas NaN reads as 0.
        Assert.Equal(LocalGamesService.Completed, service.ProgressOf("coil.five_kills"));
        SignIn(scene, service);
        // Comparisons with NaN are false, so the damaged value has to count as 0 for a later
        // report to replace it.
        service.ReportProgress("coil.first_kill", 100, _ => { });
        Assert.Equal(LocalGamesService.Completed, service.ProgressOf("coil.first_kill"));
    }

    [Fact]
    public void The_leaderboard_keeps_the_ten_best_games_best_first_across_a_restart()
    {
        string folder = TestArena.NewDataFolder();
        var store = PreferencesStore.Open(folder, LocalGamesService.FileName);
        var board = new LocalLeaderboard(store);
        var day = new DateTime(2026, 12, 24, 13, 5, 0);
        int[] scores = [300, 900, 250, 900, 1200, 260, 270, 280, 290, 310, 320, 255];
        // The index i serves as both the kills and the minutes, so entries with equal scores can
        // be told apart. Add returns the row taken, counted from zero.
        var rows = scores.Select((s, i) => board.Add(new LeaderboardEntry(s, i, "Arcade", day.AddMinutes(i)))).ToArray();
        // A tie keeps the older game ahead; a score below the ten best takes no row.
        Assert.Equal(1, rows[3]);
        // When 255 arrives the ten rows end at 260, so it gets no row. The earlier 250 had one
        // until 320 pushed it out.
        Assert.Equal(-1, rows[11]);
        Assert.Equal([1200, 900, 900, 320, 310, 300, 290, 280, 270, 260], board.Entries.Select(e => e.score));
        // One kill marks the 900 added at index 1; the later 900 has 3 and stands behind it.
        Assert.Equal(1, board.Entries[1].kills);
        store.Dispose();

        var reopened = PreferencesStore.Open(folder, LocalGamesService.FileName);
        var again = new LocalLeaderboard(reopened);
        Assert.Equal(board.Entries, again.Entries);
        reopened.Dispose();
    }

    [Fact]
    public void A_damaged_leaderboard_row_is_left_out_and_the_rest_kept_in_order()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("leaderboard/0/score", 100);
        store.SetInt("leaderboard/0/kills", 1);
        store.SetString("leaderboard/0/mode", "Arcade");
        store.SetString("leaderboard/0/date", "2026-12-24T10:00:00");
        // Stored after a lower score, so the expected order also shows that rows are sorted on
        // reading.
        store.SetInt("leaderboard/1/score", 500);
        store.SetInt("leaderboard/1/kills", 2);
        store.SetString("leaderboard/1/mode", "Duel");
        store.SetString("leaderboard/1/date", "2026-12-24T11:00:00");
        // This row lacks kills and a mode and has no readable date. Its 700 would stand first if
        // the row were kept.
        store.SetInt("leaderboard/2/score", 700);
        store.SetString("leaderboard/2/date", "yesterday");
        var board = new LocalLeaderboard(store);
        Assert.Equal([500, 100], board.Entries.Select(e => e.score));
    }
}
