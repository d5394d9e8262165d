using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Coil.Desktop.Tests.Harness;

/// <summary>One drawn button of a --trace-ui line, in window pixels.</summary>
internal sealed record TraceButton(string Name, int X, int Y, int W, int H)
{
    public (int X, int Y) Centre => (X + W / 2, Y + H / 2);
}

/// <summary>One line of --trace-ui: the game state, the shown panels, the drawn buttons and the keyboard's focus.</summary>
internal sealed record TraceLine(string State, bool Paused, bool Running, bool Player, string[] Panels, TraceButton[] Buttons, string? Focus, string? Typing)
{
    public TraceButton Button(string name) => Buttons.First(b => b.Name == name);

    public bool Draws(string name) => Buttons.Any(b => b.Name == name && b.W > 0 && b.H > 0);

    public static TraceLine Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        return new TraceLine(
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
                b.GetProperty("h").GetInt32())).ToArray(),
            root.TryGetProperty("focus", out var f) ? f.GetString() : null,
            root.TryGetProperty("typing", out var t) ? t.GetString() : null);
    }
}

/// <summary>One live line of --trace-player: where the head is, where it points (degrees clockwise from +Z) and the name it wears.</summary>
internal sealed record PlayerLine(double X, double Z, double Heading, string Name);

/// <summary>Reading the game's --trace-ui and --trace-player files while it runs.</summary>
internal static class Traces
{
    public static List<TraceLine> ReadUi(string path)
    {
        var lines = new List<TraceLine>();
        foreach (var text in ReadLines(path))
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

    /// <summary>Waits until the newest menu trace line meets <paramref name="condition"/>; fails naming <paramref name="what"/>.</summary>
    public static TraceLine WaitForUi(string path, string what, Func<TraceLine, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        TraceLine? last = null;
        while (clock.Elapsed < timeout)
        {
            var lines = ReadUi(path);
            last = lines.Count > 0 ? lines[^1] : null;
            if (last is not null && condition(last))
            {
                return last;
            }

            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException($"Waited {timeout.TotalSeconds:0} s for {what}; last menu trace line: {ReadLines(path).LastOrDefault() ?? "none"}");
    }

    /// <summary>The player trace's lines with a live snake.</summary>
    public static List<PlayerLine> ReadPlayer(string path) =>
        ReadLines(path)
            .Where(l => l.Contains("heading=", StringComparison.Ordinal))
            .Select(ReadPlayerLine)
            .ToList();

    private static PlayerLine ReadPlayerLine(string l) => new(
        double.Parse(Field(l, "x"), CultureInfo.InvariantCulture),
        double.Parse(Field(l, "z"), CultureInfo.InvariantCulture),
        double.Parse(Field(l, "heading"), CultureInfo.InvariantCulture),
        l[(l.IndexOf(" name=", StringComparison.Ordinal) + 6)..]);

    /// <summary>Waits for <paramref name="count"/> more live lines of the player trace than <paramref name="seen"/> and returns the last.</summary>
    public static PlayerLine NextPlayerLine(string path, int seen, int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var lines = ReadPlayer(path);
            if (lines.Count >= seen + count)
            {
                return lines[^1];
            }

            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException($"The player trace did not grow by {count} live lines in {timeout.TotalSeconds:0} s:\n{string.Join('\n', ReadLines(path).TakeLast(5))}");
    }

    /// <summary>Waits for a live line meeting <paramref name="condition"/> after the first <paramref name="seen"/> lines of the file; fails naming <paramref name="what"/>.</summary>
    public static PlayerLine WaitForPlayer(string path, string what, int seen, Func<PlayerLine, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var lines = ReadLines(path);
            foreach (var line in lines.Skip(seen).Where(l => l.Contains("heading=", StringComparison.Ordinal)))
            {
                var parsed = ReadPlayerLine(line);
                if (condition(parsed))
                {
                    return parsed;
                }
            }

            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException($"Waited {timeout.TotalSeconds:0} s for {what}; the player trace ends:\n{string.Join('\n', ReadLines(path).TakeLast(5))}");
    }

    /// <summary>How many lines the player trace has now.</summary>
    public static int PlayerLines(string path) => ReadLines(path).Count;

    public static double AngleBetween(double a, double b)
    {
        var d = Math.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }

    private static string Field(string line, string name) =>
        line.Split(' ').First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    private static List<string> ReadLines(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    }
}
