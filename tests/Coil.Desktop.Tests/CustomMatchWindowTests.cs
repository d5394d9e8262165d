/*
 * Plays one custom match from start to finish in the real window: the panel is set up, the match
 * started, the snake killed, and the game sent back to the main menu and closed. The UI trace
 * tells when each panel is ready, the log shows which settings the match used, and the preferences
 * file, read after the exit, shows what was stored. The steps form one chain, so a later one
 * cannot succeed unless those before it did.
 */
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>The custom-match panel in the real window: set with the mouse and the keyboard, its match
/// fills the field to its count and counts for no statistics.</summary>
[Collection(WindowCollection.Name)]
public sealed class CustomMatchWindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void A_match_set_on_the_custom_panel_plays_with_its_snakes_food_and_seed_and_leaves_the_statistics_alone()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        try
        {
            var trace = Path.Combine(harness.DataDir, "ui.jsonl");
            // --debug-keys goes with the F9 press further down, which the test uses to bring about
            // the death.
            harness.StartGame("--seed", "5", "--debug-keys", "--trace-ui", trace);
            var window = harness.WaitForWindow(WindowTimeout);
            var menu = new MenuDriver(harness, window, trace);
            menu.WaitFor(t => t.Panels.Contains("mainMenu"), "the main menu");
            menu.Click("gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"), "the consent panel to close");
            menu.Click("tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"), "the tutorial to close");

            menu.Click("mainMenu.custom", t => t.Panels.Contains("customMenu") && t.Buttons.Any(b => b.Name == "customMenu.start"), "the custom-match panel");
            // Four steps down have to leave the 9 snakes that the log line reports, so the number
            // of clicks is tied to the count the panel opens with.
            for (int i = 0; i < 4; i++)
            {
                menu.ClickLogged("customMenu.bots-10");
            }

            // One click each has to lead to small sizes and 1 point food, so these also depend on
            // the choices the panel opens with.
            menu.ClickLogged("customMenu.sizesNext");
            menu.ClickLogged("customMenu.foodToggle");

            // The keyboard: Up from Start reaches the seed field, which takes the digits; Enter starts.
            menu.PressKey("Up", t => t.Typing == "customMenu.seed", "the seed field holding the keys");
            harness.Type("4242");
            // Gives the typed digits time to reach the field before the screenshot and before
            // Return starts the match with that seed.
            Thread.Sleep(400);
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("custom-match-panel.png"));
            harness.KeyPress(window, "Return");

            Assert.True(harness.WaitForLog("Custom match: 9 AI snakes, small sizes, food 1 point, seed 4242", TimeSpan.FromSeconds(10)), harness.LogText);
            menu.WaitFor(t => t.Player && t.State == "IN_GAME" && !t.Panels.Contains("customMenu"), "the custom match in play");
            // The line above reports the settings asked for; this one reports the snakes laid on
            // the field, and is given longer to appear.
            Assert.True(harness.WaitForLog("Field laid: 9 AI snakes", TimeSpan.FromSeconds(30)), harness.LogText);
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("custom-match-play.png"));

            harness.KeyPress(window, "F9");
            menu.WaitFor(t => t.Panels.Contains("rateMenu"), "the first death's rating window");
            // The rating window has to be declined first, because the home button belongs to the
            // game-over panel.
            menu.Click("rateMenu.decline", t => t.Panels.Contains("gameOverMenu") && !t.Panels.Contains("rateMenu"), "the game-over panel");
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("custom-match-gameover.png"));
            menu.Click("gameOverMenu.home", t => t.Panels.Contains("mainMenu") && t.State == "IN_MENU", "the main menu");
            Assert.True(harness.WaitForLog("Custom match over: the standard arena is back", TimeSpan.FromSeconds(10)), harness.LogText);

            harness.RequestClose(window);
            // The exit is awaited before the preferences are read, so anything written while
            // closing is already in the file.
            Assert.Equal(0, harness.WaitForExit(TimeSpan.FromSeconds(20)));
            // The life's score and time went to no statistic; the panel's choices were kept.
            var prefs = File.ReadAllText(Path.Combine(harness.DataDir, "preferences.json"));
            // No standard match was played in this run, so a best score or time found here would
            // point to the custom match.
            Assert.DoesNotContain("KEY_BEST_SCORE", prefs, StringComparison.Ordinal);
            Assert.DoesNotContain("KEY_BEST_SURVIVAL_TIME", prefs, StringComparison.Ordinal);
            Assert.Contains("CUSTOM_MATCH_SEED", prefs, StringComparison.Ordinal);
            Assert.Contains("4242", prefs, StringComparison.Ordinal);
        }
        finally
        {
            Artifacts.SaveLog(nameof(A_match_set_on_the_custom_panel_plays_with_its_snakes_food_and_seed_and_leaves_the_statistics_alone), harness);
        }
    }
}
