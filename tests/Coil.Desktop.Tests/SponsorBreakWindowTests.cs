/*
 * Plays the sponsor breaks through the real window and checks what each one pays. The game writes
 * its menu state as JSON lines to a trace file; WaitFor polls the newest line until a condition
 * holds, and Click takes a button's rectangle from it, presses the mouse through xdotool and waits
 * for the result. The test is one long session, so each stage starts from the panels and egg count
 * the stage before left behind.
 */
using System.Diagnostics;
using System.Text.Json;
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>
/// The sponsor breaks in the real window: asked for with real clicks at the
/// rectangles the game traces, closed early or watched to the end.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SponsorBreakWindowTests
{
    /// <summary>
    /// The limit for one wait, not for the whole test: each WaitFor and each log check gets its own
    /// 20 seconds.
    /// </summary>
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public void Free_eggs_pay_only_for_a_break_watched_to_the_end_and_a_revive_starts_a_new_game()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        // Has to come before StartGame, so that the preferences are on disk when the game starts
        // and the main menu is the top panel.
        ReturningPlayer(harness.DataDir);
        var trace = Path.Combine(harness.DataDir, "ui.jsonl");
        harness.StartGame("--seed", "3", "--debug-keys", "--trace-ui", trace);
        try
        {
            var window = harness.WaitForWindow(TimeSpan.FromSeconds(30));

            // Closed early: nothing is paid.
            var before = WaitFor(trace, "Free Eggs usable", t => t.Enabled("mainMenu.freeEggs") && t.Panels[^1] == "mainMenu");
            Click(harness, window, trace, "mainMenu.freeEggs", "the sponsor break", t => t.Panels.Contains("sponsorBreak"));
            Click(harness, window, trace, "sponsorBreak.close", "the break closed", t => !t.Panels.Contains("sponsorBreak"));
            // The egg count is read only once the menu is the last panel again, so it is compared
            // in the same state as before the break.
            var closed = WaitFor(trace, "the menu back", t => t.Panels[^1] == "mainMenu");
            Assert.Equal(before.Eggs, closed.Eggs);
            Assert.DoesNotContain("popUp", closed.Panels);

            // Watched to the end: two eggs and the message.
            WaitFor(trace, "the next break loaded", t => t.Enabled("mainMenu.freeEggs"));
            Click(harness, window, trace, "mainMenu.freeEggs", "the second break", t => t.Panels.Contains("sponsorBreak"));
            var shot = harness.CaptureWindow(window);
            shot.SavePng(Artifacts.PathFor("sponsor-break.png"));
            // Nothing is clicked here: the break has to end by itself within the 20 seconds of
            // Step.
            var paid = WaitFor(trace, "the break's end and its message", t => !t.Panels.Contains("sponsorBreak") && t.Panels.Contains("popUp"));
            // The baseline is still the count from before the first break, because the one closed
            // early paid nothing.
            Assert.Equal(before.Eggs + 2, paid.Eggs);
            Assert.True(harness.WaitForLog("Sponsor break watched to the end", Step), harness.LogText);
            Click(harness, window, trace, "popUp.close", "the message closed", t => !t.Panels.Contains("popUp"));

            // A death, then a revive watched to the end.
            Click(harness, window, trace, "mainMenu.play", "a game", t => t.Player && t.State == "IN_GAME");
            harness.KeyPress(window, "F9");
            WaitFor(trace, "the game-over panel with Revive usable", t => t.Panels.Contains("gameOverMenu") && t.Enabled("gameOverMenu.revive"));
            Click(harness, window, trace, "gameOverMenu.revive", "the revive's break", t => t.Panels.Contains("sponsorBreak"));
            // The condition accepts anything, so this takes the newest trace line at once: no
            // player may be in play while the break is shown.
            Assert.False(WaitFor(trace, "the break on screen", _ => true).Player);
            // Both panels must be gone as well, so that a line from the change between break and
            // game is not taken for the new game.
            var revived = WaitFor(trace, "a new game after the break", t => t.Player && t.State == "IN_GAME" && !t.Panels.Contains("gameOverMenu") && !t.Panels.Contains("sponsorBreak"));
            Assert.Contains("gameplayMenu", revived.Panels);
            Assert.True(harness.WaitForLog("Rewarded video earned: revive", Step), harness.LogText);
        }
        finally
        {
            Artifacts.SaveLog(nameof(Free_eggs_pay_only_for_a_break_watched_to_the_end_and_a_revive_starts_a_new_game), harness);
            // The trace may not exist if the game failed early, and a failed copy here would hide
            // the real error.
            if (File.Exists(trace))
            {
                File.Copy(trace, Artifacts.PathFor("sponsor-break-trace.jsonl"), overwrite: true);
            }
        }
    }

    /// <summary>A player who has answered the first run's consent and tutorial and rated the game.</summary>
    private static void ReturningPlayer(string dataDir)
    {
        // Disposed on return, before the game opens the same folder.
        using var store = Coil.Engine.Persistence.PreferencesStore.Open(dataDir);
        store.SetInt("OnTutorial", 0);
        store.SetInt("GDPR_Window", 0);
        store.Save();
    }

    /// <summary>Clicks a drawn button and waits for what the click should bring. A new window may
    /// drop a click while it settles on the X server, so the click is given again once the game has
    /// run 180 frames past it with nothing changed (game frames: a slow machine never clicks twice).</summary>
    private static void Click(DesktopHarness harness, ulong window, string trace, string button, string what, Func<Line, bool> after)
    {
        const int Attempts = 3;
        const int DroppedAfterFrames = 180;
        // The loop has no limit of its own. It ends when the click works, or when WaitFor throws:
        // on the third attempt the retry condition is false, so only the wanted result or the
        // timeout is left.
        for (var attempt = 1; ; attempt++)
        {
            // Looked up again for each attempt, since the button may have moved. A width of zero
            // leaves nothing to click.
            var shown = WaitFor(trace, button + " usable", t => t.Buttons.Any(b => b.Name == button && b.Enabled && b.W > 0));
            var b = shown.Buttons.First(x => x.Name == button);
            harness.Focus(window);
            // Aims at the centre: a button at x = 100 with width 40 is clicked at 120.
            harness.MouseMove(window, b.X + b.W / 2, b.Y + b.H / 2);
            // Moved, then held for a few frames: the menus read the mouse once a frame.
            Thread.Sleep(150);
            Xdotool(harness, "mousedown", "1");
            Thread.Sleep(150);
            Xdotool(harness, "mouseup", "1");
            // Ends on the wanted result or on a click that seems lost. With the button seen at
            // frame 1000, a retry is due from frame 1180, and only if the button is still enabled;
            // if it is not, the click may have worked, and waiting goes on.
            var seen = WaitFor(trace, what, t => after(t) || (attempt < Attempts && t.Frame >= shown.Frame + DroppedAfterFrames && t.Enabled(button)));
            // Tells the two endings apart: only the wanted result returns, a lost click goes round
            // again.
            if (after(seen))
            {
                return;
            }
        }
    }

    private static void Xdotool(DesktopHarness harness, params string[] args)
    {
        var info = new ProcessStartInfo(DesktopHarness.FindOnPath("xdotool") ?? "xdotool") { UseShellExecute = false };
        // Set for the child process only, so the click goes to the harness's display and not to
        // the one the tests run on.
        info.Environment["DISPLAY"] = harness.Display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Returns the line that met the condition, so callers can check its other values. Only the
    /// newest line is tested, every 100 ms, so a state that comes and goes between two polls is
    /// missed: wait for states that last.
    /// </summary>
    private static Line WaitFor(string path, string what, Func<Line, bool> condition)
    {
        var clock = Stopwatch.StartNew();
        Line? last = null;
        while (clock.Elapsed < Step)
        {
            // Null while the file is missing or has no complete line yet, which counts as not
            // there yet.
            last = Read(path).LastOrDefault();
            if (last is not null && condition(last))
            {
                return last;
            }

            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException($"Waited {Step.TotalSeconds:0} s for {what}; last menu trace line: {last?.Text ?? "none"}");
    }

    /// <summary>
    /// Reads the whole file afresh on each call, so a line skipped as half written is picked up by
    /// a later poll.
    /// </summary>
    private static List<Line> Read(string path)
    {
        var lines = new List<Line>();
        if (!File.Exists(path))
        {
            return lines;
        }

        // The game still has the file open for writing, so the sharing flags must allow that or
        // opening could fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            try
            {
                lines.Add(Line.Parse(text));
            }
            catch (JsonException)
            {
                // The last line may be half written.
            }
        }

        return lines;
    }

    private sealed record Button(string Name, int X, int Y, int W, int H, bool Enabled);

    /// <summary>
    /// Text keeps the raw line for the timeout message. The order of Panels matters, as the test
    /// takes the last one for the panel on top.
    /// </summary>
    private sealed record Line(string Text, long Frame, string State, bool Player, int Eggs, string[] Panels, Button[] Buttons)
    {
        /// <summary>
        /// False for a button that is not in the line at all, as well as for a disabled one.
        /// </summary>
        public bool Enabled(string name) => Buttons.Any(b => b.Name == name && b.Enabled);

        public static Line Parse(string text)
        {
            // The document is disposed on return, so everything is copied out first. The ToArray
            // calls matter: a lazy Select would read the elements after disposal and throw.
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            return new Line(
                text,
                root.GetProperty("frame").GetInt64(),
                root.GetProperty("state").GetString()!,
                root.GetProperty("player").GetBoolean(),
                root.GetProperty("eggs").GetInt32(),
                root.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray(),
                root.GetProperty("buttons").EnumerateArray().Select(b => new Button(
                    b.GetProperty("name").GetString()!,
                    b.GetProperty("x").GetInt32(),
                    b.GetProperty("y").GetInt32(),
                    b.GetProperty("w").GetInt32(),
                    b.GetProperty("h").GetInt32(),
                    b.GetProperty("enabled").GetBoolean())).ToArray());
        }
    }
}
