/*
 * Checks the scripted games and rewarded video services, which answer as their properties tell
 * them to instead of contacting a real service. Both get the scene's dispatcher, so their answers
 * arrive during a tick and not inside the call that asked. The tests set the script, make a
 * request, advance frames of 0.1 s and look at which answers have come by then. A delay of 0.5
 * therefore ends on the fifth frame.
 */
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Engine.Services.Scripted;

namespace Coil.Engine.Tests.Services;

public class ScriptedGamesServiceTests
{
    readonly GameScene scene = new();
    readonly ScriptedGamesService games;

    public ScriptedGamesServiceTests() => games = new ScriptedGamesService(scene.Dispatcher);

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            scene.Tick(0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sign_in_answers_as_scripted_after_its_delay(bool succeeds)
    {
        games.SignInSucceeds = succeeds;
        games.SignInDelay = 0.5;
        var answers = new List<bool>();

        games.SignIn(answers.Add);
        // Four frames reach 0.4 s, short of the 0.5 s delay; the next one completes it.
        Frames(4);
        Assert.Empty(answers);
        Assert.False(games.IsSignedIn);
        Frames(1);

        Assert.Equal(new[] { succeeds }, answers);
        Assert.Equal(succeeds, games.IsSignedIn);
        Assert.Equal(1, games.SignInAttempts);
    }

    [Fact]
    public void A_failed_sign_in_after_a_good_one_keeps_the_player_signed_in()
    {
        // With the script left at its defaults, a sign-in succeeds within one frame.
        games.SignIn(_ => { });
        Frames(1);
        games.SignInSucceeds = false;
        var answers = new List<bool>();
        games.SignIn(answers.Add);
        Frames(1);
        Assert.Equal(new[] { false }, answers);
        Assert.True(games.IsSignedIn);
    }

    [Fact]
    public void Reports_are_confirmed_only_when_signed_in_and_scripted_to_succeed()
    {
        var answers = new List<bool>();
        // Sent before any sign-in, so it is answered false although reports are still scripted to
        // succeed.
        games.ReportProgress("first", 100, answers.Add);
        Frames(1);
        games.SignIn(_ => { });
        Frames(1);
        games.ReportDelay = 0.3;
        games.ReportProgress("second", 50, answers.Add);
        // Two frames cover 0.2 s of the 0.3 s delay, so only the first report has been answered.
        Frames(2);
        Assert.Equal(new[] { false }, answers);
        Frames(1);
        games.ReportSucceeds = false;
        games.ReportProgress("third", 100, answers.Add);
        Frames(4);

        Assert.Equal(new[] { false, true, false }, answers);
        // Refused reports are recorded too, in the order they were made.
        Assert.Equal(new[] { ("first", 100d), ("second", 50d), ("third", 100d) }, games.Reports);
    }

    [Fact]
    public void The_achievement_list_arrives_as_it_was_when_asked()
    {
        games.Achievements.Add(new AchievementState("a", true));
        IReadOnlyList<AchievementState>? loaded = null;
        games.LoadAchievements(list => loaded = list);
        // Added between the request and its answer; the result must not contain it, so the service
        // has to copy the list when asked.
        games.Achievements.Add(new AchievementState("b", false));
        Assert.Null(loaded);
        Frames(1);
        Assert.Equal(new[] { new AchievementState("a", true) }, loaded);
    }
}

public class ScriptedRewardedVideoServiceTests
{
    readonly GameScene scene = new();
    readonly ScriptedRewardedVideoService ads;

    public ScriptedRewardedVideoServiceTests() => ads = new ScriptedRewardedVideoService(scene.Dispatcher);

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            scene.Tick(0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Initialize_completes_on_the_game_thread_or_never(bool completes)
    {
        ads.InitializeCompletes = completes;
        int done = 0;
        ads.Initialize(() => done++);
        // Completion must not run inside Initialize itself, even when it is scripted to succeed.
        Assert.Equal(0, done);
        Frames(3);
        Assert.Equal(completes ? 1 : 0, done);
    }

    [Theory]
    [InlineData(true, new[] { "reward", "closed" })]
    [InlineData(false, new[] { "closed" })]
    public void A_video_loads_after_its_delay_and_shows_once_with_the_scripted_ending(bool watchToEnd, string[] expected)
    {
        ads.LoadDelay = 0.5;
        ads.WatchToEnd = watchToEnd;
        var video = ads.CreateVideo("unit");
        var events = new List<string>();
        video.UserEarnedReward += () => events.Add("reward");
        video.Closed += () => events.Add("closed");

        // Showing before loading must have no effect; otherwise the events and the VideosShown
        // count below would be off.
        video.Show();
        video.Load();
        Frames(4);
        Assert.False(video.IsLoaded);
        Frames(1);
        Assert.True(video.IsLoaded);

        video.Show();
        // Show uses up the loaded video at once, while its events wait for the next frame.
        Assert.False(video.IsLoaded);
        Assert.Empty(events);
        Frames(1);
        // The reward comes before the close, and a video that is not watched to the end gives only
        // the close.
        Assert.Equal(expected, events);

        // Shown once: a second show or a reload does nothing.
        video.Load();
        // Six frames outlast the 0.5 s load delay, so a reload that worked would be ready for the
        // Show that follows.
        Frames(6);
        video.Show();
        Frames(1);
        Assert.Equal(expected, events);
        Assert.Equal(1, ads.VideosShown);
    }

    [Fact]
    public void A_failing_load_never_loads()
    {
        ads.LoadFails = true;
        var video = ads.CreateVideo("unit");
        video.Load();
        Frames(10);
        Assert.False(video.IsLoaded);
        Assert.Equal(1, ads.VideosCreated);
    }
}
