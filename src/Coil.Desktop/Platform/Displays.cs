using System.Runtime.InteropServices;

namespace Coil.Desktop.Platform;

/// <summary>The desktop's displays as SDL sees them, for putting a remembered window back on one.</summary>
internal static class Displays
{
    /// <summary>Each display's bounds in desktop pixels; empty when SDL cannot say.</summary>
    public static IReadOnlyList<(int X, int Y, int Width, int Height)> Bounds()
    {
        var list = new List<(int, int, int, int)>();
        try
        {
            var count = SDL_GetNumVideoDisplays();
            for (var i = 0; i < count; i++)
            {
                if (SDL_GetDisplayBounds(i, out var r) == 0 && r.W > 0 && r.H > 0)
                {
                    list.Add((r.X, r.Y, r.W, r.H));
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not our SDL build: the saved place is used as it is.
        }

        return list;
    }

    /// <summary>The refresh rate of the display <paramref name="sdlWindow"/> is on, in Hz; null when SDL cannot say (a virtual display often reports none).</summary>
    public static int? RefreshRate(IntPtr sdlWindow)
    {
        try
        {
            var display = sdlWindow == IntPtr.Zero ? 0 : Math.Max(0, SDL_GetWindowDisplayIndex(sdlWindow));
            return SDL_GetCurrentDisplayMode(display, out var mode) == 0 && mode.RefreshRate is > 0 and <= 1000 ? mode.RefreshRate : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int W;
        public int H;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    // The same library MonoGame has already loaded; dlopen finds it by soname.
    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetNumVideoDisplays();

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetDisplayBounds(int displayIndex, out SdlRect rect);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowDisplayIndex(IntPtr window);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetCurrentDisplayMode(int displayIndex, out SdlDisplayMode mode);
}
