using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>The play HUD in the real window: the minimap in its corner, hidden by M and brought back
/// from the settings; the "+N" and the kill's glow; the view zoomed by the wheel and the keys, not
/// while a menu is up, and back to its usual size in the next game.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudWindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The follow's size and one notch's ratio, as the game sets them.</summary>
    private const double FollowSize = 60;
    private const double Notch = 1.1487;

    [SkippableFact]
    public void The_minimap_shows_in_play_hides_on_M_comes_back_from_the_settings_and_the_wheel_zooms_until_the_next_game()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        var tracePath = Path.Combine(harness.DataDir, "ui.jsonl");
        harness.StartGame("--seed", "5", "--autoplay", "--debug-keys", "--trace-ui", tracePath);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var trace = new MenuDriver(harness, window, tracePath);
            var play = trace.WaitFor(t => t.Running && t.Player && t.Minimap is not null, "play with the minimap drawn", WindowTimeout);

            // Bottom right, clear of the leaderboard (top right) and the score (bottom left).
            var map = play.Minimap!;
            Assert.InRange(map.X, play.Width / 2, play.Width - map.W);
            Assert.InRange(map.Y, play.Height / 2, play.Height - map.H);
            var area = (map.X, map.Y, map.W, map.H);
            var shown = harness.CaptureWhen(window, s => s.CountWhere(area, Rim) > 150 && s.CountWhere(area, White) > 8);
            shown.SavePng(Artifacts.PathFor("minimap-play.png"));
            Assert.True(shown.CountWhere(area, Rim) > 150, "no field edge on the minimap");
            Assert.True(shown.CountWhere(area, White) > 8, "no player's arrow on the minimap");

            // Points eaten rise as "+25" above the head, in the middle of the window; a kill lights the edges.
            var aboveHead = (play.Width / 2 - 60, play.Height / 2 - 110, 120, 90);
            harness.KeyPress(window, "F8");
            var gain = harness.CaptureWhen(window, s => s.CountWhere(aboveHead, Gold) > 40);
            gain.SavePng(Artifacts.PathFor("feedback-gain.png"));
            Assert.True(gain.CountWhere(aboveHead, Gold) > 40, "no +N above the head");
            var topEdge = (play.Width / 4, 0, play.Width / 2, 12);
            // The glow is brief: look as fast as the screen can be read while the key goes down.
            harness.Focus(window);
            harness.KeyDown("F7");
            var kill = harness.CaptureWindow(window);
            for (var i = 0; i < 20 && kill.CountWhere(topEdge, Warm) <= topEdge.Item3 * 4; i++)
            {
                kill = harness.CaptureWindow(window);
            }

            harness.KeyUp("F7");
            kill.SavePng(Artifacts.PathFor("feedback-kill.png"));
            Assert.True(kill.CountWhere(topEdge, Warm) > topEdge.Item3 * 4, "no glow along the top edge after a kill");

            trace.PressKey("m", t => t.Minimap is null, "the minimap hidden by M");
            var hidden = harness.CaptureWindow(window);
            hidden.SavePng(Artifacts.PathFor("minimap-hidden.png"));
            Assert.True(hidden.CountWhere(area, Rim) < 20, "the minimap is still drawn after M");

            // Three notches of the wheel away from the field zoom out; + and - (the keypad's, then the main one) step back and out.
            harness.Click(window, play.Width / 2, play.Height / 4, button: 5);
            harness.Click(window, play.Width / 2, play.Height / 4, button: 5);
            harness.Click(window, play.Width / 2, play.Height / 4, button: 5);
            // An arrow key takes the steering back from the pointer, so the autopilot keeps the snake alive.
            harness.KeyPress(window, "Up");
            var zoomed = trace.WaitFor(t => Math.Abs(t.Zoom - Math.Pow(Notch, 3)) < 0.01, "the zoom after three notches of the wheel");
            trace.PressKey("KP_Add", t => Math.Abs(t.Zoom - Math.Pow(Notch, 2)) < 0.01, "one notch in from the keypad's +");
            trace.PressKey("minus", t => Math.Abs(t.Zoom - Math.Pow(Notch, 3)) < 0.01, "one notch out from -");
            var settled = trace.WaitFor(t => Math.Abs(t.ViewSize - FollowSize * Math.Pow(Notch, 3)) < 0.5, "the view eased out to its zoomed size");
            Assert.True(settled.Player, "the snake died while zooming");
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("zoom-out.png"));

            // In the pause panel the wheel is the menu's; the settings bring the minimap back.
            trace.PressKey("Escape", t => t.Paused && t.Draws("pauseMenu.settings"), "the pause panel");
            harness.Click(window, play.Width / 2, play.Height / 2, button: 5);
            harness.Click(window, play.Width / 2, play.Height / 2, button: 4);
            harness.Click(window, play.Width / 2, play.Height / 2, button: 4);
            trace.Click("pauseMenu.settings", t => t.Draws("settingsMenu.controlsTab"), "the settings");
            trace.Click("settingsMenu.controlsTab", t => t.Draws("settingsMenu.minimap"), "the controls tab");
            trace.ClickLogged("settingsMenu.minimap");
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("settings-controls.png"));
            trace.PressKey("Escape", t => !t.Panels.Contains("settingsMenu"), "the settings closed");
            var resumed = trace.PressKey("Escape", t => !t.Paused && t.Minimap is not null, "play again with the minimap");
            Assert.Equal(Math.Pow(Notch, 3), resumed.Zoom, 2);

            // A new game starts at the follow's size.
            harness.KeyPress(window, "F9");
            trace.WaitFor(t => !t.Player, "the end of the player's life");
            var next = trace.WaitFor(t => t.Running && t.Player, "the next game, started by the autoplay", TimeSpan.FromSeconds(30));
            Assert.Equal(1, next.Zoom);
            trace.WaitFor(t => t.Player && Math.Abs(t.ViewSize - FollowSize) < 0.01, "the next game at the follow's size");
        }
        finally
        {
            Artifacts.SaveLog(nameof(The_minimap_shows_in_play_hides_on_M_comes_back_from_the_settings_and_the_wheel_zooms_until_the_next_game), harness);
            if (File.Exists(tracePath))
            {
                File.Copy(tracePath, Artifacts.PathFor("hud-trace.jsonl"), overwrite: true);
            }
        }
    }

    /// <summary>The field's edge on the map: a warm red.</summary>
    private static bool Rim(byte r, byte g, byte b) => r > 150 && g > 60 && g < 150 && b < 130 && r > g + 50;

    private static bool White(byte r, byte g, byte b) => Math.Min(r, Math.Min(g, b)) > 225;

    /// <summary>The "+N": a light gold.</summary>
    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 190 && b < 160;

    private static bool Warm(byte r, byte g, byte b) => r > 90 && r > b + 50 && g > b + 20;
}
