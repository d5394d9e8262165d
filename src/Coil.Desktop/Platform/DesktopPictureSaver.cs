using System.Globalization;
using System.Runtime.InteropServices;
using Coil.Desktop.Capture;
using Coil.Engine.Diagnostics;
using Coil.Engine.Services;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Platform;

/// <summary>
/// Sharing on the desktop: the next drawn frame is taken as it is on the
/// screen and written as a PNG into the pictures folder (made if missing) on
/// a worker thread; the answer comes back through the game's dispatcher.
/// </summary>
internal sealed class DesktopPictureSaver : IPictureSaver
{
    private readonly MainThreadDispatcher _dispatcher;
    private readonly Func<string> _folder;
    private readonly Func<DateTime> _now;
    private Action<PictureSaveResult>? _pending;

    public DesktopPictureSaver(MainThreadDispatcher dispatcher, Func<string> folder, Func<DateTime> now)
    {
        _dispatcher = dispatcher;
        _folder = folder;
        _now = now;
    }

    /// <summary>A picture is asked for; the window takes it at its next draw.</summary>
    public bool HasRequest => _pending is not null;

    public void SavePicture(Action<PictureSaveResult> onDone)
    {
        if (_pending is not null)
        {
            _dispatcher.Post(() => onDone(PictureSaveResult.Failed("A picture is already being saved.")));
            return;
        }

        _pending = onDone;
    }

    /// <summary>Writes the frame's pixels (RGBA, top row first) and answers the request.</summary>
    public void Deliver(int width, int height, Color[] pixels)
    {
        var onDone = _pending;
        _pending = null;
        if (onDone is null)
        {
            return;
        }

        var stamp = _now();
        _ = Task.Run(() =>
        {
            PictureSaveResult result;
            try
            {
                result = Write(_folder(), stamp, width, height, pixels);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the game must hear back, or its Share would wait for ever.
                Log.Error("Saving a picture failed", e);
                result = PictureSaveResult.Failed(e.Message);
            }

            _dispatcher.Post(() => onDone(result));
        });
    }

    public static PictureSaveResult Write(string folder, DateTime stamp, int width, int height, Color[] pixels)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Cannot create the pictures folder {folder}: {e.Message}");
            return PictureSaveResult.Failed($"The pictures folder {folder} cannot be created ({e.Message}).");
        }

        // A shared picture is opaque whatever the back buffer's alpha holds.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        var path = FreeName(folder, stamp);
        try
        {
            PngEncoder.WriteFile(path, width, height, MemoryMarshal.AsBytes(pixels.AsSpan()));
            Log.Info($"Picture {width}x{height} saved to {path}");
            return PictureSaveResult.Written(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Cannot write the picture {path}: {e.Message}");
            try
            {
                File.Delete(path + ".tmp");
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
            }

            return PictureSaveResult.Failed($"{path} cannot be written ({e.Message}).");
        }
    }

    /// <summary>"coil-arena-2026-12-24-130512.png", with "-2", "-3"... when taken.</summary>
    public static string FreeName(string folder, DateTime stamp)
    {
        var name = "coil-arena-" + stamp.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, name + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, name + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        }

        return path;
    }
}
