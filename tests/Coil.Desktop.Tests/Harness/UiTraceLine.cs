using System.Text.Json;

namespace Coil.Desktop.Tests.Harness;

/// <summary>One drawn button of a --trace-ui line, in window pixels.</summary>
internal sealed record UiTraceButton(string Name, int X, int Y, int W, int H, bool Enabled = true)
{
    public (int X, int Y) Centre => (X + W / 2, Y + H / 2);
}

/// <summary>A rectangle of a --trace-ui line, in window pixels.</summary>
internal sealed record UiTraceRect(int X, int Y, int W, int H);

/// <summary>
/// One line of --trace-ui: the game's frame count, its state, the shown panels, the drawn buttons,
/// the keyboard's focus and the field holding the keys. <see cref="Countdown"/> and
/// <see cref="DuelSeconds"/> are the duel's HUD, null while not shown. <see cref="ViewSize"/> is the
/// camera's half-height in world units, <see cref="Zoom"/> the view zoom asked for, and
/// <see cref="Minimap"/> where the minimap was drawn (null: not drawn). <see cref="Death"/> is the
/// death screen's cause and killer while the game-over panel is shown; <see cref="KillFeed"/> the
/// kill feed's lines while the in-game panel is.
/// </summary>
internal sealed record UiTraceLine(
    long Frame,
    string State,
    bool Paused,
    bool Running,
    bool Player,
    string[] Panels,
    UiTraceButton[] Buttons,
    string? Focus = null,
    string? Typing = null,
    bool SaveWarning = false,
    int? Countdown = null,
    int? DuelSeconds = null,
    int Width = 0,
    int Height = 0,
    double ViewSize = 0,
    double Zoom = 1,
    UiTraceRect? Minimap = null,
    string? Death = null,
    string[]? KillFeed = null)
{
    public UiTraceButton Button(string name) => Buttons.First(b => b.Name == name);

    /// <summary>The button is on screen with a size, so a click can reach it.</summary>
    public bool Draws(string name) => Buttons.Any(b => b.Name == name && b.W > 0 && b.H > 0);

    /// <exception cref="JsonException">A line that is not whole, such as the one being written.</exception>
    public static UiTraceLine Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        return new UiTraceLine(
            root.GetProperty("frame").GetInt64(),
            root.GetProperty("state").GetString()!,
            root.GetProperty("paused").GetBoolean(),
            root.GetProperty("running").GetBoolean(),
            root.GetProperty("player").GetBoolean(),
            root.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray(),
            root.GetProperty("buttons").EnumerateArray().Select(b => new UiTraceButton(
                b.GetProperty("name").GetString()!,
                b.GetProperty("x").GetInt32(),
                b.GetProperty("y").GetInt32(),
                b.GetProperty("w").GetInt32(),
                b.GetProperty("h").GetInt32(),
                !b.TryGetProperty("enabled", out var enabled) || enabled.GetBoolean())).ToArray(),
            StringOrNull(root, "focus"),
            StringOrNull(root, "typing"),
            root.TryGetProperty("saveWarning", out var warning) && warning.GetBoolean(),
            NumberOrNull(root, "countdown"),
            NumberOrNull(root, "duelSeconds"),
            NumberOrNull(root, "width") ?? 0,
            NumberOrNull(root, "height") ?? 0,
            root.TryGetProperty("viewSize", out var size) ? size.GetDouble() : 0,
            root.TryGetProperty("zoom", out var zoom) ? zoom.GetDouble() : 1,
            root.TryGetProperty("minimap", out var map) && map.ValueKind == JsonValueKind.Object
                ? new UiTraceRect(map.GetProperty("x").GetInt32(), map.GetProperty("y").GetInt32(), map.GetProperty("w").GetInt32(), map.GetProperty("h").GetInt32())
                : null,
            StringOrNull(root, "death"),
            root.TryGetProperty("killFeed", out var feed) && feed.ValueKind == JsonValueKind.Array
                ? feed.EnumerateArray().Select(l => l.GetString()!).ToArray()
                : null);
    }

    private static string? StringOrNull(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static int? NumberOrNull(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetInt32() : null;
}
