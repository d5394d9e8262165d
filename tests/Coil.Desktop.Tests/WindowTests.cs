using System.Diagnostics;
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>
/// Boots the real game under a private Xvfb and drives it with X input.
/// Reported as skipped, with the reason, where Xvfb or xdotool is missing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(20);

    private static DesktopHarness Boot()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        return DesktopHarness.StartXvfb();
    }

    [SkippableFact]
    public void Window_opens_and_shows_the_arena_floor_and_rim()
    {
        using var harness = Boot();
        harness.StartGame();
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            // The first frames may not have reached the screen yet; a loaded machine draws late.
            var shot = CaptureWhen(harness, window, LooksLikeTheArena);
            shot.SavePng(Artifacts.PathFor("window-xwd.png"));

            Assert.Equal((CoilGame.DefaultWidth, CoilGame.DefaultHeight), (shot.Width, shot.Height));
            AssertLooksLikeTheArena(shot);
        }
        finally
        {
            Artifacts.SaveLog(nameof(Window_opens_and_shows_the_arena_floor_and_rim), harness);
        }
    }

    [SkippableFact]
    public void Own_screenshot_is_written_and_the_game_then_quits_cleanly()
    {
        using var harness = Boot();
        var file = Artifacts.PathFor("window-own-screenshot.png");
        File.Delete(file);
        harness.StartGame("--screenshot", file, "--after-seconds", "1");
        try
        {
            Assert.Equal(0, harness.WaitForExit(TimeSpan.FromSeconds(40)));
            var shot = RgbaImage.LoadPng(file);

            Assert.Equal((CoilGame.DefaultWidth, CoilGame.DefaultHeight), (shot.Width, shot.Height));
            AssertLooksLikeTheArena(shot);
            // The title label in the top-left corner proves the shipped font loads and draws.
            var label = shot.CountWhere((20, 14, 180, 40), (r, g, b) => r > 150 && g > 150 && b > 150);
            Assert.True(label > 150, $"Only {label} light pixels where the 'Coil Arena' label should be");
        }
        finally
        {
            Artifacts.SaveLog(nameof(Own_screenshot_is_written_and_the_game_then_quits_cleanly), harness);
        }
    }

    [SkippableFact]
    public void Window_is_titled_Coil_Arena_and_closing_it_exits_with_code_0()
    {
        using var harness = Boot();
        harness.StartGame();
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            Assert.Equal("Coil Arena", harness.WindowName(window));
            // Escape is kept for the pause menu: it must not end the game.
            harness.KeyPress(window, "Escape");
            Thread.Sleep(300);
            Assert.False(harness.Game.HasExited, "Escape closed the game");

            harness.RequestClose(window);

            Assert.Equal(0, harness.WaitForExit(ExitTimeout));
        }
        finally
        {
            Artifacts.SaveLog(nameof(Window_is_titled_Coil_Arena_and_closing_it_exits_with_code_0), harness);
        }
    }

    // Without a window manager Xvfb cannot make a window fullscreen, so this checks what the
    // game does with the real key presses: it switches to a display-sized back buffer and back.
    [SkippableTheory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void Fullscreen_key_toggles_fullscreen_and_back(string key)
    {
        using var harness = Boot();
        harness.StartGame();
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var step = TimeSpan.FromSeconds(10);

            harness.KeyPress(window, key);
            Assert.True(harness.WaitForLog($"Fullscreen {DesktopHarness.ScreenWidth}x{DesktopHarness.ScreenHeight}", step), harness.LogText);

            harness.KeyPress(window, key);
            Assert.True(harness.WaitForLog($"Windowed {CoilGame.DefaultWidth}x{CoilGame.DefaultHeight}", step), harness.LogText);

            Thread.Sleep(300);
            Assert.False(harness.Game.HasExited, "The game ended while switching modes");
            var geometry = harness.WindowGeometry(window);
            Assert.Equal((CoilGame.DefaultWidth, CoilGame.DefaultHeight), (geometry.Width, geometry.Height));
        }
        finally
        {
            Artifacts.SaveLog($"fullscreen-{key}", harness);
        }
    }

    [SkippableFact]
    public void Resized_window_draws_at_its_new_size()
    {
        using var harness = Boot();
        harness.StartGame();
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            harness.Resize(window, 960, 540);
            harness.WaitForGeometry(window, g => g.Width == 960 && g.Height == 540, TimeSpan.FromSeconds(10));
            // The idle camera sits 30 world units inside the rim with 60 units of half-height,
            // so the rim crosses a quarter of the height right of centre at any window size.
            // A back buffer stuck at 1280x720 would put it elsewhere.
            var expected = 960 / 2 + 540 / 4;
            bool RimInPlace(RgbaImage s) => Math.Abs(s.BrightestColumn(200, 140) - expected) <= 25;
            var shot = CaptureWhen(harness, window, s => s.Width == 960 && s.Height == 540 && RimInPlace(s) && LooksLikeTheArena(s));
            shot.SavePng(Artifacts.PathFor("window-resized.png"));

            Assert.Equal((960, 540), (shot.Width, shot.Height));
            Assert.InRange(shot.BrightestColumn(200, 140), expected - 25, expected + 25);
            AssertLooksLikeTheArena(shot);
        }
        finally
        {
            Artifacts.SaveLog(nameof(Resized_window_draws_at_its_new_size), harness);
        }
    }

    /// <summary>Captures the window until <paramref name="ready"/> holds or ten seconds pass; returns the last capture for the assertions.</summary>
    private static RgbaImage CaptureWhen(DesktopHarness harness, ulong window, Func<RgbaImage, bool> ready)
    {
        var clock = Stopwatch.StartNew();
        var shot = harness.CaptureWindow(window);
        while (!ready(shot) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(250);
            shot = harness.CaptureWindow(window);
        }

        return shot;
    }

    private static bool LooksLikeTheArena(RgbaImage shot)
    {
        try
        {
            AssertLooksLikeTheArena(shot);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    /// <summary>Not blank: a patterned floor, a bright rim, and near-black beyond the rim on the right (+X).</summary>
    private static void AssertLooksLikeTheArena(RgbaImage shot)
    {
        var colors = shot.DistinctColors();
        Assert.True(colors > 40, $"Only {colors} distinct colours: the frame looks blank");

        var bright = shot.BrightPixels();
        Assert.True(bright > 8 * shot.Height, $"Only {bright} bright pixels: the rim is missing");

        var floor = shot.MeanBrightness(shot.Width / 8, shot.Height / 4, shot.Width / 4, shot.Height / 2);
        var outside = shot.MeanBrightness(shot.Width * 7 / 8, shot.Height / 4, shot.Width / 10, shot.Height / 2);
        Assert.InRange(floor, 8, 60);
        Assert.True(outside < floor, $"Beyond the rim ({outside:0.0}) should be darker than the floor ({floor:0.0})");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Xvfb windows";
}
