using System.Diagnostics;
using System.Text.Json;

namespace Coil.Desktop.Tests.Harness;

/// <summary>Reads the game's --trace-ui lines and clicks the buttons it reports, with real X input.</summary>
internal sealed class MenuTrace(DesktopHarness harness, ulong window, string path)
{
    public sealed record Button(string Name, int X, int Y, int W, int H);

    public sealed record Line(long Frame, string State, bool Player, string[] Panels, Button[] Buttons)
    {
        public static Line Parse(string text)
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            return new Line(
                root.GetProperty("frame").GetInt64(),
                root.GetProperty("state").GetString()!,
                root.GetProperty("player").GetBoolean(),
                root.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray(),
                root.GetProperty("buttons").EnumerateArray().Select(b => new Button(
                    b.GetProperty("name").GetString()!,
                    b.GetProperty("x").GetInt32(),
                    b.GetProperty("y").GetInt32(),
                    b.GetProperty("w").GetInt32(),
                    b.GetProperty("h").GetInt32())).ToArray());
        }
    }

    /// <summary>Waits until the latest line meets <paramref name="condition"/>; fails naming <paramref name="what"/>.</summary>
    public Line WaitFor(Func<Line, bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        Line? last = null;
        while (clock.Elapsed < timeout)
        {
            last = Last() ?? last;
            if (last is not null && condition(last))
            {
                return last;
            }

            Thread.Sleep(150);
        }

        throw new Xunit.Sdk.XunitException($"{what} did not happen within {timeout.TotalSeconds:0} s; last trace line: {(File.Exists(path) ? File.ReadLines(path).LastOrDefault() : "none")}");
    }

    /// <summary>Clicks the button named <paramref name="name"/> once it is shown, then waits for <paramref name="after"/>.</summary>
    public Line Click(string name, Func<Line, bool> after, string what)
    {
        var shown = WaitFor(t => t.Buttons.Any(b => b.Name == name && b.W > 0 && b.H > 0), TimeSpan.FromSeconds(20), $"the button {name}");
        var b = shown.Buttons.First(x => x.Name == name);
        // A window that has just appeared may still be settling on the X server and drop a press.
        // A press counts as dropped only once the game has run 180 frames past it with the button
        // still shown, so a slow machine is never pressed twice.
        var clock = Stopwatch.StartNew();
        for (var attempt = 1; attempt <= 4; attempt++)
        {
            var pressedAt = Last()?.Frame ?? 0;
            harness.Focus(window);
            harness.Press(window, b.X + b.W / 2, b.Y + b.H / 2);
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                var now = Last();
                if (now is not null && after(now))
                {
                    return now;
                }

                if (now is not null && now.Frame >= pressedAt + 180 && now.Buttons.Any(x => x.Name == name))
                {
                    break;
                }

                Thread.Sleep(100);
            }
        }

        return WaitFor(after, TimeSpan.FromSeconds(5), what);
    }

    private Line? Last()
    {
        if (!File.Exists(path))
        {
            return null;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        Line? last = null;
        while (reader.ReadLine() is { } text)
        {
            try
            {
                last = Line.Parse(text);
            }
            catch (JsonException)
            {
                // The last line may be half written.
            }
        }

        return last;
    }
}
