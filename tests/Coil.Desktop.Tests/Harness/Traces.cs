using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Coil.Desktop.Tests.Harness;

/// <summary>One live line of --trace-player: where the head is, where it points (degrees clockwise from +Z) and the name it wears.</summary>
internal sealed record PlayerLine(double X, double Z, double Heading, string Name);

/// <summary>One line of --trace-draw: wall milliseconds, steps run, the share of the next step shown, and the player's
/// head as drawn and as its step has it (null while there is no live player's snake).</summary>
internal sealed record DrawLine(double Ms, long Step, double Alpha, (double X, double Z)? Drawn, (double X, double Z)? AtStep);

/// <summary>Reading the game's --trace-ui, --trace-player and --trace-draw files while it runs: the one reader of them.</summary>
internal static class Traces
{
    /// <summary>Every whole line of the menu trace so far (the one being written is left out).</summary>
    public static List<UiTraceLine> ReadUi(string path)
    {
        var lines = new List<UiTraceLine>();
        foreach (var text in ReadLines(path))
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

    /// <summary>The newest whole line of the menu trace, or null before the first.</summary>
    public static UiTraceLine? LastUi(string path)
    {
        var lines = ReadUi(path);
        return lines.Count > 0 ? lines[^1] : null;
    }

    /// <summary>Waits until the newest menu trace line meets <paramref name="condition"/>; fails naming <paramref name="what"/>.</summary>
    public static UiTraceLine WaitForUi(string path, string what, Func<UiTraceLine, bool> condition, TimeSpan timeout) =>
        TryWaitForUi(path, condition, timeout)
        ?? throw new Xunit.Sdk.XunitException($"Waited {timeout.TotalSeconds:0} s for {what}; last menu trace line: {ReadLines(path).LastOrDefault() ?? "none"}");

    /// <summary>The newest menu trace line once it meets <paramref name="condition"/>, or null when the time runs out.</summary>
    public static UiTraceLine? TryWaitForUi(string path, Func<UiTraceLine, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var last = LastUi(path);
            if (last is not null && condition(last))
            {
                return last;
            }

            Thread.Sleep(100);
        }

        return null;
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

    /// <summary>Every whole line of the draw trace.</summary>
    public static List<DrawLine> ReadDraw(string path) =>
        ReadLines(path)
            .Where(l => l.StartsWith("ms=", StringComparison.Ordinal) && (l.EndsWith(" none", StringComparison.Ordinal) || l.Contains(" stepZ=", StringComparison.Ordinal)))
            .Select(l =>
            {
                double Number(string name) => double.Parse(Field(l, name), CultureInfo.InvariantCulture);
                var live = !l.EndsWith(" none", StringComparison.Ordinal);
                return new DrawLine(
                    Number("ms"),
                    long.Parse(Field(l, "step"), CultureInfo.InvariantCulture),
                    Number("alpha"),
                    live ? (Number("x"), Number("z")) : null,
                    live ? (Number("stepX"), Number("stepZ")) : null);
            })
            .ToList();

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
