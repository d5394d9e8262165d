/*
 * Drives the daily reward through its panel and checks what each claim pays, what it stores and
 * what the panel then shows. Each test builds its own DailyRewardFixture, so no state passes
 * between tests, and stored values that must exist at start-up go in through the constructor's
 * callback, which runs before the scene is built. A typical test taps a button, moves the hand-set
 * clock with Wait, which also runs the frames the panel needs to catch up, and then reads the
 * store and the panel. Video tests replace the game's video request with a scripted service that
 * hands the claim callback back to the reward.
 */
using Coil.Engine.Diagnostics;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Progress;

public class DailyRewardTests
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);
    /// <summary>
    /// One tick is the smallest step a DateTime can take, so adding it to a full day lands just
    /// past the limit.
    /// </summary>
    private static readonly TimeSpan Moment = TimeSpan.FromTicks(1);

    /// <summary>
    /// The balance starts at 9 and ends at 12, while KEY_EGGS_COUNTER holds 3, the size of the
    /// grant. The remaining time is formatted without its days, so 24 hours left reads as zero
    /// although the bar is full.
    /// </summary>
    [Fact]
    public void The_first_claim_pays_three_eggs_and_starts_a_countdown_that_reads_a_full_day_as_zero()
    {
        var f = new DailyRewardFixture();
        Assert.True(f.Model.ClaimButton.interactable);
        Assert.False(f.Model.Countdown.visible);
        Assert.True(f.Model.Shiny.activeSelf);

        Assert.Equal(3, f.Claim());
        Assert.Equal("You got 3 Eggs!", f.Arena.Ui.PopUp.Text.text);
        Assert.Equal(3, f.Store.GetInt("KEY_EGGS_COUNTER"));
        Assert.Equal(1, f.RewardNum);
        Assert.Equal(DailyReward.Encode(DailyRewardFixture.Start), f.Store.GetString("lastclaimtime"));

        // In the first second a whole day remains, and a day has no hours component.
        Assert.True(f.Model.Countdown.visible);
        Assert.Equal("00:00:00", f.Model.Countdown.text);
        Assert.False(f.Model.ClaimButton.interactable);
        Assert.False(f.Model.VideoButton.interactable);
        Assert.False(f.Model.Shiny.activeSelf);
        // The label stays "Video" during the countdown even though no video has loaded; the
        // loading text belongs to a reward that is ready to claim.
        Assert.Equal("Video", f.Model.VideoText.text);
        Assert.Equal(1f, f.Model.CountdownBar.fillAmount);

        f.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal("23:59:59", f.Model.Countdown.text);
        f.Wait(TimeSpan.FromHours(18));
        Assert.Equal("05:59:59", f.Model.Countdown.text);
        // After 18 hours and one second, 5 h 59 min 59 s remain: 18000 + 3540 + 59 = 21599 of the
        // day's 86400 seconds.
        Assert.Equal(21599f / 86400f, f.Model.CountdownBar.fillAmount, 5);
    }

    [Fact]
    public void Seven_daily_claims_climb_the_ladder_and_the_eighth_starts_it_again()
    {
        var f = new DailyRewardFixture();
        var paid = new List<int>();
        for (int day = 0; day < 8; day++)
        {
            paid.Add(f.Claim());
            // After the eighth claim the ladder has begun again, so the count of marks no longer
            // equals day + 1 and is checked for the first seven only.
            if (day < 7)
                Assert.Equal(day + 1, Enumerable.Range(0, 7).Count(i => f.Model.ClaimedMarks[i].activeSelf));
            // The extra minute is needed because a claim exactly one day after the last is
            // refused. The gap also stays under two days, which keeps the ladder going.
            f.Wait(Day + TimeSpan.FromMinutes(1));
        }
        Assert.Equal([3, 3, 5, 5, 7, 7, 10, 3], paid);
        // The eight payments add up to 43, on top of the starting 9.
        Assert.Equal(9 + 43, f.Eggs);
    }

    /// <summary>
    /// Two claims 25 hours apart use up both 3-egg steps, so the third shows which way it went: 47
    /// hours later it pays 5, the third step, and 49 hours later it pays 3, the first step again.
    /// </summary>
    [Theory]
    [InlineData(47, 5)]
    [InlineData(49, 3)]
    public void A_gap_of_up_to_two_days_keeps_the_ladder_and_a_longer_one_restarts_it(int hours, int expected)
    {
        var f = new DailyRewardFixture();
        f.Claim();
        f.Wait(Day + TimeSpan.FromHours(1));
        f.Claim();
        f.Wait(TimeSpan.FromHours(hours));
        Assert.Equal(expected, f.Claim());
    }

    [Fact]
    public void Exactly_a_day_after_a_claim_none_is_possible_and_a_moment_later_one_is()
    {
        var f = new DailyRewardFixture();
        f.Claim();
        f.Wait(Day);
        // The limit is strict: more than a day must have passed, and equality is not enough.
        Assert.False(f.Reward.CheckAvailableReward());
        // Both buttons read ready at the exact second, but the claim itself refuses.
        Assert.Equal(0, f.Claim());
        // A refused claim leaves the ladder position alone, so the claim one tick later is still
        // the second step and pays 3.
        Assert.Equal(1, f.RewardNum);

        f.Wait(Moment);
        Assert.True(f.Reward.CheckAvailableReward());
        Assert.Equal(3, f.Claim());
    }

    /// <summary>
    /// The cases are text that is no number, a negative number, a number too large for a long, and
    /// one that fits a long but lies beyond DateTime.MaxValue.Ticks.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    [InlineData("3155378976000000001")]
    public void An_unreadable_last_claim_counts_as_never_claimed_and_is_logged_once(string stored)
    {
        // Capture has to begin before the fixture is built, because its constructor already runs
        // frames with the panel open. The further Step then shows that reading the same bad value
        // again adds no second warning.
        using var log = Log.Capture();
        var f = new DailyRewardFixture(before: s => s.SetString("lastclaimtime", stored));
        f.Step();
        Assert.True(f.Model.ClaimButton.interactable);
        Assert.Single(log.Find(LogLevel.Warn, "lastclaimtime"));

        Assert.Equal(3, f.Claim());
        // The successful claim overwrites the bad text with a readable moment.
        Assert.Equal(DailyReward.Encode(DailyRewardFixture.Start), f.Store.GetString("lastclaimtime"));
    }

    [Fact]
    public void A_last_claim_in_the_future_counts_as_made_now_so_the_wait_is_never_longer_than_a_day()
    {
        var future = DailyRewardFixture.Start + TimeSpan.FromDays(30);
        using var log = Log.Capture();
        var f = new DailyRewardFixture(before: s => s.SetString("lastclaimtime", DailyReward.Encode(future)));
        Assert.False(f.Model.ClaimButton.interactable);
        // The stored moment itself is rewritten to the current time, so the wait is counted from
        // Start and ends a day and a tick later, not after the 30 days.
        Assert.Equal(DailyReward.Encode(DailyRewardFixture.Start), f.Store.GetString("lastclaimtime"));
        Assert.Single(log.Find(LogLevel.Warn, "set back"));

        f.Wait(Day + Moment);
        Assert.Equal(3, f.Claim());
    }

    [Fact]
    public void The_claim_moment_reads_back_as_the_same_local_date_and_time()
    {
        // In zones that follow Central European Time this local time occurs twice, as the clocks
        // go back that night. The 4567 added ticks are less than a millisecond, so an encoding
        // that kept only milliseconds would fail.
        var moment = new DateTime(2026, 10, 25, 2, 30, 15, 123, DateTimeKind.Local).AddTicks(4567);
        Assert.True(DailyReward.TryDecode(DailyReward.Encode(moment), out var back));
        Assert.Equal(moment, back);
        Assert.Equal(moment.Ticks, back.Ticks);
    }

    [Fact]
    public void Without_internet_the_ready_panel_offers_neither_claim_and_the_video_does_nothing()
    {
        var f = new DailyRewardFixture(online: false);
        // Scripted videos remove the wait for a loaded video, which leaves the missing network as
        // the reason the video button is disabled.
        var videos = f.UseScriptedVideos();
        Assert.False(f.Model.Countdown.visible);
        Assert.False(f.Model.ClaimButton.interactable);
        Assert.False(f.Model.VideoButton.interactable);
        Assert.Equal("No Internet!", f.Model.VideoText.text);
        Assert.False(f.Model.Shiny.activeSelf);

        // Calling the timer directly goes round the disabled button and shows that the request
        // itself also stops without a network.
        f.Model.Timer.WaitRewardButton();
        f.Step();
        Assert.Equal(0, videos.VideosShown);
        Assert.Equal(9, f.Eggs);

        f.Network.IsReachable = true;
        f.Step();
        Assert.Equal("Video", f.Model.VideoText.text);
        Assert.True(f.Model.VideoButton.interactable);
    }

    [Fact]
    public void Until_a_video_has_loaded_the_video_button_waits_and_says_so()
    {
        // UseScriptedVideos is not called here, because it clears the readiness check this test
        // depends on.
        var f = new DailyRewardFixture();
        Assert.True(f.Model.ClaimButton.interactable);
        Assert.False(f.Model.VideoButton.interactable);
        Assert.Equal(VideoButtons.LoadingText, f.Model.VideoText.text);

        FlowFixture.RunUntil(f.Arena, () => f.Arena.Ads.IsVideoReady, 600, "the first video to load");
        f.Step();
        Assert.True(f.Model.VideoButton.interactable);
        Assert.Equal("Video", f.Model.VideoText.text);
    }

    [Fact]
    public void An_earned_video_makes_the_claim_once_and_the_panel_steps_aside_for_a_second()
    {
        var f = new DailyRewardFixture();
        f.UseScriptedVideos();
        // Click reports whether the button took the tap. The panel hides at once, the claim pays 9
        // + 3 = 12, and 1.1 seconds is just long enough for the panel to return.
        Assert.True(f.Model.VideoButton.Click());
        Assert.False(f.Model.Panel.activeSelf);
        f.Step();
        Assert.Equal(12, f.Eggs);
        Assert.Equal(1, f.RewardNum);
        f.Arena.RunSeconds(1.1);
        Assert.True(f.Model.Panel.activeSelf);
        Assert.False(f.Model.ClaimButton.interactable);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_claims_nothing()
    {
        var f = new DailyRewardFixture();
        var videos = f.UseScriptedVideos();
        // The video is still shown, but it never reports the reward, so the claim callback does
        // not run and the day's claim stays open.
        videos.WatchToEnd = false;
        f.Model.VideoButton.Click();
        f.Arena.RunSeconds(1.1);
        Assert.Equal(1, videos.VideosShown);
        Assert.Equal(9, f.Eggs);
        Assert.Equal(0, f.RewardNum);
        Assert.True(f.Model.ClaimButton.interactable);
    }

    [Fact]
    public void A_video_earned_after_the_claim_button_was_tapped_pays_nothing_more()
    {
        var f = new DailyRewardFixture();
        var videos = f.UseScriptedVideos();
        // This replaces the request set up by UseScriptedVideos but keeps its cleared readiness
        // check. The tap pays 3 first, so when the video's claim arrives no day has passed since
        // the last one and it is refused.
        f.Reward.askRewardedVideo = claim =>
        {
            // The player taps the claim button while the video plays.
            f.Model.ClaimButton.Click();
            var video = videos.CreateVideo("daily");
            video.UserEarnedReward += claim;
            video.Load();
            f.Arena.RunFrames(1);
            video.Show();
        };
        f.Model.VideoButton.Click();
        f.Step();
        Assert.Equal(12, f.Eggs);
        Assert.Equal(1, f.RewardNum);
    }

    /// <summary>
    /// The counts lie above and below the ladder. The pop-up still appears with 0 eggs, and the
    /// marks are held to their range: all seven for 8 and 12, none for -2.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-2)]
    [InlineData(12)]
    public void A_count_outside_the_ladder_pays_nothing_and_does_not_break_the_day_marks(int stored)
    {
        var f = new DailyRewardFixture(before: s => s.SetInt("rewardNum", stored));
        Assert.Equal(0, f.Claim());
        Assert.Equal("You got 0 Eggs!", f.Arena.Ui.PopUp.Text.text);
        Assert.Equal(stored > 0 ? 7 : 0, f.Model.ClaimedMarks.Count(m => m.activeSelf));
    }

    [Fact]
    public void The_main_menu_button_says_when_a_claim_is_waiting()
    {
        var f = new DailyRewardFixture();
        var button = f.Arena.Ui.MainMenu.DailyRewardButton;
        Assert.Equal("Daily Reward!", button.label);
        f.Claim();
        f.Arena.RunSeconds(1.1);
        Assert.Equal("Daily Reward", button.label);
        // Advance alone moves the clock without running frames; the RunSeconds that follows gives
        // the menu label its time to refresh.
        f.Clock.Advance(Day + Moment);
        f.Arena.RunSeconds(1.1);
        Assert.Equal("Daily Reward!", button.label);
    }
}
