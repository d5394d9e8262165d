/*
 * Runs the real game on a virtual X display and works its accessibility settings with mouse clicks
 * and key presses. Boot supplies the harness, which starts the game with a UI trace in its data
 * folder, and MenuDriver then waits on traced states, so each step begins only when the one before
 * has shown its result. The contrast test judges by pixels in two captures, the scale test by the
 * button rectangles in the trace. Steps depend on their order: a panel has to be open before its
 * buttons are clicked, and an upper panel closed before the one beneath is used.
 */
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>The accessibility tab in the real window: high contrast outlines the snakes in play, and at
/// 200 % every card still fits a 1280x720 and a 960x540 window.</summary>
[Collection(WindowCollection.Name)]
public sealed class AccessibilityWindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Skip.If throws when a prerequisite is missing, so no display is started then. The callers
    /// carry SkippableFact for this reason: a plain Fact would report that exception as a failure.
    /// The caller owns the returned harness and disposes it.
    /// </summary>
    private static DesktopHarness Boot()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        return DesktopHarness.StartXvfb();
    }

    /// <summary>Pure black near the centre, where the followed snake is: the floor, its lines and the
    /// shadows are never darker than a few steps above black, the high-contrast outline is black.</summary>
    private static int OutlinePixelsAtCentre(RgbaImage shot) =>
        shot.CountWhere((shot.Width / 2 - 150, shot.Height / 2 - 150, 300, 300), (r, g, b) => Math.Max(r, Math.Max(g, b)) <= 1);

    [SkippableFact]
    public void High_contrast_turned_on_in_a_paused_game_outlines_the_snakes_when_play_resumes()
    {
        using var harness = Boot();
        var trace = Path.Combine(harness.DataDir, "ui.jsonl");
        harness.StartGame("--seed", "3", "--autoplay", "--trace-ui", trace);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var menu = new MenuDriver(harness, window, trace);
            menu.WaitFor(t => t.Player && t.State == "IN_GAME", "the autoplayed game", TimeSpan.FromSeconds(30));
            // The baseline needs a frame with the game drawn on it: an empty black frame would
            // count as outline pixels and spoil the comparison.
            var before = harness.CaptureWhen(window, s => s.BrightPixels() > 500);
            before.SavePng(Artifacts.PathFor("access-contrast-off.png"));

            menu.PressKey("Escape", t => t.Paused && t.Draws("pauseMenu.settings"), "the pause panel");
            menu.Click("pauseMenu.settings", t => t.Panels.Contains("settingsMenu"), "the settings over the pause");
            menu.Click("settingsMenu.accessTab", t => t.Draws("settingsMenu.highContrast"), "the accessibility tab");
            // ClickLogged is given no trace condition to wait for, so the effect of this click is
            // proved only by the pixels captured after play resumes.
            menu.ClickLogged("settingsMenu.highContrast");
            menu.Click("settingsMenu.close", t => !t.Panels.Contains("settingsMenu"), "the settings to close");
            menu.Click("pauseMenu.resume", t => t.Running && !t.Panels.Contains("pauseMenu"), "the game to resume");

            // The square holds 300 x 300 = 90,000 pixels, so the 400 asked for are under half a
            // percent of it. The wide gap to the limit of 50 for the earlier shot leaves room for
            // stray dark pixels.
            var after = harness.CaptureWhen(window, s => OutlinePixelsAtCentre(s) > 400);
            after.SavePng(Artifacts.PathFor("access-contrast-on.png"));
            Assert.True(OutlinePixelsAtCentre(before) < 50, $"{OutlinePixelsAtCentre(before)} black pixels before");
            Assert.True(OutlinePixelsAtCentre(after) > 400, $"{OutlinePixelsAtCentre(after)} black pixels with high contrast");
        }
        finally
        {
            // Runs on success and failure alike, and before the harness is disposed, since its
            // using scope ends after this block.
            Artifacts.SaveLog(nameof(High_contrast_turned_on_in_a_paused_game_outlines_the_snakes_when_play_resumes), harness);
        }
    }

    [SkippableFact]
    public void At_200_percent_the_settings_the_game_and_the_pause_fit_a_1280x720_and_a_960x540_window()
    {
        using var harness = Boot();
        var trace = Path.Combine(harness.DataDir, "ui.jsonl");
        // Without --autoplay the game stays at the main menu, where the consent panel and the
        // tutorial have to be closed before the settings can be reached.
        harness.StartGame("--seed", "3", "--trace-ui", trace);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var menu = new MenuDriver(harness, window, trace);
            menu.WaitFor(t => t.Panels.Contains("mainMenu"), "the main menu");
            menu.Click("gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"), "the consent panel to close");
            menu.Click("tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"), "the tutorial to close");
            var (_, _, width, height) = harness.WindowGeometry(window);
            Assert.Equal((1280, 720), (width, height));

            menu.Click("mainMenu.settings", t => t.Panels.Contains("settingsMenu"), "the settings");
            menu.Click("settingsMenu.accessTab", t => t.Draws("settingsMenu.scaleUp"), "the accessibility tab");
            for (int i = 0; i < 4; i++)
            {
                menu.ClickLogged("settingsMenu.scaleUp");
            }

            // The log line confirms that the four clicks arrived at 200 % and that the menus were
            // rebuilt; measuring sooner could check buttons laid out at a smaller scale.
            Assert.True(harness.WaitForLog("Menus built at scale 2.00", TimeSpan.FromSeconds(10)), harness.LogText);
            var settings = AssertFits(menu, "settingsMenu", 1280, 720);
            // Nothing larger to offer at 200 %: the button is greyed.
            Assert.False(settings.Button("settingsMenu.scaleUp").Enabled);
            // The pause only lets the picture settle for the saved screenshot; the checks above
            // rest on the trace and the log.
            Thread.Sleep(300);
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("access-settings-200-1280x720.png"));

            menu.Click("settingsMenu.close", t => !t.Panels.Contains("settingsMenu"), "the settings to close");
            menu.Click("mainMenu.play", t => t.Player && t.State == "IN_GAME", "a game");
            var play = harness.CaptureWhen(window, s => s.BrightPixels() > 2000);
            play.SavePng(Artifacts.PathFor("access-play-200-1280x720.png"));

            harness.Resize(window, 960, 540);
            harness.WaitForGeometry(window, g => g.Width == 960 && g.Height == 540, TimeSpan.FromSeconds(10));
            // The window's new geometry alone does not show that drawing has followed it, so the
            // test also waits for the back buffer before it opens the pause panel.
            Assert.True(harness.WaitForLog("Back buffer 960x540", TimeSpan.FromSeconds(10)), harness.LogText);
            menu.PressKey("Escape", t => t.Paused && t.Draws("pauseMenu.settings"), "the pause panel");
            AssertFits(menu, "pauseMenu", 960, 540);
            menu.Click("pauseMenu.settings", t => t.Panels.Contains("settingsMenu"), "the settings over the pause");
            AssertFits(menu, "settingsMenu", 960, 540);
            Thread.Sleep(300);
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("access-settings-200-960x540.png"));
        }
        finally
        {
            Artifacts.SaveLog(nameof(At_200_percent_the_settings_the_game_and_the_pause_fit_a_1280x720_and_a_960x540_window), harness);
        }
    }

    /// <summary>Waits for <paramref name="panel"/> on top and checks that each of its drawn buttons lies wholly in the window
    /// (a tab's hidden buttons are traced with no size).</summary>
    private static UiTraceLine AssertFits(MenuDriver menu, string panel, int width, int height)
    {
        // Matching the traced size keeps a line from before a resize from being measured, and
        // asking for at least one button with a width keeps the check below from passing on an
        // empty list.
        var line = menu.WaitFor(
            t => t.Panels.Contains(panel) && t.Width == width && t.Height == height && t.Buttons.Any(b => b.W > 0),
            $"{panel} with its buttons");
        // Covers the drawn buttons of the whole trace line, whichever panel they belong to. In a
        // 960 wide window a button at X 900 with width 80 ends at 980 and is listed, while one
        // ending exactly at 960 passes.
        var outside = line.Buttons.Where(b => b.W > 0).Where(b => b.X < 0 || b.Y < 0 || b.X + b.W > width || b.Y + b.H > height).ToList();
        Assert.True(outside.Count == 0, $"cut off in {width}x{height}: " + string.Join(", ", outside));
        return line;
    }
}
