/*
 * Plays the game in its own process on a virtual X display and follows it through the trace file
 * it writes. Each test boots a harness, starts the game with a seed and a trace path, waits for
 * the window, and then acts with clicks or keys. Progress is judged by waiting for a trace line
 * that meets a condition, and screenshots add a rough check that something was drawn. The harness
 * must be up before the game starts, and the window must exist before a driver or a capture can
 * use it. Logs are saved in finally blocks, so a failed run leaves them too.
 */
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>
/// The menus in the real window, driven by real X clicks at the button
/// rectangles the game writes with --trace-ui.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuFlowTests
{
    /// <summary>
    /// Also the limit for several waits on panels and on the save warning, not just for the window
    /// to appear.
    /// </summary>
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Skip.If throws when a prerequisite is missing, so Xvfb is not started then. The tests need
    /// SkippableFact for that exception to count as a skip and not as a failure. The caller owns
    /// the harness and disposes it.
    /// </summary>
    private static DesktopHarness Boot()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        return DesktopHarness.StartXvfb();
    }

    [SkippableFact]
    public void Boots_into_the_menu_over_a_live_arena_and_a_click_on_Play_puts_the_snake_on_screen()
    {
        using var harness = Boot();
        var trace = Path.Combine(harness.DataDir, "ui.jsonl");
        harness.StartGame("--seed", "3", "--trace-ui", trace);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var ui = new MenuDriver(harness, window, trace);
            // The wait hands back the trace line that matched, so the asserts after it judge that
            // same moment and not a later one.
            var menu = ui.WaitFor(t => t.State == "IN_MENU" && t.Panels.Contains("mainMenu"), "the main menu", WindowTimeout);
            // The arena runs behind the menu without a player's snake, which makes Player turning
            // true a usable sign that Play worked.
            Assert.False(menu.Player);

            // A first run asks for consent and shows the tutorial over the menu: answer both with the mouse.
            ui.Click("gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"), "the consent panel to close");
            // Both panels lie over the main menu, so they have to be gone before Play is clicked.
            ui.Click("tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"), "the tutorial to close");
            var menuShot = harness.CaptureWhen(window, NotBlank);
            // Saved before the assert, so that a picture judged blank can still be looked at.
            menuShot.SavePng(Artifacts.PathFor("menu-flow-menu.png"));
            AssertNotBlank(menuShot);

            var game = ui.Click("mainMenu.play", t => t.Player && t.State == "IN_GAME", "the player's snake in play");
            Assert.Contains("gameplayMenu", game.Panels);
            Assert.DoesNotContain("mainMenu", game.Panels);
            var gameShot = harness.CaptureWhen(window, NotBlank);
            gameShot.SavePng(Artifacts.PathFor("menu-flow-game.png"));
            AssertNotBlank(gameShot);

            // Esc pauses a running game and shows the pause panel; Esc again resumes it.
            var paused = ui.PressKey("Escape", t => t.Paused, "the pause panel");
            Assert.Contains("pauseMenu", paused.Panels);
            // Both conditions must hold in one line: a cleared pause flag with the panel still
            // listed does not count as resumed.
            var resumed = ui.PressKey("Escape", t => !t.Paused && !t.Panels.Contains("pauseMenu"), "the game resumed");
            Assert.True(resumed.Running);
        }
        finally
        {
            Artifacts.SaveLog(nameof(Boots_into_the_menu_over_a_live_arena_and_a_click_on_Play_puts_the_snake_on_screen), harness);
            CopyTrace(trace, "menu-flow-trace.jsonl");
        }
    }

    [SkippableFact]
    public void Autoplay_reaches_the_game_over_panel_and_Play_again_starts_a_new_game()
    {
        using var harness = Boot();
        var trace = Path.Combine(harness.DataDir, "ui.jsonl");
        harness.StartGame("--seed", "8", "--autoplay", "--trace-ui", trace);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            // The keys are held only once the autopilot has a snake in play, since there is
            // nothing to steer before that.
            Traces.WaitForUi(trace, "the autopilot's game", t => t.Player && t.State == "IN_GAME", TimeSpan.FromSeconds(30));
            // The autopilot survives for minutes; held keys override it and run the snake into the rim.
            harness.Focus(window);
            harness.KeyDown("Left");
            harness.KeyDown("space");
            UiTraceLine over;
            try
            {
                // A line that still lists loadingUI beside the game-over panel is passed over. The
                // long limit leaves the snake time to reach the rim.
                over = Traces.WaitForUi(trace, "the game-over panel", t => t.Panels.Contains("gameOverMenu") && !t.Panels.Contains("loadingUI"), TimeSpan.FromSeconds(150));
            }
            finally
            {
                // Released whether the wait succeeded or threw. Keys left down would go on
                // overriding the autopilot in the next game.
                harness.KeyUp("space");
                harness.KeyUp("Left");
            }

            Assert.False(over.Player);
            var overShot = harness.CaptureWindow(window);
            overShot.SavePng(Artifacts.PathFor("menu-flow-gameover.png"));
            AssertNotBlank(overShot);

            // The test sends no click here: the autopilot has to press Play again itself, and the
            // log line proves that it did. The whole log serves as the failure message.
            Assert.True(harness.WaitForLog("Play again pressed", TimeSpan.FromSeconds(30)), harness.LogText);
            var again = Traces.WaitForUi(trace, "a new game", t => t.Player && t.State == "IN_GAME" && !t.Panels.Contains("gameOverMenu"), TimeSpan.FromSeconds(30));
            Assert.Contains("gameplayMenu", again.Panels);
        }
        finally
        {
            Artifacts.SaveLog(nameof(Autoplay_reaches_the_game_over_panel_and_Play_again_starts_a_new_game), harness);
            CopyTrace(trace, "autoplay-flow-trace.jsonl");
        }
    }

    [SkippableFact]
    public void A_warning_stays_over_the_menus_while_saves_fail_and_goes_when_one_lands()
    {
        using var harness = Boot();
        var trace = Path.Combine(harness.DataDir, "ui.jsonl");
        var preferences = Path.Combine(harness.DataDir, "preferences.json");
        harness.StartGame("--seed", "3", "--trace-ui", trace);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var ui = new MenuDriver(harness, window, trace);
            // The starting point: no warning before any save has been made to fail. Without it the
            // later wait could pass on a warning that was there from the start.
            Assert.False(ui.WaitFor(t => t.Panels.Contains("gdprMenu"), "the consent panel", WindowTimeout).SaveWarning);

            // A folder where the file goes: every save's final rename fails, as on a broken disk.
            File.Delete(preferences);
            // Creates two levels, so preferences.json becomes a folder that is not empty, and a
            // file cannot be renamed over it.
            Directory.CreateDirectory(Path.Combine(preferences, "in-the-way"));
            // Answering the consent question is a change to save; the warning stays over the next panel.
            ui.Click("gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"), "the consent panel to close");
            ui.WaitFor(t => t.SaveWarning && t.Panels.Contains("tutorialMenu"), "the save warning over the tutorial", WindowTimeout);
            // The trace tells the game's state, not what the window shows, so the capture comes a
            // little later. The picture is kept for people to look at; nothing is asserted on it.
            Thread.Sleep(500);
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("save-warning.png"));

            Directory.Delete(preferences, recursive: true);
            // No input is sent after the folder is removed, so the game has to retry the save by
            // itself. The file and the log line then show that the save landed and that the
            // warning was not merely hidden.
            ui.WaitFor(t => !t.SaveWarning, "the save warning to go", WindowTimeout);
            Assert.True(File.Exists(preferences));
            Assert.Contains("preferences saved again", harness.LogText, StringComparison.Ordinal);
        }
        finally
        {
            Artifacts.SaveLog(nameof(A_warning_stays_over_the_menus_while_saves_fail_and_goes_when_one_lands), harness);
        }
    }

    /// <summary>A real picture: many distinct bright and dark pixels, not one flat colour.</summary>
    private static void AssertNotBlank(RgbaImage shot)
    {
        var (bright, dark) = Contrast(shot);
        Assert.True(NotBlank(shot), $"bright {bright}, dark {dark}: the window looks blank");
    }

    /// <summary>
    /// Both counts are needed: an all-white window has no dark pixels and an all-black one has no
    /// bright pixels, so either flat picture fails.
    /// </summary>
    private static bool NotBlank(RgbaImage shot)
    {
        var (bright, dark) = Contrast(shot);
        return bright > 2000 && dark > 20000;
    }

    /// <summary>
    /// A pixel is dark when its strongest channel is below 60: (59, 59, 59) counts, but (0, 0, 60)
    /// does not.
    /// </summary>
    private static (int Bright, int Dark) Contrast(RgbaImage shot) =>
        (shot.BrightPixels(160), shot.CountWhere(null, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 60));

    /// <summary>
    /// Runs in finally blocks, perhaps before the game has written a trace. The existence check
    /// keeps a missing file from throwing there and hiding the test's real failure.
    /// </summary>
    private static void CopyTrace(string trace, string name)
    {
        if (File.Exists(trace))
        {
            File.Copy(trace, Artifacts.PathFor(name), overwrite: true);
        }
    }
}
