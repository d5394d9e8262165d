/*
 * Tests rewarded videos from the request to the reward: free eggs, a revive after a game over and
 * the double daily claim. Most tests build a VideoFixture, let its video load, ask for one through
 * a button or the GameManager, and run time until it closes. The balance of eggs, the pop-up, the
 * kind held by AdsManager and the counts of videos created and shown then tell what happened. Two
 * services at the end of the class replace the fixture's own to throw at a chosen step or to
 * report rewards late and twice.
 */
using Coil.Engine.Services;
using Coil.Game.Flow;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Tests.Flow;
using static Coil.Game.Services.AdsManager;

namespace Coil.Game.Tests.Services;

public class RewardedVideoTests
{
    [Fact]
    public void An_earned_egg_video_pays_two_eggs_with_its_message_and_resets_the_kind()
    {
        var f = new VideoFixture();
        var ui = f.Arena.Ui;
        // The buttons take their state from a frame, so one must run before they are read, here
        // and after the video has loaded.
        f.Arena.RunFrames(1);
        Assert.False(ui.MainMenu.FreeEggsButton.interactable);
        Assert.Equal(VideoButtons.LoadingText, ui.MainMenu.FreeEggsReason.text);

        f.Loaded();
        f.Arena.RunFrames(1);
        Assert.True(ui.MainMenu.FreeEggsButton.interactable);
        Assert.NotEqual(VideoButtons.LoadingText, ui.MainMenu.FreeEggsReason.text);
        Assert.True(ui.MainMenu.FreeEggsButton.Click());
        Assert.Equal(RewardType.egg, f.Ads.rewardType);
        f.RunThroughVideo();

        Assert.Equal(1, f.Videos.VideosShown);
        // The fixture starts with 9 eggs and the reward adds 2. EggsCounter holds the 2 gained,
        // not the balance.
        Assert.Equal(11, f.Eggs);
        Assert.Equal(2, PlayerStatsManager.instance.EggsCounter);
        Assert.True(ui.PopUp.Panel.activeSelf);
        Assert.Equal("You got 2 Eggs!", ui.PopUp.Text.text);
        Assert.Equal("11", f.Arena.Eggs.eggsMainMenu.text);
        // Set back to none once paid, so a repeated report finds no egg reward to pay.
        Assert.Equal(RewardType.none, f.Ads.rewardType);
        // The close asked for the next video straight away.
        Assert.Equal(2, f.Videos.VideosCreated);
    }

    [Theory]
    [InlineData(STATE.IN_GAME, true)]
    [InlineData(STATE.TEAM2X2, false)]
    [InlineData(STATE.TEAM3X3, false)]
    public void An_earned_revive_starts_the_mode_again_keeping_the_arena_only_in_arcade(STATE mode, bool arenaKept)
    {
        var f = new VideoFixture();
        var arena = f.Arena;
        var game = arena.GameManager;
        arena.RunFrames(1);
        FlowFixture.GameOver(arena, mode);
        // Without some AI snakes on the field, an arena kept and an arena cleared would look the
        // same.
        FlowFixture.RunUntil(arena, () => LiveAi(arena).Count >= 3, 600, "AI snakes in the arena");
        f.Loaded();
        arena.RunFrames(1);
        // Taken before the click, because the wait for a new player compares against this snake.
        var before = arena.Spawner.playerSnake;
        var aiBefore = LiveAi(arena);

        Assert.True(arena.Ui.GameOver.ReviveButton.Click());
        f.RunThroughVideo();
        var revived = FlowFixture.WaitForNewPlayer(arena, before);

        Assert.Equal(mode, game.state);
        Assert.False(game.gameOverMenu.activeSelf);
        // The revived snake starts with 250 points in arcade and 150 in the team modes.
        Assert.Equal(mode == STATE.IN_GAME ? 250 : 150, revived.points);
        // Counts the snakes found in both sets, so an arena refilled with as many new snakes does
        // not pass as kept.
        var kept = aiBefore.Intersect(LiveAi(arena)).Count();
        if (arenaKept)
            Assert.Equal(aiBefore.Count, kept);
        else
            Assert.Equal(0, kept);
        // A revive keeps its kind: nothing else reads it until the next request sets it.
        Assert.Equal(RewardType.revive, f.Ads.rewardType);
    }

    [Fact]
    public void An_earned_revive_after_a_lost_duel_clears_the_field_for_a_new_duel()
    {
        var f = new VideoFixture();
        var arena = f.Arena;
        var game = arena.GameManager;
        arena.RunFrames(1);
        arena.Ui.MainMenu.DuelButton.Click();
        FlowFixture.RunUntil(arena, () => arena.Duel.isOnDuel, 400, "the duel's release");
        // The player counts among the four. The snakes themselves are remembered, to be compared
        // with those of the next duel.
        var lost = arena.Spawner.snakes.Where(s => s is { isDestroyed: false }).Select(s => s!).ToHashSet();
        Assert.Equal(4, lost.Count);
        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => game.gameOverMenu.activeSelf, 240, "the lost duel's game over");
        f.Loaded();
        arena.RunFrames(1);

