/*
 * Checks when a screenshot and the end of a run fall due, with times given in seconds and queries
 * made in frames, 60 to the second. A pending screenshot holds back the quit until MarkCaptured is
 * called.
 */
using Coil.Desktop.Capture;

namespace Coil.Desktop.Tests;

public sealed class CaptureScheduleTests
{
    [Fact]
    public void Without_options_nothing_is_captured_and_the_game_never_quits_by_itself()
    {
        var schedule = new CaptureSchedule(null, 0, null);

        Assert.False(schedule.IsCaptureDue(0));
        Assert.False(schedule.IsCaptureDue(1_000_000));
        Assert.False(schedule.IsQuitDue(1_000_000));
    }

    [Fact]
    public void Screenshot_is_due_once_from_its_frame_on_and_the_run_ends_after_it()
    {
        var schedule = new CaptureSchedule("a.png", 2, null);

        // 2 s x 60 = frame 120.
        Assert.Equal(120, schedule.CaptureFrame);
        Assert.False(schedule.IsCaptureDue(119));
        // A slow machine may skip drawing frame 120; the next drawn frame takes the shot.
        Assert.True(schedule.IsCaptureDue(122));
        Assert.False(schedule.IsQuitDue(122));

        schedule.MarkCaptured();

        Assert.False(schedule.IsCaptureDue(123));
        // Frame 122 was refused before MarkCaptured, so it is the capture and not a later frame
        // that allows the quit.
        Assert.True(schedule.IsQuitDue(122));
    }

    [Fact]
    public void Explicit_quit_time_waits_for_the_screenshot_and_then_for_its_own_frame()
    {
        var schedule = new CaptureSchedule("a.png", 1, 3);
        schedule.MarkCaptured();

        Assert.False(schedule.IsQuitDue(179));
        Assert.True(schedule.IsQuitDue(180));

        // Both times fall on frame 180, yet the quit waits because the shot is still outstanding.
        var notYetCaptured = new CaptureSchedule("a.png", 3, 3);
        Assert.False(notYetCaptured.IsQuitDue(180));
    }

    [Fact]
    public void Quit_time_alone_ends_the_run_on_its_frame()
    {
        var schedule = new CaptureSchedule(null, 0, 0.5);

        Assert.False(schedule.IsQuitDue(29));
        Assert.True(schedule.IsQuitDue(30));
    }
}
