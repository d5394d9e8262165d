using System.Text.Json;
using Coil.Desktop.Input;
using Coil.Engine.Diagnostics;
using Coil.Game.SceneSetup;

namespace Coil.Desktop.Views;

/// <summary>
/// --trace-ui FILE: one JSON line a second (and whenever the shown panels or
/// the keyboard's focus change) with the game state, the shown panels, every
/// drawn button's rectangle in window pixels (so tests can click real
/// buttons), the focused stop and the text field holding the keys, the
/// view's size and zoom, and where the minimap was drawn.
/// </summary>
internal sealed class UiTrace : IDisposable
{
    public const int FramesPerLine = 60;

    private readonly StreamWriter? _writer;
    private readonly MemoryStream _buffer = new();
    private long _frame;
    private int _shownMask = -1;
    private int _duelMark;
    private double _feedMark = -1;
    private FocusStop? _focus;
    private bool _minimap;
    private float _zoom = 1f;

    public UiTrace(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _writer = new StreamWriter(full, append: false) { AutoFlush = true };
            Log.Info($"Writing the menu trace to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Cannot write the menu trace to {path}: {ex.Message}; playing on without it");
        }
    }

    public void Write(ArenaScene arena, MenuLayer menus, int width, int height)
    {
        if (_writer is null)
        {
            return;
        }

        _frame++;
        var mask = 0;
        for (var i = 0; i < menus.Views.Count && i < 31; i++)
        {
            mask |= menus.Views[i].Shown ? 1 << i : 0;
        }

        mask |= menus.SaveWarningShown ? 1 << 31 : 0;

        // The duel's countdown and timer are drawn on the HUD, not as panels: a new digit is a change too,
        // and so is a move of the keyboard's focus.
        var duelMark = DuelMark(arena);
        var focus = menus.FocusedStop;
        // The minimap shown or hidden and a zoom asked for are changes too.
        var minimapArea = menus.MinimapArea?.Invoke();
        var zoom = arena.CameraManager.ViewZoom.Target;
        // A new kill-feed line is a change too: its newest line's time moves.
        var feed = arena.Deaths?.Feed;
        var feedMark = feed is null || feed.Count == 0 ? 0 : feed[feed.Count - 1].time;
        if (mask == _shownMask && duelMark == _duelMark && focus == _focus && minimapArea.HasValue == _minimap && zoom == _zoom
            && feedMark == _feedMark && _frame % FramesPerLine != 0)
        {
            return;
        }

        _minimap = minimapArea.HasValue;
        _zoom = zoom;
        _feedMark = feedMark;
        _shownMask = mask;
        _duelMark = duelMark;
        _focus = focus;
        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer))
        {
            var manager = arena.GameManager;
            json.WriteStartObject();
            json.WriteNumber("frame", _frame);
            json.WriteString("state", manager.state.ToString());
            json.WriteBoolean("paused", manager.IsPaused);
            json.WriteBoolean("running", manager.IsGameRunning);
            json.WriteBoolean("player", ArcadeStart.LivePlayer(arena) is not null);
            json.WriteNumber("eggs", Coil.Game.Flow.GamePrefs.EGGS);
            WriteDuel(json, arena);
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
            json.WriteBoolean("saveWarning", menus.SaveWarningShown);
            // The camera's half-height in world units as last drawn, and the zoom asked for (1: the follow's own size).
            json.WriteNumber("viewSize", arena.Camera.orthographicSize);
            json.WriteNumber("zoom", zoom);
            if (minimapArea is { } map)
            {
                json.WriteStartObject("minimap");
                json.WriteNumber("x", map.X);
                json.WriteNumber("y", map.Y);
                json.WriteNumber("w", map.Width);
                json.WriteNumber("h", map.Height);
                json.WriteEndObject();
            }
            else
            {
                json.WriteNull("minimap");
            }

            json.WriteStartArray("panels");
            foreach (var v in menus.Views)
            {
                if (v.Shown)
                {
                    json.WriteStringValue(v.Name);
                }
            }

            json.WriteEndArray();
            json.WriteStartArray("buttons");
            foreach (var v in menus.Views)
            {
                if (!v.Drawn)
                {
                    continue;
                }

                foreach (var b in v.Buttons)
                {
                    if (!b.Widget.Visible || !b.Widget.IsPlaced)
                    {
                        continue;
                    }

                    var r = b.Widget.ActualBounds;
                    var at = b.Widget.ToGlobal(Microsoft.Xna.Framework.Point.Zero);
                    r = new Microsoft.Xna.Framework.Rectangle(at.X, at.Y, r.Width, r.Height);
                    json.WriteStartObject();
                    json.WriteString("name", b.Model.name);
                    json.WriteNumber("x", r.X);
                    json.WriteNumber("y", r.Y);
                    json.WriteNumber("w", r.Width);
                    json.WriteNumber("h", r.Height);
                    json.WriteBoolean("enabled", b.Model.interactable);
                    json.WriteEndObject();
                }
            }

            json.WriteEndArray();
            json.WriteString("focus", menus.FocusedStop?.Name);
            json.WriteString("typing", menus.TypingIn);
            WriteDeaths(json, arena);
            json.WriteEndObject();
        }

        try
        {
            _writer.WriteLine(System.Text.Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
        }
        catch (IOException ex)
        {
            Log.Warn($"Menu trace write failed: {ex.Message}");
        }
    }

    /// <summary>"death": the death screen's cause and killer while the game-over panel is shown;
    /// "killFeed": the feed's lines while the in-game panel is (null otherwise).</summary>
    private static void WriteDeaths(Utf8JsonWriter json, ArenaScene arena)
    {
        var gameOver = arena.Ui.GameOver;
        var death = gameOver.Death;
        if (gameOver.Panel.activeInHierarchy)
        {
            json.WriteString("death", death.Killer.visible ? death.Cause.text + " " + death.Killer.text : death.Cause.text);
        }
        else
        {
            json.WriteNull("death");
        }

        if (arena.Ui.Gameplay.Panel.activeInHierarchy && arena.Deaths is { } deaths)
        {
            json.WriteStartArray("killFeed");
            for (var i = 0; i < deaths.Feed.Count; i++)
            {
                json.WriteStringValue(deaths.Feed[i].ToString());
            }

            json.WriteEndArray();
        }
        else
        {
            json.WriteNull("killFeed");
        }
    }

    /// <summary>"countdown": the digit shown, "duelSeconds": the seconds the duel's timer shows; null while not shown.</summary>
    private static void WriteDuel(Utf8JsonWriter json, ArenaScene arena)
    {
        var duel = arena.Ui.Duel;
        if (duel is not null && duel.CountdownPanel.activeInHierarchy && duel.CountdownText.TryGetNumber(out var digit))
        {
            json.WriteNumber("countdown", digit);
        }
        else
        {
            json.WriteNull("countdown");
        }

        if (duel is not null && duel.TimerPanel.activeInHierarchy && duel.TimerText.TryGetNumber(out var seconds))
        {
            json.WriteNumber("duelSeconds", seconds);
        }
        else
        {
            json.WriteNull("duelSeconds");
        }
    }

    private static int DuelMark(ArenaScene arena)
    {
        var duel = arena.Ui?.Duel;
        if (duel is null)
        {
            return 0;
        }

        var countdown = duel.CountdownPanel.activeInHierarchy && duel.CountdownText.TryGetNumber(out var digit) ? digit + 1 : 0;
        return countdown * 2 + (duel.TimerPanel.activeInHierarchy ? 1 : 0);
    }

    public void Dispose() => _writer?.Dispose();
}
