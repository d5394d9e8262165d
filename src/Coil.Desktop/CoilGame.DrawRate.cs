using Coil.Desktop.Input;
using Coil.Desktop.Platform;
using Coil.Engine.Diagnostics;
using Coil.Engine.Transforms;

namespace Coil.Desktop;

/// <summary>How often the window draws: at the display's refresh with v-sync (the default), at a
/// fixed rate without it, or at --draw-rate; and the --trace-draw line of each drawn frame.</summary>
internal sealed partial class CoilGame
{
    /// <summary>With v-sync the display paces the frames. The frame timer runs this much faster
    /// than the refresh, so it never makes a frame miss its refresh; it only keeps a display
    /// that ignores v-sync (a virtual one) from drawing flat out.</summary>
    public const double VSyncTimerMargin = 1.05;

    /// <summary>Frames a second with v-sync off and no --draw-rate.</summary>
    public const int UnsyncedDrawRate = 240;

    /// <summary>The refresh assumed of a display that reports none.</summary>
    public const int AssumedRefreshRate = 60;

    /// <summary>Sets the frame timer and v-sync for the setting <paramref name="vsync"/>; --draw-rate overrides both.</summary>
    private void ApplyDrawRate(bool vsync)
    {
        var refresh = Displays.RefreshRate(Window.Handle);
        var sync = vsync && _options.DrawRate is null;
        var rate = _options.DrawRate is { } forced ? forced
            : sync ? (refresh ?? AssumedRefreshRate) * VSyncTimerMargin
            : UnsyncedDrawRate;
        TargetElapsedTime = TimeSpan.FromTicks((long)(TimeSpan.TicksPerSecond / rate));
        if (_graphics.SynchronizeWithVerticalRetrace != sync)
        {
            _graphics.SynchronizeWithVerticalRetrace = sync;
            _graphics.ApplyChanges();
        }

        var display = refresh is { } hz ? $"{hz} Hz" : $"unknown, taken as {AssumedRefreshRate} Hz";
        Log.Info(_options.DrawRate is { } asked
            ? $"Drawing {asked} frames a second as --draw-rate asks, v-sync off (display refresh {display})"
            : sync ? $"Drawing at the display's refresh with v-sync (display refresh {display})"
            : $"Drawing up to {UnsyncedDrawRate} frames a second, v-sync off (display refresh {display})");
    }

    /// <summary>The --trace-draw line: where the player's head was drawn this frame and where its step has it.</summary>
    private void TraceDraw()
    {
        if (_drawTrace is null)
        {
            return;
        }

        var arena = _session!.Arena;
        var world = arena.Scene.World;
        if (ArcadeStart.LivePlayer(arena)?.snakeHead is not { } head || !world.Has<Position>(head))
        {
            _drawTrace.Frame(Frame, _motion.Alpha, null, null);
            return;
        }

        var step = world.Get<Position>(head).Value;
        System.Numerics.Vector3 drawn;
        // The same question the renderer asked, through the same camera, so the answer is what was drawn.
        using (_motion.Camera(arena.Camera))
        {
            drawn = _motion.Position(head, step, arena.Camera);
        }

        _drawTrace.Frame(Frame, _motion.Alpha, drawn, step);
    }
}
