using Coil.Engine.Persistence;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Services;

namespace Coil.Game.Tests.Services;

public class LocalGamesServiceTests
{
    private static (GameScene scene, LocalGamesService service) Make(double delay = 0.5)
    {
        Preferences.Store = PreferencesStore.InMemory();
        var scene = new GameScene();
        return (scene, new LocalGamesService(scene.Dispatcher, delay));
    }

    private static void Run(GameScene scene, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            scene.Tick(1f / 60f);
    }

    [Fact]
    public void Sign_in_succeeds_on_the_game_thread_after_the_delay()
    {
        var (scene, service) = Make(delay: 0.5);
        bool? result = null;
        service.SignIn(ok => result = ok);
        Assert.Null(result);
        Run(scene, 0.45);
        Assert.Null(result);
        Assert.False(service.IsSignedIn);
        Run(scene, 0.1);
        Assert.True(result);
        Assert.True(service.IsSignedIn);
    }

    [Fact]
    public void Progress_is_refused_before_sign_in_and_kept_in_the_preferences_after()
    {
        var (scene, service) = Make(delay: 0);
        var results = new List<bool>();
        string id = LocalGamesService.AchievementIds[3];
        service.ReportProgress(id, 100, results.Add);
        Run(scene, 0.05);
        Assert.Equal([false], results);
        Assert.Equal(0, service.ProgressOf(id));

        service.SignIn(_ => { });
        Run(scene, 0.05);
        service.ReportProgress(id, 100, results.Add);
        service.ReportProgress(LocalGamesService.AchievementIds[1], 40, results.Add);
        // Progress never goes back.
        service.ReportProgress(id, 10, results.Add);
        Run(scene, 0.05);
        Assert.Equal([false, true, true, true], results);
        Assert.Equal(100, service.ProgressOf(id));

        // A new session on the same store sees the same achievements, in mask-key order.
        var again = new LocalGamesService(scene.Dispatcher, 0);
        again.SignIn(_ => { });
        IReadOnlyList<AchievementState>? list = null;
        Run(scene, 0.05);
        again.LoadAchievements(l => list = l);
        Run(scene, 0.05);
        Assert.Equal(10, list!.Count);
        Assert.Equal(LocalGamesService.AchievementIds, list.Select(a => a.id));
        Assert.Equal([3], list.Select((a, i) => (a, i)).Where(x => x.a.completed).Select(x => x.i));
    }

    [Fact]
    public void The_list_is_empty_while_signed_out()
    {
        var (scene, service) = Make();
        IReadOnlyList<AchievementState>? list = null;
        service.LoadAchievements(l => list = l);
        Run(scene, 0.05);
        Assert.NotNull(list);
        Assert.Empty(list);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void Progress_without_an_id_or_with_a_bad_value_is_refused(string id)
    {
        var (scene, service) = Make(delay: 0);
        service.SignIn(_ => { });
        Run(scene, 0.05);
        var results = new List<bool>();
        service.ReportProgress(id, 100, results.Add);
        service.ReportProgress("coil.first_kill", double.NaN, results.Add);
        Run(scene, 0.05);
        Assert.Equal([false, false], results);
    }

    [Fact]
    public void The_screens_are_flags_with_a_change_event()
    {
        var (_, service) = Make();
        int changes = 0;
        service.ScreensChanged += () => changes++;
        service.ShowAchievements();
        service.ShowAchievements();
        service.ShowLeaderboard();
        Assert.True(service.AchievementsScreenVisible);
        Assert.True(service.LeaderboardScreenVisible);
        service.AchievementsScreenVisible = false;
        Assert.False(service.AchievementsScreenVisible);
        Assert.Equal(3, changes);
    }
}
