using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>
/// A desktop player's first minutes in the real window: one panel at a time
/// on the first run, clicks and key taps of no length, the name typed before
/// Play, keys that steer without typing, Esc that pauses at once, the pointer
/// steering the head, the rating declined for good, a whole game by keyboard
/// alone, and Quit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopPlayTests
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(20);

    private static DesktopHarness Boot()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        return DesktopHarness.StartXvfb();
    }

    [SkippableFact]
    public void First_run_by_taps_and_keys_then_a_declined_rating_stays_declined_after_a_restart()
    {
        using var harness = Boot();
        var ui = Path.Combine(harness.DataDir, "ui.jsonl");
        var player = Path.Combine(harness.DataDir, "player.txt");
        harness.StartGame("--seed", "8", "--trace-ui", ui, "--trace-player", player);
        try
        {
            var window = harness.WaitForWindow(TimeSpan.FromSeconds(30));

            // One panel at a time: the consent alone, then the tutorial alone, then the menu.
            var consent = Traces.WaitForUi(ui, "the consent panel", t => t.Draws("gdprMenu.accept"), Step);
            Assert.All(consent.Buttons, b => Assert.StartsWith("gdprMenu.", b.Name));
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("first-run-consent.png"));
            var (x, y) = consent.Button("gdprMenu.accept").Centre;
            harness.Focus(window);
            harness.Click(window, x, y);
            var tutorial = Traces.WaitForUi(ui, "the tutorial after a zero-length click on Accept", t => t.Draws("tutorialMenu.close"), Step);
            Assert.All(tutorial.Buttons, b => Assert.StartsWith("tutorial", b.Name));
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("first-run-tutorial.png"));
            harness.KeyTap("Return");
            Traces.WaitForUi(ui, "the main menu, Play focused", t => t.Draws("mainMenu.play") && t.Focus == "mainMenu.play", Step);

            // Up to the name field, type, Enter plays: the snake wears the name.
            harness.KeyTap("Up");
            Traces.WaitForUi(ui, "the name field holding the keys", t => t.Typing == "mainMenu.name", Step);
            harness.Type("Ana");
            harness.KeyTap("Return");
            Traces.WaitForUi(ui, "a game with no widget holding the keys", t => t.Player && t.State == "IN_GAME" && t.Typing is null, Step);
            Assert.Equal("Ana", Traces.NextPlayerLine(player, 0, 1, Step).Name);

            // The first Esc pauses; Home from the pause ends the first game, and the rating window asks.
            harness.KeyTap("Escape");
            var paused = Traces.WaitForUi(ui, "the pause panel after one Esc", t => t.Paused, Step);
            Assert.Equal("pauseMenu.resume", paused.Focus);
            harness.KeyTap("Down");
            harness.KeyTap("Down");
            Traces.WaitForUi(ui, "Home focused", t => t.Focus == "pauseMenu.home", Step);
            harness.KeyTap("Return");
            Traces.WaitForUi(ui, "the rating window", t => t.Draws("rateMenu.decline"), Step);
            harness.KeyTap("Escape");
            var menu = Traces.WaitForUi(ui, "the main menu after Not now", t => t.Draws("mainMenu.quit") && !t.Panels.Contains("rateMenu"), Step);

            // Quit, by a zero-length click.
            (x, y) = menu.Button("mainMenu.quit").Centre;
            harness.Click(window, x, y);
            Assert.Equal(0, harness.WaitForExit(Step));
        }
        finally
        {
            Artifacts.SaveLog(nameof(First_run_by_taps_and_keys_then_a_declined_rating_stays_declined_after_a_restart) + "-1", harness);
        }

        // The next launch: no consent, no tutorial, and a death goes straight to the game-over panel.
        File.Delete(ui);
        File.Delete(player);
        harness.StartGame("--seed", "8", "--debug-keys", "--trace-ui", ui, "--trace-player", player);
        try
        {
            var window = harness.WaitForWindow(TimeSpan.FromSeconds(30));
            Traces.WaitForUi(ui, "the main menu", t => t.Draws("mainMenu.play"), Step);
            harness.Focus(window);
            harness.KeyTap("Return");
            Traces.WaitForUi(ui, "a game", t => t.Player && t.State == "IN_GAME", Step);

            // W A S D steer and type nothing: the snake keeps the name typed in the first run.
            var right = SteerUntil(harness, ui, player, "a heading east while D is held", p => Traces.AngleBetween(p.Heading, 90) < 25,
                () => harness.KeyDown("d"), () => harness.KeyUp("d"));
            Assert.Equal("Ana", right.Name);

            // The pointer steers with no button held: above the head (the window's middle) is north.
            SteerUntil(harness, ui, player, "a heading north with the pointer above the head", p => Traces.AngleBetween(p.Heading, 0) < 25,
                () =>
                {
                    harness.MouseMove(window, 640, 360);
                    harness.MouseMove(window, 640, 120);
                },
                () => harness.MouseMove(window, 640, 360));

            // Boost toward the middle of the field, where the snakes crowd, until the head runs into one.
            var start = Traces.NextPlayerLine(player, Traces.PlayerLines(player), 1, Step);
            var keys = new[] { start.X > 0 ? "Left" : "Right", start.Z > 0 ? "Down" : "Up", "space" };
            foreach (var k in keys)
            {
                harness.KeyDown(k);
            }

            UiTraceLine over;
            try
            {
                Func<UiTraceLine, bool> dead = t => !t.Player && !t.Panels.Contains("loadingUI") && (t.Draws("gameOverMenu.home") || t.Panels.Contains("rateMenu"));
                // Where the field's snakes move is a matter of timing, so a crash is not certain:
                // after a while F9 (--debug-keys) ends the life, and the panel is the same.
                if (Traces.TryWaitForUi(ui, dead, TimeSpan.FromSeconds(30)) is { } crashed)
                {
                    over = crashed;
                }
                else
                {
                    harness.KeyPress(window, "F9");
                    over = Traces.WaitForUi(ui, "a death by F9", dead, Step);
                }
            }
            finally
            {
                foreach (var k in keys)
                {
                    harness.KeyUp(k);
                }
            }

            Assert.DoesNotContain("rateMenu", over.Panels);
            Assert.DoesNotContain("gdprMenu", Traces.ReadUi(ui).SelectMany(t => t.Panels));
            Assert.DoesNotContain("tutorialMenu", Traces.ReadUi(ui).SelectMany(t => t.Panels));
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("keyboard-gameover.png"));

            // Back to the menu with the keyboard alone: Esc on the game-over panel is Home.
            harness.KeyTap("Escape");
            Traces.WaitForUi(ui, "the main menu after Home", t => t.Draws("mainMenu.play") && t.State == "IN_MENU", Step);
        }
        finally
        {
            Artifacts.SaveLog(nameof(First_run_by_taps_and_keys_then_a_declined_rating_stays_declined_after_a_restart) + "-2", harness);
        }
    }

    /// <summary>
    /// Steers with <paramref name="hold"/> until the player trace shows <paramref name="reached"/>. A young
    /// snake can run into another before it turns; then the game-over panel's Play Again (Enter) gives a new
    /// one and the steering is tried again.
    /// </summary>
    private static PlayerLine SteerUntil(DesktopHarness harness, string ui, string player, string what, Func<PlayerLine, bool> reached, Action hold, Action release)
    {
        for (var attempt = 1; ; attempt++)
        {
            var seen = Traces.PlayerLines(player);
            hold();
            try
            {
                return Traces.WaitForPlayer(player, what, seen, reached, TimeSpan.FromSeconds(5));
            }
            catch (Xunit.Sdk.XunitException) when (attempt < 3 && !Traces.ReadUi(ui)[^1].Player)
            {
                Traces.WaitForUi(ui, "the game-over panel after an early death", t => t.Draws("gameOverMenu.playAgain"), Step);
                harness.KeyTap("Return");
                Traces.WaitForUi(ui, "a new snake", t => t.Player && t.State == "IN_GAME", Step);
            }
            finally
            {
                release();
            }
        }
    }
}
