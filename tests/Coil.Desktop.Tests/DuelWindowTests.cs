/*
 * Plays one duel from the menu to its end, checking the game's UI trace and the pixels on screen
 * side by side. The trace says when a stage has been reached, and a capture then shows that the
 * stage was really drawn. The stages must be awaited in order, because each wait relies on the
 * state left by the one before. Colour predicates count matching pixels inside boxes placed
 * relative to the window's size.
 */
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>A duel in the real window: the Duel button clicked with the mouse, the searching
/// overlay, the countdown and the timer seen on screen, and the duel played to its end.</summary>
[Collection(WindowCollection.Name)]
public sealed class DuelWindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void A_click_on_Duel_searches_counts_down_runs_the_timer_and_ends_in_a_win_or_a_game_over()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        var tracePath = Path.Combine(harness.DataDir, "ui.jsonl");
        harness.StartGame("--seed", "6", "--trace-ui", tracePath);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var trace = new MenuDriver(harness, window, tracePath);
            trace.WaitFor(t => t.State == "IN_MENU" && t.Panels.Contains("mainMenu"), "the main menu", WindowTimeout);
            // A first run puts the consent panel and the tutorial in front of the menu, so both
            // have to be closed before Duel can be clicked.
            trace.Click("gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"), "the consent panel to close");
            trace.Click("tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"), "the tutorial to close");

            trace.Click("mainMenu.duel", t => t.State == "IN_DUEL" && t.Panels.Contains("searchUI"), "the searching overlay");
            var searching = harness.CaptureWindow(window);
            searching.SavePng(Artifacts.PathFor("duel-searching.png"));
            // The size of this first capture places the boxes for all later ones, so the window
            // must keep its size during the test.
            var (w, h) = (searching.Width, searching.Height);
            Assert.True(searching.CountWhere(Centre(w, h, 560, 200), Bright) > 300, "no text on the searching overlay");

            trace.WaitFor(t => t.Countdown is not null, "the countdown");
            // The digit may not be drawn yet when the trace reports it, hence the wait on pixels.
            // The picture is saved before the assertion, so a failure leaves it behind for
            // inspection.
            var countdown = harness.CaptureWhen(window, shot => shot.CountWhere(Centre(w, h, 320, 320), Yellow) > 1500);
            countdown.SavePng(Artifacts.PathFor("duel-countdown.png"));
            Assert.True(countdown.CountWhere(Centre(w, h, 320, 320), Yellow) > 1500, "no countdown digit in the middle of the window");

            var running = trace.WaitFor(t => t.DuelSeconds is not null && t.Countdown is null, "the duel's timer");
            // Up to two seconds may pass between the countdown's end and the trace line that is
            // read.
            Assert.InRange(running.DuelSeconds!.Value, 28, 30);
            // Lines without a countdown are dropped by OfType and repeated values by Distinct, so
            // this checks both the values and their order.
            Assert.Equal([3, 2, 1], trace.Lines().Select(t => t.Countdown).OfType<int>().Distinct());
            // The box is 132 pixels wide and centred: in a window 1280 wide it spans 574 to 706.
            var timerBox = (w / 2 - 66, 14, 132, 78);
            var timer = harness.CaptureWhen(window, shot => shot.CountWhere(timerBox, Bright) > 150);
            timer.SavePng(Artifacts.PathFor("duel-timer.png"));
            Assert.True(timer.CountWhere(timerBox, Bright) > 150, "no seconds at the top of the window");

            // Nobody steers: the duel ends by a death or when the thirty seconds run out. A first
            // run's first death asks for a rating before the game-over panel.
            var end = trace.WaitFor(t => t.Panels.Contains("gameOverMenu") || t.Panels.Contains("gameFinishDuelUI") || t.Panels.Contains("rateMenu"),
                "the win screen, the rating window or the game-over panel", TimeSpan.FromSeconds(45));
            // The rating window hides which ending follows, so it is declined and the end state is
            // read again from the line that Click returns.
            if (end.Panels.Contains("rateMenu"))
            {
                Assert.Null(end.DuelSeconds);
                end = trace.Click("rateMenu.decline", t => t.Panels.Contains("gameOverMenu"), "the game-over panel after the rating window");
            }

            Assert.Equal("IN_DUEL", end.State);
            Assert.False(end.Running);
            var over = harness.CaptureWindow(window);
            over.SavePng(Artifacts.PathFor("duel-end.png"));
            Assert.True(over.BrightPixels(160) > 2000, "the end of the duel shows nothing");
            // The panel decides which log message is expected, so the log and the screen must
            // agree on the result.
            Assert.True(harness.WaitForLog(end.Panels.Contains("gameFinishDuelUI") ? "Duel won" : "Duel lost", TimeSpan.FromSeconds(5)), harness.LogText);
        }
        finally
        {
            Artifacts.SaveLog(nameof(A_click_on_Duel_searches_counts_down_runs_the_timer_and_ends_in_a_win_or_a_game_over), harness);
            // A run that failed early may have no trace, and a copy that throws here would hide
            // the test's own exception.
            if (File.Exists(tracePath))
            {
                File.Copy(tracePath, Artifacts.PathFor("duel-trace.jsonl"), overwrite: true);
            }
        }
    }

    /// <summary>
    /// In a 1280 by 720 window a 560 by 200 box starts at (360, 260).
    /// </summary>
    private static (int X, int Y, int W, int H) Centre(int width, int height, int w, int h) => ((width - w) / 2, (height - h) / 2, w, h);

    /// <summary>
    /// The darkest channel must pass 200, so only near-white counts and the yellow digits do not.
    /// </summary>
    private static bool Bright(byte r, byte g, byte b) => Math.Min(r, Math.Min(g, b)) > 200;

    private static bool Yellow(byte r, byte g, byte b) => r > 200 && g > 160 && b < 140;
}
