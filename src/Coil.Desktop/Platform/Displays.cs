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
}
