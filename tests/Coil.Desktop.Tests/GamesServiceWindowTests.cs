/*
 * Walks one game process through its achievements, leaderboard, skins and game-over screens, and
 * checks that they draw something and that both share buttons write a PNG. Each step depends on
 * the screen the previous one left open, so the order matters. MenuDriver finds buttons in the UI
 * trace the game writes, clicks them through the harness, and returns once a later trace line
 * meets the given condition. Screens are judged from X captures, shared pictures from the files on
 * disk.
 */
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>The games service's screens and sharing in the real window, clicked with real X input.</summary>
[Collection(WindowCollection.Name)]
public sealed class GamesServiceWindowTests
{
    [SkippableFact]
    public void The_main_menu_opens_the_achievements_and_the_leaderboard_and_both_Share_buttons_save_a_picture()
    {
        // Missing tools or libX11 make this a skipped test with the reason shown, not a failure.
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        var trace = Path.Combine(harness.DataDir, "ui.jsonl");
        // Lies inside DataDir, so it holds no earlier pictures and goes away when the harness is
        // disposed; what should outlast the run is copied to Artifacts.
        var pictures = Path.Combine(harness.DataDir, "Pictures", "shared");
        harness.StartGame(new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures }, "--seed", "3", "--debug-keys", "--trace-ui", trace);
        try
        {
            var window = harness.WaitForWindow(TimeSpan.FromSeconds(30));
            var ui = new MenuDriver(harness, window, trace);
            ui.WaitFor(t => t.State == "IN_MENU" && t.Panels.Contains("gdprMenu"), "the first run's consent", TimeSpan.FromSeconds(30));
            ui.Click("gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"), "closing the consent");
            ui.Click("tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"), "closing the tutorial");

            ui.Click("mainMenu.achievements", t => t.Panels.Contains("achievementsMenu"), "the achievements screen");
            var achievements = harness.CaptureWindow(window);
            achievements.SavePng(Artifacts.PathFor("achievements.png"));
            AssertNotBlank(achievements);
            ui.Click("achievementsMenu.close", t => !t.Panels.Contains("achievementsMenu"), "closing the achievements");

            ui.Click("mainMenu.leaderboard", t => t.Panels.Contains("leaderboardMenu"), "the leaderboard screen");
            var leaderboard = harness.CaptureWindow(window);
            leaderboard.SavePng(Artifacts.PathFor("leaderboard.png"));
            AssertNotBlank(leaderboard);
            ui.Click("leaderboardMenu.close", t => !t.Panels.Contains("leaderboardMenu"), "closing the leaderboard");

            // The skins screen shares without a game first.
            ui.Click("mainMenu.skins", t => t.Buttons.Any(b => b.Name == "skinsMenu.share"), "the skins screen");
            ui.Click("skinsMenu.share", t => t.Panels.Contains("popUp"), "the share's pop-up");
            // Exactly one match is required, so a share that wrote nothing or wrote twice fails
            // here.
            var file = Assert.Single(Directory.GetFiles(pictures, "coil-arena-*.png"));
            var shared = RgbaImage.LoadPng(file);
            Assert.True(shared.Width >= 640 && shared.Height >= 360, $"{shared.Width}x{shared.Height}");
            AssertNotBlank(shared);
            // The log is polled for up to five seconds, as the line may land after the pop-up
            // shows.
            Assert.True(harness.WaitForLog("Shared picture saved to " + file, TimeSpan.FromSeconds(5)), harness.LogText);
            File.Copy(file, Artifacts.PathFor("shared.png"), overwrite: true);
            ui.Click("popUp.close", t => !t.Panels.Contains("popUp"), "closing the pop-up");
            // The skins screen is recognised by its share button, so leaving it means that button
            // is gone and mainMenu is listed.
            ui.Click("skinsMenu.close", t => t.Panels.Contains("mainMenu") && !t.Buttons.Any(b => b.Name == "skinsMenu.share"), "leaving the skins screen");

            // The game-over panel's Share: F9 (--debug-keys) ends the life at once.
            ui.Click("mainMenu.play", t => t.Player && t.State == "IN_GAME", "the arcade game");
            harness.KeyPress(window, "F9");
            ui.WaitFor(t => t.Panels.Contains("rateMenu"), "the first death's rating window");
            ui.Click("rateMenu.decline", t => t.Panels.Contains("gameOverMenu") && !t.Panels.Contains("rateMenu"), "the game-over panel");
            ui.Click("gameOverMenu.share", t => t.Panels.Contains("popUp"), "the game-over share's pop-up");
            // Leaving out the first file means the second share must create a new name;
            // overwriting the first would leave no match.
            var second = Assert.Single(Directory.GetFiles(pictures, "coil-arena-*.png"), f => f != file);
            AssertNotBlank(RgbaImage.LoadPng(second));
        }
        finally
        {
            // Runs on success and failure alike, and before the harness is disposed, which deletes
            // the log along with DataDir.
            Artifacts.SaveLog(nameof(The_main_menu_opens_the_achievements_and_the_leaderboard_and_both_Share_buttons_save_a_picture), harness);
        }
    }

    /// <summary>A real picture: many distinct bright and dark pixels, not one flat colour.</summary>
    private static void AssertNotBlank(RgbaImage shot)
    {
        var bright = shot.BrightPixels(160);
        // Dark means the largest channel is under 60: (59, 10, 0) counts, (0, 0, 60) does not.
        var dark = shot.CountWhere(null, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 60);
        // The limits are absolute pixel counts, not shares of the area: at 640x360, 20000 is about
        // 9% of the 230400 pixels.
        Assert.True(bright > 2000 && dark > 20000 && shot.DistinctColors() > 50, $"bright {bright}, dark {dark}: the picture looks blank");
    }
}
