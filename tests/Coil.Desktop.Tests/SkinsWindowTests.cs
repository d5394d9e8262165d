using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>The skins screen in the real window: a choice made with the mouse is worn in the next
/// game and is still there after a restart.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkinsWindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    // Palette entries 0 and 8, as the window draws them.
    private static readonly (int R, int G, int B) Coral = (255, 99, 88);
    private static readonly (int R, int G, int B) Cobalt = (60, 90, 235);

    [SkippableFact]
    public void Two_colours_and_a_mask_picked_on_the_skins_screen_are_worn_in_play_and_survive_a_restart()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        try
        {
            var trace = Path.Combine(harness.DataDir, "ui-1.jsonl");
            harness.StartGame("--seed", "4", "--trace-ui", trace);
            var window = harness.WaitForWindow(WindowTimeout);
            var menu = new MenuDriver(harness, window, trace);
            menu.WaitFor(t => t.Panels.Contains("mainMenu"), "the main menu");
            menu.Click("gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"), "the consent panel to close");
            menu.Click("tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"), "the tutorial to close");

            menu.Click("mainMenu.skins", t => t.Panels.Contains("skinsMenu"), "the skins screen");
            // The fresh pick is the default colour: take it off, then pick two.
            menu.ClickLogged("skinsMenu.color6.remove");
            menu.ClickLogged("skinsMenu.color0");
            menu.ClickLogged("skinsMenu.color8");
            menu.ClickLogged("skinsMenu.tabCHARACTERS");
            menu.ClickLogged("skinsMenu.mask.robot");
            Thread.Sleep(500);
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("skins-screen.png"));
            menu.Click("skinsMenu.close", t => !t.Panels.Contains("skinsMenu"), "the skins screen to close");
            Assert.True(harness.WaitForLog("Skins closed: Coral, Cobalt; mask robot", TimeSpan.FromSeconds(10)), harness.LogText);

            AssertWornInPlay(harness, window, menu, "skins-in-play.png");

            harness.RequestClose(window);
            Assert.Equal(0, harness.WaitForExit(TimeSpan.FromSeconds(20)));

            var trace2 = Path.Combine(harness.DataDir, "ui-2.jsonl");
            harness.StartGame("--seed", "4", "--trace-ui", trace2);
            window = harness.WaitForWindow(WindowTimeout);
            menu = new MenuDriver(harness, window, trace2);
            // One panel is drawn at a time: the menu, or the tutorial over it while the first run lasts.
            var back = menu.WaitFor(t => t.Buttons.Any(b => b.Name is "mainMenu.play" or "tutorialMenu.close"), "the main menu or the tutorial after the restart");
            if (back.Panels.Contains("tutorialMenu"))
            {
                menu.Click("tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"), "the tutorial to close");
            }

            Assert.True(harness.WaitForLog("Appearance at start: Coral, Cobalt; mask robot", TimeSpan.FromSeconds(10), count: 1), harness.LogText);
            AssertWornInPlay(harness, window, menu, "skins-after-restart.png");
        }
        finally
        {
            Artifacts.SaveLog(nameof(Two_colours_and_a_mask_picked_on_the_skins_screen_are_worn_in_play_and_survive_a_restart), harness);
        }
    }

    /// <summary>Starts a game and finds both colours around the player's head, which the camera keeps in the middle.</summary>
    private static void AssertWornInPlay(DesktopHarness harness, ulong window, MenuDriver menu, string shotName)
    {
        menu.Click("mainMenu.play", t => t.Player && t.State == "IN_GAME", "the player's snake in play");
        // The snake needs a moment to unroll from its spawn point: wait until both colours show.
        var shot = harness.CaptureWhen(window, s => Worn(s).Coral > 150 && Worn(s).Cobalt > 150);
        shot.SavePng(Artifacts.PathFor(shotName));
        var (coral, cobalt) = Worn(shot);
        Assert.True(coral > 150 && cobalt > 150, $"around the head: {coral} coral and {cobalt} cobalt pixels (see {shotName})");
    }

    /// <summary>Coral and cobalt pixels around the player's head, which the camera keeps in the middle.</summary>
    private static (int Coral, int Cobalt) Worn(RgbaImage shot)
    {
        var middle = (shot.Width / 2 - 200, shot.Height / 2 - 200, 400, 400);
        return (shot.CountWhere(middle, (r, g, b) => Near((r, g, b), Coral)), shot.CountWhere(middle, (r, g, b) => Near((r, g, b), Cobalt)));
    }

    private static bool Near((byte R, byte G, byte B) pixel, (int R, int G, int B) colour) =>
        Math.Abs(pixel.R - colour.R) < 40 && Math.Abs(pixel.G - colour.G) < 40 && Math.Abs(pixel.B - colour.B) < 40;
}
