using System.Text.Json;
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>
/// The menus in the real window, driven by real X clicks at the button
/// rectangles the game writes with --trace-ui.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuFlowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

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
            var menu = WaitFor(trace, t => t.State == "IN_MENU" && t.Panels.Contains("mainMenu"), TimeSpan.FromSeconds(30));
            Assert.False(menu.Player);

            // A first run asks for consent and shows the tutorial over the menu: answer both with the mouse.
            ClickButton(harness, window, trace, "gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"));
            ClickButton(harness, window, trace, "tutorialMenu.close", t => !t.Panels.Contains("tutorialMenu"));
            var menuShot = harness.CaptureWhen(window, NotBlank);
            menuShot.SavePng(Artifacts.PathFor("menu-flow-menu.png"));
            AssertNotBlank(menuShot);

            var game = ClickButton(harness, window, trace, "mainMenu.play", t => t.Player && t.State == "IN_GAME");
            Assert.Contains("gameplayMenu", game.Panels);
            Assert.DoesNotContain("mainMenu", game.Panels);
            var gameShot = harness.CaptureWhen(window, NotBlank);
            gameShot.SavePng(Artifacts.PathFor("menu-flow-game.png"));
            AssertNotBlank(gameShot);

            // Esc pauses a running game and shows the pause panel; Esc again resumes it.
            var paused = PressKey(harness, window, trace, "Escape", t => t.Paused);
            Assert.Contains("pauseMenu", paused.Panels);
            var resumed = PressKey(harness, window, trace, "Escape", t => !t.Paused && !t.Panels.Contains("pauseMenu"));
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
            WaitFor(trace, t => t.Player && t.State == "IN_GAME", TimeSpan.FromSeconds(30));
            // The autopilot survives for minutes; held keys override it and run the snake into the rim.
            harness.Focus(window);
            harness.KeyDown("Left");
            harness.KeyDown("space");
            TraceLine over;
            try
            {
                over = WaitFor(trace, t => t.Panels.Contains("gameOverMenu") && !t.Panels.Contains("loadingUI"), TimeSpan.FromSeconds(150));
            }
            finally
            {
                harness.KeyUp("space");
                harness.KeyUp("Left");
            }

            Assert.False(over.Player);
            var overShot = harness.CaptureWindow(window);
            overShot.SavePng(Artifacts.PathFor("menu-flow-gameover.png"));
            AssertNotBlank(overShot);

            Assert.True(harness.WaitForLog("Play again pressed", TimeSpan.FromSeconds(30)), harness.LogText);
            var again = WaitFor(trace, t => t.Player && t.State == "IN_GAME" && !t.Panels.Contains("gameOverMenu"), TimeSpan.FromSeconds(30));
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
            WaitFor(trace, t => t.Panels.Contains("gdprMenu"), TimeSpan.FromSeconds(30));
            Assert.False(WaitFor(trace, _ => true, TimeSpan.FromSeconds(1)).SaveWarning);

            // A folder where the file goes: every save's final rename fails, as on a broken disk.
            File.Delete(preferences);
            Directory.CreateDirectory(Path.Combine(preferences, "in-the-way"));
            // Answering the consent question is a change to save; the warning stays over the next panel.
            ClickButton(harness, window, trace, "gdprMenu.accept", t => !t.Panels.Contains("gdprMenu"));
            WaitFor(trace, t => t.SaveWarning && t.Panels.Contains("tutorialMenu"), TimeSpan.FromSeconds(30));
            Thread.Sleep(500);
            harness.CaptureWindow(window).SavePng(Artifacts.PathFor("save-warning.png"));

            Directory.Delete(preferences, recursive: true);
            WaitFor(trace, t => !t.SaveWarning, TimeSpan.FromSeconds(30));
            Assert.True(File.Exists(preferences));
            Assert.Contains("preferences saved again", harness.LogText, StringComparison.Ordinal);
        }
        finally
        {
            Artifacts.SaveLog(nameof(A_warning_stays_over_the_menus_while_saves_fail_and_goes_when_one_lands), harness);
        }
    }

    /// <summary>Clicks <paramref name="button"/> until the trace shows <paramref name="after"/>. The
    /// first frames of a new window may still be settling on the X server and drop a click, so a
    /// click is given again when the game has run three trace lines of frames past it and still
    /// shows the button: counted in the game's frames, a slow machine never clicks twice.</summary>
    private static TraceLine ClickButton(DesktopHarness harness, ulong window, string trace, string button, Func<TraceLine, bool> after)
    {
        const int Attempts = 4;
        const int DroppedAfterFrames = 180;
        for (var attempt = 1; ; attempt++)
        {
            var shown = WaitFor(trace, t => t.Buttons.Any(b => b.Name == button && b.W > 0 && b.H > 0), TimeSpan.FromSeconds(20));
            var b = shown.Buttons.First(x => x.Name == button);
            harness.Focus(window);
            harness.MouseMove(window, b.X + b.W / 2, b.Y + b.H / 2);
            // Moved, then held for a few frames: the menus read the mouse once a frame.
            Thread.Sleep(150);
            Xdotool(harness, "mousedown", "1");
            Thread.Sleep(150);
            Xdotool(harness, "mouseup", "1");
            var seen = WaitFor(trace, t => after(t) || (t.Frame >= shown.Frame + DroppedAfterFrames && t.Buttons.Any(x => x.Name == button)), TimeSpan.FromSeconds(30));
            if (after(seen))
            {
                return seen;
            }

            if (attempt == Attempts)
            {
                throw new Xunit.Sdk.XunitException($"{Attempts} clicks on {button} never led to the expected state; last line: {File.ReadLines(trace).LastOrDefault()}");
            }
        }
    }

    /// <summary>Presses <paramref name="key"/> until the trace shows <paramref name="after"/>. On a loaded
    /// machine a frame can outlast the press, and the game, which reads the keyboard once a frame,
    /// never sees it; a press counts as missed once the game has run 180 frames past it unchanged.</summary>
    private static TraceLine PressKey(DesktopHarness harness, ulong window, string trace, string key, Func<TraceLine, bool> after)
    {
        const int Attempts = 3;
        for (var attempt = 1; ; attempt++)
        {
            var before = WaitFor(trace, _ => true, TimeSpan.FromSeconds(10));
            harness.KeyPress(window, key);
            var seen = WaitFor(trace, t => after(t) || t.Frame >= before.Frame + 180, TimeSpan.FromSeconds(30));
            if (after(seen))
            {
                return seen;
            }

            if (attempt == Attempts)
            {
                throw new Xunit.Sdk.XunitException($"{Attempts} presses of {key} never led to the expected state; last line: {File.ReadLines(trace).LastOrDefault()}");
            }
        }
    }

    private static void Xdotool(DesktopHarness harness, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(DesktopHarness.FindOnPath("xdotool") ?? "xdotool") { UseShellExecute = false };
        info.Environment["DISPLAY"] = harness.Display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = System.Diagnostics.Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>A real picture: many distinct bright and dark pixels, not one flat colour.</summary>
    private static void AssertNotBlank(RgbaImage shot)
    {
        var (bright, dark) = Contrast(shot);
        Assert.True(NotBlank(shot), $"bright {bright}, dark {dark}: the window looks blank");
    }

    private static bool NotBlank(RgbaImage shot)
    {
        var (bright, dark) = Contrast(shot);
        return bright > 2000 && dark > 20000;
    }

    private static (int Bright, int Dark) Contrast(RgbaImage shot) =>
        (shot.BrightPixels(160), shot.CountWhere(null, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 60));

    private static TraceLine WaitFor(string path, Func<TraceLine, bool> condition, TimeSpan timeout) =>
        TryWaitFor(path, condition, timeout)
        ?? throw new Xunit.Sdk.XunitException($"The menu trace never reached the expected state; last line: {(File.Exists(path) ? File.ReadLines(path).LastOrDefault() ?? "none" : "none")}");

    /// <summary>The last trace line once it meets <paramref name="condition"/>, or null when the time runs out.</summary>
    private static TraceLine? TryWaitFor(string path, Func<TraceLine, bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            TraceLine? last = null;
            foreach (var line in Read(path))
            {
                last = line;
            }

            if (last is not null && condition(last))
            {
                return last;
            }

            Thread.Sleep(150);
        }

        return null;
    }

    private static List<TraceLine> Read(string path)
    {
        var lines = new List<TraceLine>();
        if (!File.Exists(path))
        {
            return lines;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            try
            {
                lines.Add(TraceLine.Parse(text));
            }
            catch (JsonException)
            {
                // The last line may be half written.
            }
        }

        return lines;
    }

    private static void CopyTrace(string trace, string name)
    {
        if (File.Exists(trace))
        {
            File.Copy(trace, Artifacts.PathFor(name), overwrite: true);
        }
    }

    private sealed record TraceButton(string Name, int X, int Y, int W, int H);

    private sealed record TraceLine(long Frame, string State, bool Paused, bool Running, bool Player, string[] Panels, TraceButton[] Buttons)
    {
        public bool SaveWarning { get; init; }

        public static TraceLine Parse(string text)
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            return new TraceLine(
                root.GetProperty("frame").GetInt64(),
                root.GetProperty("state").GetString()!,
                root.GetProperty("paused").GetBoolean(),
                root.GetProperty("running").GetBoolean(),
                root.GetProperty("player").GetBoolean(),
                root.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray(),
                root.GetProperty("buttons").EnumerateArray().Select(b => new TraceButton(
                    b.GetProperty("name").GetString()!,
                    b.GetProperty("x").GetInt32(),
                    b.GetProperty("y").GetInt32(),
                    b.GetProperty("w").GetInt32(),
                    b.GetProperty("h").GetInt32())).ToArray())
            {
                SaveWarning = root.TryGetProperty("saveWarning", out var warning) && warning.GetBoolean(),
            };
        }
    }
}
