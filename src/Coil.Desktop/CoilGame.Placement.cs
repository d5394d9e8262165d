using Coil.Desktop.Platform;
using Coil.Desktop.Session;
using Coil.Engine.Diagnostics;
using Microsoft.Xna.Framework;

namespace Coil.Desktop;

/// <summary>The window's size, place and fullscreen state, kept across runs in the settings store.</summary>
internal sealed partial class CoilGame
{
    private Point _windowedPosition;

    /// <summary>Puts the window where the last run left it, moved onto a display if that place is off every one.</summary>
    private void RestorePlacement(DesktopSettings settings)
    {
        if (_schedule.ScreenshotPath is not null || settings.Window is not { } saved)
        {
            // A screenshot is taken at the default size, whatever the last window was.
            return;
        }

        var fitted = DesktopSettings.Fit(saved, Displays.Bounds());
        _graphics.PreferredBackBufferWidth = fitted.Width;
        _graphics.PreferredBackBufferHeight = fitted.Height;
        _graphics.ApplyChanges();
        Window.Position = new Point(fitted.X, fitted.Y);
        _windowedSize = new Point(fitted.Width, fitted.Height);
        _windowedPosition = Window.Position;
        Log.Info(fitted == saved
            ? $"Window as last time: {fitted.Width}x{fitted.Height} at ({fitted.X}, {fitted.Y})"
            : $"The saved window place ({saved.X}, {saved.Y}) is off every display; opening {fitted.Width}x{fitted.Height} at ({fitted.X}, {fitted.Y})");
        if (saved.FullScreen)
        {
            ToggleFullScreen();
        }
    }

    private void SavePlacement(DesktopSettings settings)
    {
        var full = _graphics.IsFullScreen;
        var bounds = Window.ClientBounds;
        var position = full ? _windowedPosition : Window.Position;
        var size = full ? _windowedSize : new Point(bounds.Width, bounds.Height);
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        settings.Window = new WindowPlacement(position.X, position.Y, size.X, size.Y, full);
    }
}
