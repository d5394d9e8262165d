using System.Runtime.InteropServices;

namespace Coil.Desktop.Platform;

/// <summary>
/// SDL quietly falls back to its off-screen video driver when it finds no
/// display, and the game would then run with no window at all. Refuse that
/// unless someone asked for such a driver on purpose.
/// </summary>
internal static class VideoDriverCheck
{
    private static readonly string[] HeadlessDrivers = ["offscreen", "dummy"];

    /// <summary>Throws <see cref="NoDisplayException"/> when SDL picked a driver that shows nothing.</summary>
    public static void EnsureVisibleDisplay()
    {
        var driver = CurrentDriver();
        if (driver is null || !IsHeadless(driver))
        {
            return;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            return;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var where = string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"DISPLAY={display} does not answer";
        throw new NoDisplayException($"No usable display ({where}); SDL fell back to its '{driver}' driver, which shows no window.");
    }

    public static bool IsHeadless(string driver) =>
        HeadlessDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase);

    private static string? CurrentDriver()
    {
        try
        {
            var ptr = SDL_GetCurrentVideoDriver();
            return ptr == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(ptr);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not our SDL build: nothing to check, and the game may still work.
            return null;
        }
    }

    // The same library MonoGame has already loaded; dlopen finds it by soname.
    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();
}

internal sealed class NoDisplayException(string message) : Exception(message);
