using System.Text.Json;

namespace Coil.Desktop.Tests.Harness;

/// <summary>Reads the game's --trace-ui lines and clicks the buttons they place, with real X input.</summary>
internal sealed class MenuDriver(DesktopHarness harness, ulong window, string tracePath)
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Moves to the middle of the named button, holds the left button for a few frames, and
    /// waits for <paramref name="after"/>. A new window may drop the first clicks while it settles
    /// on the X server, so a click whose effect does not come is made again, twice at most; the
    /// game logs every click it takes, so a click that did arrive is never repeated.</summary>
    public UiTraceLine Click(string button, Func<UiTraceLine, bool> after, string what)
    {
        int clicksBefore = CountClicks(button);
        for (int attempt = 0; ; attempt++)
        {
            var shown = WaitFor(t => t.Buttons.Any(b => b.Name == button && b.W > 0 && b.H > 0), $"button {button} on screen");
            var b = shown.Buttons.First(x => x.Name == button);
            harness.Focus(window);
            harness.MouseMove(window, b.X + b.W / 2, b.Y + b.H / 2);
            // Moved, then held for a few frames: the menus read the mouse once a frame.
            Thread.Sleep(150);
            Xdotool("mousedown", "1");
            Thread.Sleep(150);
            Xdotool("mouseup", "1");
            if (attempt == 2 || ClickArrives(button, clicksBefore))
            {
                return WaitFor(after, what);
            }
        }
    }

    /// <summary>Clicks a button whose effect is only inside the game: its arrival is the evidence.</summary>
    public void ClickLogged(string button) => Click(button, _ => true, $"the click on {button}");

    private bool ClickArrives(string button, int clicksBefore)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(3);
        while (DateTime.UtcNow < deadline)
        {
            if (CountClicks(button) > clicksBefore)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private int CountClicks(string button)
    {
        var text = harness.LogText;
        var needle = "Clicked " + button;
        int count = 0;
        for (int at = text.IndexOf(needle, StringComparison.Ordinal); at >= 0; at = text.IndexOf(needle, at + needle.Length, StringComparison.Ordinal))
        {
            // "Clicked skinsMenu.color0" must not count "Clicked skinsMenu.color0.remove".
            int end = at + needle.Length;
            if (end == text.Length || char.IsWhiteSpace(text[end]))
            {
                count++;
            }
        }

        return count;
    }

    public UiTraceLine WaitFor(Func<UiTraceLine, bool> condition, string what, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        UiTraceLine? last = null;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var line in Read())
            {
                last = line;
            }

            if (last is not null && condition(last))
            {
                return last;
            }

            Thread.Sleep(150);
        }

        throw new Xunit.Sdk.XunitException($"Waited in vain for {what}; last trace line: {(last is null ? "none" : File.ReadLines(tracePath).LastOrDefault())}");
    }

    /// <summary>Every complete line so far.</summary>
    public IReadOnlyList<UiTraceLine> Lines() => Read();

    private List<UiTraceLine> Read()
    {
        var lines = new List<UiTraceLine>();
        if (!File.Exists(tracePath))
        {
            return lines;
        }

        using var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            try
            {
                lines.Add(UiTraceLine.Parse(text));
            }
            catch (JsonException)
            {
                // The last line may be half written.
            }
        }

        return lines;
    }

    private void Xdotool(params string[] args)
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
}

internal sealed record UiTraceButton(string Name, int X, int Y, int W, int H);

/// <summary>One trace line; <see cref="Countdown"/> and <see cref="DuelSeconds"/> are the duel's HUD,
/// null while not shown.</summary>
internal sealed record UiTraceLine(string State, bool Player, string[] Panels, UiTraceButton[] Buttons, bool Running = false, int? Countdown = null, int? DuelSeconds = null)
{
    public static UiTraceLine Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        return new UiTraceLine(
            root.GetProperty("state").GetString()!,
            root.GetProperty("player").GetBoolean(),
            root.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray(),
            root.GetProperty("buttons").EnumerateArray().Select(b => new UiTraceButton(
                b.GetProperty("name").GetString()!,
                b.GetProperty("x").GetInt32(),
                b.GetProperty("y").GetInt32(),
                b.GetProperty("w").GetInt32(),
                b.GetProperty("h").GetInt32())).ToArray(),
            root.TryGetProperty("running", out var running) && running.GetBoolean(),
            NumberOrNull(root, "countdown"),
            NumberOrNull(root, "duelSeconds"));
    }

    private static int? NumberOrNull(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetInt32() : null;
}
