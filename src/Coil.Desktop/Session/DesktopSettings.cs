using Coil.Engine.Persistence;

namespace Coil.Desktop.Session;

/// <summary>A window's place on the desktop: position and client size in pixels, and fullscreen.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen);

/// <summary>
/// Settings only the desktop has, kept in the game's preferences store beside
/// the game's own: whether the on-screen (touch) controls are shown without a
/// touch screen, whether the minimap is shown, where the window was, and v-sync.
/// </summary>
internal sealed class DesktopSettings(PreferencesStore store)
{
    public const string TouchControlsKey = "DESKTOP_TOUCH_CONTROLS";
    public const string WindowXKey = "DESKTOP_WINDOW_X";
    public const string WindowYKey = "DESKTOP_WINDOW_Y";
    public const string WindowWidthKey = "DESKTOP_WINDOW_WIDTH";
    public const string WindowHeightKey = "DESKTOP_WINDOW_HEIGHT";
    public const string FullScreenKey = "DESKTOP_FULLSCREEN";
    public const string MinimapKey = "DESKTOP_MINIMAP";
    public const string VSyncKey = "DESKTOP_VSYNC";

    /// <summary>The smallest window worth restoring; a smaller saved size is a damaged value.</summary>
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 200;

    /// <summary>Show the on-screen joystick or arrow and boost button even before a touch is seen.</summary>
    public bool TouchControlsAlways
    {
        get => store.GetInt(TouchControlsKey) == 1;
        set => store.SetInt(TouchControlsKey, value ? 1 : 0);
    }

    /// <summary>Show the minimap during play; on until the player hides it (M, or the settings).</summary>
    public bool MinimapShown
    {
        get => !store.HasKey(MinimapKey) || store.GetInt(MinimapKey) != 0;
        set => store.SetInt(MinimapKey, value ? 1 : 0);
    }

    /// <summary>Drawing waits for the display's refresh (no tearing); on unless the player turned it off.</summary>
    public bool VSync
    {
        get => !store.HasKey(VSyncKey) || store.GetInt(VSyncKey) != 0;
        set => store.SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>The saved place, or null when none was saved or what was saved is not a window.</summary>
    public WindowPlacement? Window
    {
        get
        {
            if (!store.HasKey(WindowWidthKey) || !store.HasKey(WindowHeightKey))
            {
                return null;
            }

            var placement = new WindowPlacement(
                store.GetInt(WindowXKey),
                store.GetInt(WindowYKey),
                store.GetInt(WindowWidthKey),
                store.GetInt(WindowHeightKey),
                store.GetInt(FullScreenKey) == 1);
            return placement.Width >= MinWindowWidth && placement.Height >= MinWindowHeight && placement.Width <= 16384 && placement.Height <= 16384
                ? placement
                : null;
        }

        set
        {
            if (value is not { } p)
            {
                return;
            }

            store.SetInt(WindowXKey, p.X);
            store.SetInt(WindowYKey, p.Y);
            store.SetInt(WindowWidthKey, p.Width);
            store.SetInt(WindowHeightKey, p.Height);
            store.SetInt(FullScreenKey, p.FullScreen ? 1 : 0);
        }
    }

    /// <summary>
    /// Where to open a window saved at <paramref name="saved"/>, given the displays' bounds: as saved when
    /// at least a grip of it (the title bar's height, a good part of its width) lies on some display, else the
    /// same size centred on the first display, shrunk to fit it.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement saved, IReadOnlyList<(int X, int Y, int Width, int Height)> displays)
    {
        if (displays.Count == 0)
        {
            return saved;
        }

        foreach (var d in displays)
        {
            var overlapW = Math.Min(saved.X + saved.Width, d.X + d.Width) - Math.Max(saved.X, d.X);
            var overlapH = Math.Min(saved.Y + saved.Height, d.Y + d.Height) - Math.Max(saved.Y, d.Y);
            // The top edge must be on the display too, or the title bar to drag it by is out of reach.
            var topOnScreen = saved.Y >= d.Y && saved.Y < d.Y + d.Height - 40;
            if (overlapW >= Math.Min(120, saved.Width) && overlapH >= 40 && topOnScreen)
            {
                return saved;
            }
        }

        var first = displays[0];
        var w = Math.Min(saved.Width, first.Width);
        var h = Math.Min(saved.Height, first.Height);
        return saved with { X = first.X + (first.Width - w) / 2, Y = first.Y + (first.Height - h) / 2, Width = w, Height = h };
    }
}
