using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>The death explained in the real window: a scripted run into another snake puts the
/// player's death in the kill feed under the pause button, and the game-over panel then names the
/// same killer.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeathScreenWindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private const string CutYouOff = " cut you off";

    [SkippableFact]
    public void A_scripted_run_into_a_snake_shows_in_the_kill_feed_and_the_death_screen_names_the_killer()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        var tracePath = Path.Combine(harness.DataDir, "ui.jsonl");
        // Each life heads for the nearest other body after two seconds.
        harness.StartGame("--seed", "3", "--autoplay", "--autoplay-life", "2", "--trace-ui", tracePath);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var trace = new MenuDriver(harness, window, tracePath);

            var dying = trace.WaitFor(t => t.KillFeed?.Any(l => l.EndsWith(CutYouOff, StringComparison.Ordinal)) == true,
                "the player's death in the kill feed", TimeSpan.FromSeconds(40));
            var line = dying.KillFeed!.Last(l => l.EndsWith(CutYouOff, StringComparison.Ordinal));
            var killer = line[..^CutYouOff.Length];
            // The player's death is a red band under the pause button.
            var feedBox = (20, 118, 420, 30);
            var feed = harness.CaptureWhen(window, shot => shot.CountWhere(feedBox, RedBand) > 400, TimeSpan.FromSeconds(3));
            feed.SavePng(Artifacts.PathFor("kill-feed-in-play.png"));
            Assert.True(feed.CountWhere(feedBox, RedBand) > 400, "no red kill-feed band under the pause button");
            Assert.True(feed.CountWhere(feedBox, Bright) > 40, "no words on the kill-feed band");

            // A first run asks for a rating before the game-over panel; the autoplay declines it.
            var over = trace.WaitFor(t => t.Draws("gameOverMenu.playAgain"), "the game-over panel", TimeSpan.FromSeconds(30));
            Assert.Equal("Cut off by " + killer, over.Death);
            var screen = harness.CaptureWindow(window);
            screen.SavePng(Artifacts.PathFor("death-screen.png"));
            Assert.True(screen.BrightPixels(160) > 2000, "the death screen shows nothing");
        }
        finally
        {
            Artifacts.SaveLog(nameof(A_scripted_run_into_a_snake_shows_in_the_kill_feed_and_the_death_screen_names_the_killer), harness);
        }
    }

    private static bool RedBand(byte r, byte g, byte b) => r > 70 && r > 2 * g && r > 2 * b;

    private static bool Bright(byte r, byte g, byte b) => Math.Min(r, Math.Min(g, b)) > 180;
}
