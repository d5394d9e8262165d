using System.Diagnostics;
using System.Globalization;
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

    // The title label in the top-left corner; food and snakes are looked for outside it.
    private static readonly (int X, int Y, int W, int H) LabelArea = (20, 14, 180, 40);

    private static DesktopHarness Boot()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        return DesktopHarness.StartXvfb();
    }

    [SkippableFact]
    public void Window_opens_over_a_live_arena_with_food()
    {
        using var harness = Boot();
        harness.StartGame("--seed", "3");
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            // The first frames may not have reached the screen yet; a loaded machine draws late.
            var shot = CaptureWhen(harness, window, LooksLikeALiveArena);
            shot.SavePng(Artifacts.PathFor("window-xwd.png"));

            Assert.Equal((CoilGame.DefaultWidth, CoilGame.DefaultHeight), (shot.Width, shot.Height));
            AssertLooksLikeALiveArena(shot);
        }
        finally
        {
            Artifacts.SaveLog(nameof(Window_opens_over_a_live_arena_with_food), harness);
        }
    }

    [SkippableFact]
    public void Own_screenshot_is_written_and_the_game_then_quits_cleanly()
    {
        using var harness = Boot();
        var file = Artifacts.PathFor("window-own-screenshot.png");
        File.Delete(file);
        harness.StartGame("--seed", "3", "--screenshot", file, "--after-seconds", "1");
        try
        {
            Assert.Equal(0, harness.WaitForExit(TimeSpan.FromSeconds(40)));
            var shot = RgbaImage.LoadPng(file);

            Assert.Equal((CoilGame.DefaultWidth, CoilGame.DefaultHeight), (shot.Width, shot.Height));
            AssertLooksLikeALiveArena(shot);
            // The title label proves the shipped font loads and draws.
            var label = shot.CountWhere(LabelArea, (r, g, b) => r > 150 && g > 150 && b > 150);
            Assert.True(label > 150, $"Only {label} light pixels where the 'Coil Arena' label should be");
        }
        finally
        {
            Artifacts.SaveLog(nameof(Own_screenshot_is_written_and_the_game_then_quits_cleanly), harness);
        }
    }

    [SkippableFact]
    public void With_autoplay_a_snake_is_on_screen_and_moves()
    {
        using var harness = Boot();
        harness.StartGame("--seed", "4", "--autoplay");
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            Assert.True(harness.WaitForLog("Autoplay starts an arcade game", TimeSpan.FromSeconds(20)), harness.LogText);
            // The camera follows the player's head, so the snake sits in the middle of the window.
            var first = CaptureWhen(harness, window, s => SnakePixelsAtCentre(s) > 1500);
            Thread.Sleep(1000);
            var second = CaptureWhen(harness, window, s => SnakePixelsAtCentre(s) > 1500);
            first.SavePng(Artifacts.PathFor("autoplay-1.png"));
            second.SavePng(Artifacts.PathFor("autoplay-2.png"));

            Assert.True(SnakePixelsAtCentre(first) > 1500, $"{SnakePixelsAtCentre(first)} snake pixels at the centre");
            Assert.True(SnakePixelsAtCentre(second) > 1500, $"{SnakePixelsAtCentre(second)} snake pixels at the centre");
            // Around the head the field (pattern, food, the body) slides by as the snake moves.
            var around = (first.Width / 2 - 300, first.Height / 2 - 200, 600, 400);
            var change = first.MeanDifference(second, around);
            Assert.True(change > 1.0, $"The view around the snake barely changed ({change:0.00}) in a second");
        }
        finally
        {
            Artifacts.SaveLog(nameof(With_autoplay_a_snake_is_on_screen_and_moves), harness);
        }
    }

    [SkippableFact]
    public void Holding_an_arrow_key_turns_the_players_snake_that_way()
    {
        using var harness = Boot();
        var trace = Path.Combine(harness.DataDir, "trace.txt");
        harness.StartGame("--seed", "6", "--play", "--trace-player", trace);
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            Assert.True(WaitForTrace(trace, lines => lines.Count(IsAlive) >= 2, TimeSpan.FromSeconds(30)), File.Exists(trace) ? File.ReadAllText(trace) : "no trace");

            var left = HeadingAfterHolding(harness, window, trace, "Left");
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("turned-left.png"));
            var up = HeadingAfterHolding(harness, window, trace, "Up");

            // Headings run clockwise from screen-up (+Z): Left is 270, Up is 0.
            Assert.True(AngleBetween(left, 270) < 25, $"heading {left:0.0} after holding Left\n{File.ReadAllText(trace)}");
            Assert.True(AngleBetween(up, 0) < 25, $"heading {up:0.0} after holding Up\n{File.ReadAllText(trace)}");
        }
        finally
        {
            Artifacts.SaveLog(nameof(Holding_an_arrow_key_turns_the_players_snake_that_way), harness);
            if (File.Exists(trace))
            {
                File.Copy(trace, Artifacts.PathFor("turn-trace.txt"), overwrite: true);
            }
        }
    }

    [SkippableFact]
    public void F3_shows_the_frame_time_overlay()
    {
        using var harness = Boot();
        harness.StartGame("--seed", "3");
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            var panel = (12, 120, 420, 300);
            var before = CaptureWhen(harness, window, LooksLikeALiveArena);
            harness.KeyPress(window, "F3");
            var after = CaptureWhen(harness, window, s => Letters(s, panel) > Letters(before, panel) + 40);
            after.SavePng(Artifacts.PathFor("overlay.png"));

            Assert.True(Letters(after, panel) > Letters(before, panel) + 40, $"{Letters(before, panel)} letters before F3, {Letters(after, panel)} after");
        }
        finally
        {
            Artifacts.SaveLog(nameof(F3_shows_the_frame_time_overlay), harness);
        }

        static int Letters(RgbaImage shot, (int, int, int, int) region) =>
            shot.CountBlobs(region, (r, g, b) => r > 150 && g > 170 && b > 190, minPixels: 4);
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
            Assert.Contains("Frame stats", harness.LogText, StringComparison.Ordinal);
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

            // A press while the new window is still settling can be dropped too: give it once more.
            var fullscreen = $"Fullscreen {DesktopHarness.ScreenWidth}x{DesktopHarness.ScreenHeight}";
            harness.KeyPress(window, key);
            if (!harness.WaitForLog(fullscreen, step))
            {
                harness.KeyPress(window, key);
                Assert.True(harness.WaitForLog(fullscreen, step), harness.LogText);
            }

            // Right after the switch the game rebuilds its back buffer and menus and the window is
            // remapped; a press in that moment can miss the window, so a press that changed nothing
            // within the wait is given once more.
            var windowed = $"Windowed {CoilGame.DefaultWidth}x{CoilGame.DefaultHeight}";
            harness.KeyPress(window, key);
            if (!harness.WaitForLog(windowed, step))
            {
                harness.KeyPress(window, key);
                Assert.True(harness.WaitForLog(windowed, step), harness.LogText);
            }

            Thread.Sleep(300);
            Assert.False(harness.Game.HasExited, "The game ended while switching modes");
            var geometry = harness.WindowGeometry(window);
            Assert.Equal((CoilGame.DefaultWidth, CoilGame.DefaultHeight), (geometry.Width, geometry.Height));
            // Alt+Return must not also start a game (plain Return does, until the menus exist).
            Assert.DoesNotContain("started from the keyboard", harness.LogText, StringComparison.Ordinal);
        }
        finally
        {
            Artifacts.SaveLog($"fullscreen-{key}", harness);
        }
    }

    [SkippableFact]
    public void Resized_window_draws_at_its_new_size_with_the_camera_on_the_player()
    {
        using var harness = Boot();
        harness.StartGame("--seed", "4", "--autoplay");
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            Assert.True(harness.WaitForLog("Autoplay starts an arcade game", TimeSpan.FromSeconds(20)), harness.LogText);
            harness.Resize(window, 960, 540);
            harness.WaitForGeometry(window, g => g.Width == 960 && g.Height == 540, TimeSpan.FromSeconds(10));
            Assert.True(harness.WaitForLog("Back buffer 960x540", TimeSpan.FromSeconds(10)), harness.LogText);

            // A camera still sized for 1280x720 would draw the followed head off the new centre.
            var shot = CaptureWhen(harness, window, s => s.Width == 960 && s.Height == 540 && SnakePixelsAtCentre(s) > 1500);
            shot.SavePng(Artifacts.PathFor("window-resized.png"));

            Assert.Equal((960, 540), (shot.Width, shot.Height));
            Assert.True(SnakePixelsAtCentre(shot) > 1500, $"{SnakePixelsAtCentre(shot)} snake pixels at the centre of the resized window");
        }
        finally
        {
            Artifacts.SaveLog(nameof(Resized_window_draws_at_its_new_size_with_the_camera_on_the_player), harness);
        }
    }

    [SkippableFact]
    public void The_window_opens_where_and_as_big_as_the_last_run_left_it()
    {
        using var harness = Boot();
        harness.StartGame("--seed", "3");
        try
        {
            var window = harness.WaitForWindow(WindowTimeout);
            harness.Resize(window, 960, 540);
            harness.Move(window, 120, 60);
            harness.WaitForGeometry(window, g => g == (120, 60, 960, 540), TimeSpan.FromSeconds(10));
            harness.RequestClose(window);
            Assert.Equal(0, harness.WaitForExit(ExitTimeout));

            harness.StartGame("--seed", "3");
            window = harness.WaitForWindow(WindowTimeout);
            var geometry = harness.WaitForGeometry(window, g => g == (120, 60, 960, 540), TimeSpan.FromSeconds(10));
            Assert.Equal((120, 60, 960, 540), geometry);
            Assert.True(harness.WaitForLog("Window as last time: 960x540 at (120, 60)", TimeSpan.FromSeconds(10)), harness.LogText);
        }
        finally
        {
            Artifacts.SaveLog(nameof(The_window_opens_where_and_as_big_as_the_last_run_left_it), harness);
        }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_says_why_and_exits_with_code_4()
    {
        using var harness = Boot();
        // A file where the screenshot's folder would have to be.
        var blocker = Path.Combine(harness.DataDir, "blocker");
        File.WriteAllText(blocker, "");
        var file = Path.Combine(blocker, "shot.png");
        harness.StartGame("--screenshot", file);
        try
        {
            Assert.Equal(4, harness.WaitForExit(TimeSpan.FromSeconds(40)));
            Assert.Contains($"cannot write the screenshot {file}", harness.Output, StringComparison.Ordinal);
        }
        finally
        {
            Artifacts.SaveLog(nameof(A_screenshot_that_cannot_be_written_says_why_and_exits_with_code_4), harness);
        }
    }

    /// <summary>Holds <paramref name="key"/> until two new trace lines are written, then returns the last heading.</summary>
    private static double HeadingAfterHolding(DesktopHarness harness, ulong window, string trace, string key)
    {
        var seen = ReadTrace(trace).Length;
        harness.Focus(window);
        harness.KeyDown(key);
        try
        {
            Assert.True(WaitForTrace(trace, lines => lines.Length >= seen + 2, TimeSpan.FromSeconds(15)), File.ReadAllText(trace));
        }
        finally
        {
            harness.KeyUp(key);
        }

        var last = ReadTrace(trace)[^1];
        Assert.True(IsAlive(last), $"The player's snake is gone: {last}");
        return Field(last, "heading");
    }

    private static bool IsAlive(string line) => line.Contains("heading=", StringComparison.Ordinal);

    private static double Field(string line, string name)
    {
        var part = line.Split(' ').First(p => p.StartsWith(name + "=", StringComparison.Ordinal));
        return double.Parse(part[(name.Length + 1)..], CultureInfo.InvariantCulture);
    }

    private static double AngleBetween(double a, double b)
    {
        var d = Math.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }

    private static string[] ReadTrace(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static bool WaitForTrace(string path, Func<string[], bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition(ReadTrace(path)))
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private static RgbaImage CaptureWhen(DesktopHarness harness, ulong window, Func<RgbaImage, bool> ready) => harness.CaptureWhen(window, ready);

    /// <summary>Pixels clearly brighter than the floor in the middle 160×160: the followed head and the body behind it.</summary>
    private static int SnakePixelsAtCentre(RgbaImage shot) =>
        shot.CountWhere((shot.Width / 2 - 80, shot.Height / 2 - 80, 160, 160), (r, g, b) => Math.Max(r, Math.Max(g, b)) >= 90);

    private static bool LooksLikeALiveArena(RgbaImage shot)
    {
        try
        {
            AssertLooksLikeALiveArena(shot);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    /// <summary>Not blank: many colours, the dark patterned floor, and glowing food dots scattered over it.</summary>
    private static void AssertLooksLikeALiveArena(RgbaImage shot)
    {
        var colors = shot.DistinctColors();
        Assert.True(colors > 200, $"Only {colors} distinct colours: the frame looks blank");

        var floor = shot.MeanBrightness(0, shot.Height / 4, shot.Width, shot.Height / 2);
        Assert.InRange(floor, 8, 70);

        // Food: small bright dots. The label's letters are left out.
        var below = (0, LabelArea.Y + LabelArea.H + 10, shot.Width, shot.Height - (LabelArea.Y + LabelArea.H + 10));
        var dots = shot.CountBlobs(below, (r, g, b) => Math.Max(r, Math.Max(g, b)) >= 160, minPixels: 6);
        Assert.True(dots >= 5, $"Only {dots} bright dots: no food on the field");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Xvfb windows";
}