        Assert.True(arena.Ui.GameOver.ReviveButton.Click());
        f.RunThroughVideo();
        Assert.Equal(STATE.IN_DUEL, game.state);
        // The revive goes back to the search for opponents and does not drop the player straight
        // into a duel.
        Assert.True(game.searchUI.activeSelf);
        FlowFixture.RunUntil(arena, () => arena.Duel.isOnDuel, 400, "the new duel's release");

        var now = arena.Spawner.snakes.Where(s => s is { isDestroyed: false }).Select(s => s!).ToList();
        Assert.Equal(4, now.Count);
        // No snake of the lost duel may remain, including the opponents that were alive when the
        // player died.
        Assert.Empty(now.Intersect(lost));
        Assert.True(FlowFixture.PlayerAlive(arena));
        Assert.False(game.gameOverMenu.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_daily_video_makes_the_claim_only_when_watched_to_the_end(bool watched)
    {
        var f = new VideoFixture().Loaded();
        var arena = f.Arena;
        var daily = arena.Ui.DailyReward;
        daily.Panel.SetActive(true);
        arena.RunFrames(2);
        // When false, the video closes without reporting a reward.
        f.Videos.WatchToEnd = watched;

        Assert.True(daily.VideoButton.Click());
        Assert.True(arena.GameManager.loadingUI.activeSelf);
        // The video starts between 0.45 s and 0.55 s after the click, with the loading panel
        // covering the wait.
        arena.RunSeconds(0.45);
        Assert.Equal(0, f.Videos.VideosShown);
        arena.RunSeconds(0.1);
        Assert.Equal(1, f.Videos.VideosShown);
        Assert.Equal(RewardType.dailyDoubleEgg, f.Ads.rewardType);
        arena.RunSeconds(0.6);

        Assert.False(arena.GameManager.loadingUI.activeSelf);
        Assert.True(daily.Panel.activeSelf);
        // The stored rewardNum moves on with the claim, so a video that was cut short leaves the
        // day's reward to be claimed.
        Assert.Equal(watched ? 1 : 0, f.Store.GetInt("rewardNum", 0));
        // The doubled claim pays 3 eggs on top of the 9 at the start.
        Assert.Equal(watched ? 12 : 9, f.Eggs);
        Assert.Equal(watched ? 3 : 0, PlayerStatsManager.instance.EggsCounter);
        Assert.Equal(watched, arena.Ui.PopUp.Panel.activeSelf);
        if (watched)
        {
            Assert.Equal("You got 3 Eggs!", arena.Ui.PopUp.Text.text);
            Assert.False(daily.ClaimButton.interactable);
        }
        else
        {
            // An unfinished video must leave the ordinary claim open.
            Assert.True(daily.ClaimButton.interactable);
        }
    }

    [Fact]
    public void A_video_asked_for_before_it_has_loaded_shows_nothing_and_starts_loading_another()
    {
        // With a load of 5 s, the video exists after 1 s but cannot be shown yet.
        var f = new VideoFixture(loadDelay: 5);
        f.Arena.RunSeconds(1);
        Assert.Equal(1, f.Videos.VideosCreated);
        Assert.False(f.Ads.IsVideoReady);

        f.Arena.GameManager.WatchRewardedVideoEgg();
        // Longer than the load, so the replacement becomes ready and must not start by itself.
        f.Arena.RunSeconds(6);

        Assert.Equal(0, f.Videos.VideosShown);
        // The video from the start and the one the early request asked for.
        Assert.Equal(2, f.Videos.VideosCreated);
        Assert.Equal(9, f.Eggs);
        Assert.False(f.Arena.Ui.PopUp.Panel.activeSelf);
        // The new video loaded in the meantime; the kind asked for is remembered, nothing was paid.
        Assert.True(f.Ads.IsVideoReady);
        Assert.Equal(RewardType.egg, f.Ads.rewardType);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_next_one_pays_in_full()
    {
        var f = new VideoFixture().Loaded();
        f.Videos.WatchToEnd = false;
        f.Arena.GameManager.WatchRewardedVideoEgg();
        f.RunThroughVideo();

        Assert.Equal(1, f.Videos.VideosShown);
        Assert.Equal(9, f.Eggs);
        Assert.Equal(0, PlayerStatsManager.instance.EggsCounter);
        Assert.False(f.Arena.Ui.PopUp.Panel.activeSelf);
        // A video closed early is followed by a new one just like a video that paid.
        Assert.Equal(2, f.Videos.VideosCreated);

        f.Videos.WatchToEnd = true;
        // The replacement has to load before the second request.
        f.Loaded();
        f.Arena.GameManager.WatchRewardedVideoEgg();
        f.RunThroughVideo();
        // The second video pays its 2 eggs once, with nothing added for the first: 9 + 2 = 11.
        Assert.Equal(11, f.Eggs);
    }

    [Fact]
    public void A_service_that_never_starts_shows_nothing_and_the_buttons_stay_unusable()
    {
        // Initialization does not report back, so the game gets no further than waiting and
        // creates no video.
        var f = new VideoFixture(initializeCompletes: false);
        var arena = f.Arena;
        arena.RunSeconds(5);
        arena.GameManager.WatchRewardedVideoEgg();
        // The callback fails the test if it runs, so a claim made without a video cannot go
        // unnoticed.
        arena.GameManager.GetEggReward(() => Assert.Fail("no claim without a video"));
        arena.RunSeconds(2);

        Assert.Equal(0, f.Videos.VideosCreated);
        Assert.Equal(0, f.Videos.VideosShown);
        Assert.Equal(9, f.Eggs);
        Assert.False(arena.Ui.MainMenu.FreeEggsButton.interactable);
        // Click returns false for a button that is not interactable.
        Assert.False(arena.Ui.MainMenu.FreeEggsButton.Click());
        Assert.Equal(VideoButtons.LoadingText, arena.Ui.MainMenu.FreeEggsReason.text);
        // The game goes on: a game starts and ends as ever.
        FlowFixture.GameOver(arena, STATE.IN_GAME);
        arena.RunFrames(1);
        Assert.False(arena.Ui.GameOver.ReviveButton.interactable);
    }

    [Theory]
    [InlineData(RewardType.duelmode)]
    [InlineData(RewardType.additionSnakeLenght)]
    [InlineData(RewardType.none)]
    public void Kinds_without_a_reward_grant_nothing(RewardType kind)
    {
        var f = new VideoFixture();
        var arena = f.Arena;
        arena.RunFrames(1);
        FlowFixture.GameOver(arena, STATE.IN_GAME);
        f.Loaded();
        var player = arena.Spawner.playerSnake;

        // The kind is handed straight to the manager, with a game-over panel open and a video
        // loaded, so a wrongly granted revive would have all it needs.
        f.Ads.showreward(kind);
        f.RunThroughVideo();
        // Leaves time for a revive or a message to appear before their absence is checked.
        arena.RunSeconds(1.5);

        Assert.Equal(1, f.Videos.VideosShown);
        Assert.Equal(RewardType.none, f.Ads.rewardType);
        Assert.Equal(9, f.Eggs);
        Assert.False(arena.Ui.PopUp.Panel.activeSelf);
        Assert.True(arena.GameManager.gameOverMenu.activeSelf);
        Assert.Same(player, arena.Spawner.playerSnake);
    }

    [Fact]
    public void Without_the_internet_the_video_buttons_say_so_and_cannot_be_used()
    {
        // The video is loaded, so the missing connection is all that keeps the button unusable.
        var f = new VideoFixture(reachable: false).Loaded();
        var menu = f.Arena.Ui.MainMenu;
        f.Arena.RunFrames(1);
        Assert.False(menu.FreeEggsButton.interactable);
        Assert.Equal(VideoButtons.NoInternetText, menu.FreeEggsReason.text);

        // The connection is looked at again while the game runs: one frame is enough to free the
        // button.
        f.Reachability.IsReachable = true;
        f.Arena.RunFrames(1);
        Assert.True(menu.FreeEggsButton.interactable);
    }

    /// <summary>A service that reports the reward after the close, then again: the daily claim,
    /// whose kind stays set after it pays, must still be made once.</summary>
    [Fact]
    public void A_reward_reported_after_the_close_or_twice_pays_exactly_once()
    {
        var f = new VideoFixture();
        var late = new LateRewardService();
        // Put in place before the first frame, so the manager starts up with this service.
        f.Ads.service = late;
        f.Arena.RunFrames(2);
        int claims = 0;
        f.Arena.GameManager.GetEggReward(() => claims++);
        f.Arena.RunSeconds(1);

        Assert.Equal(1, claims);
        // The first video and the one requested at its close; the second reward report asks for no
        // further video.
        Assert.Equal(2, late.Created);
    }

    [Fact]
    public void A_revive_earned_after_the_player_has_gone_on_starts_no_second_game()
    {
        var f = new VideoFixture();
        var arena = f.Arena;
        var game = arena.GameManager;
        arena.RunFrames(1);
        FlowFixture.GameOver(arena, STATE.IN_GAME);
        f.Loaded();
        // The video stays open for 4 s, which lets RefreshPlay begin a new game while the reward
        // is still to come.
        f.Videos.ShowDuration = 4;
        game.WatchRewardedVideo();
        // A service that left the game-over panel usable lets the player press play again meanwhile.
        var before = arena.Spawner.playerSnake;
        game.RefreshPlay();
        var next = FlowFixture.WaitForNewPlayer(arena, before);
        arena.RunSeconds(3);

        // The revive must not replace the snake of the game already running.
        Assert.Same(next, arena.Spawner.playerSnake);
        Assert.Equal(1, arena.Spawner.snakes.Count(s => s is { isPlayerSnake: true, isDestroyed: false }));
        // No further start may be waiting either, since it would replace the player later.
        Assert.False(game.StartUnderWay);
    }

    [Theory]
    [InlineData("initialize")]
    [InlineData("create")]
    [InlineData("load")]
    [InlineData("show")]
    public void A_service_that_throws_is_logged_and_the_game_goes_on_without_that_video(string failing)
    {
        var f = new VideoFixture();
        // Swapped in before the first frame so that a failure in initialize is met as well.
        f.Ads.service = new ThrowingService(failing);
        var arena = f.Arena;
        arena.RunFrames(3);
        arena.GameManager.WatchRewardedVideoEgg();
        arena.RunFrames(3);

        // A failing show throws before it raises the reward, so the eggs stay at 9 in all four
        // cases.
        Assert.Equal(9, f.Eggs);
        Assert.False(f.Ads.IsShowing);
        // A video that failed to show is replaced by a fresh one, which can be asked for again.
        Assert.Equal(failing == "show", arena.Ui.MainMenu.FreeEggsButton.interactable);
        // An ordinary game must still start after the failure.
        FlowFixture.StartArcade(arena);
        Assert.Equal(STATE.IN_GAME, arena.GameManager.state);
    }

    /// <summary>
    /// The pattern also skips empty slots, since null does not match it. It returns a set of
    /// snakes, so callers can compare which ones survived and not just how many.
    /// </summary>
    private static HashSet<ECSSnake> LiveAi(Coil.Game.SceneSetup.ArenaScene arena) =>
        arena.Spawner.snakes.Where(s => s is { isPlayerSnake: false, isDestroyed: false }).Select(s => s!).ToHashSet();

    /// <summary>Throws from one step; the others work, and a shown video would pay at once.</summary>
    private sealed class ThrowingService(string failing) : IRewardedVideoService
    {
        public void Initialize(Action onComplete)
        {
            Fail("initialize");
            onComplete();
        }

        public IRewardedVideo CreateVideo(string adUnitId)
        {
            Fail("create");
            return new Video(this);
        }

        /// <summary>
        /// Does nothing unless the step is the chosen one, so the steps before it run normally and
        /// the failure comes at one known point.
        /// </summary>
        private void Fail(string step)
        {
            if (step == failing)
                throw new InvalidOperationException("the service failed at " + step);
        }

        /// <summary>
        /// Keeps its service as owner so that load and show follow the same choice of failing step.
        /// </summary>
        private sealed class Video(ThrowingService owner) : IRewardedVideo
        {
            private bool _loaded;

            public bool IsLoaded => _loaded;
            public event Action? UserEarnedReward;
            public event Action? Closed;

            public void Load()
            {
                owner.Fail("load");
                _loaded = true;
            }

            public void Show()
            {
                owner.Fail("show");
                // Used up before the events are raised, so a handler that looks at IsLoaded sees a
                // spent video. Both events run inside Show, the reward first.
                _loaded = false;
                UserEarnedReward?.Invoke();
                Closed?.Invoke();
            }
        }
    }

    /// <summary>
    /// Starts and loads at once, so the timing under test comes from the events alone.
    /// </summary>
    private sealed class LateRewardService : IRewardedVideoService
    {
        /// <summary>
        /// Counts the videos asked for, which shows whether a late or repeated reward leads to
        /// extra requests.
        /// </summary>
        public int Created;

        public void Initialize(Action onComplete) => onComplete();

        public IRewardedVideo CreateVideo(string adUnitId)
        {
            Created++;
            return new Video();
        }

        private sealed class Video : IRewardedVideo
        {
            public bool IsLoaded { get; private set; }
            public event Action? UserEarnedReward;
            public event Action? Closed;

            public void Load() => IsLoaded = true;

            public void Show()
            {
                IsLoaded = false;
                // The close comes first and the reward follows twice, so a manager that settles
                // the request at the close still has to pay, and has to do so once.
                Closed?.Invoke();
                UserEarnedReward?.Invoke();
                UserEarnedReward?.Invoke();
            }
        }
    }
}
