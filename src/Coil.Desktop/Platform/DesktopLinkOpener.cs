using System.ComponentModel;
using System.Diagnostics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Services;

namespace Coil.Desktop.Platform;

/// <summary>
/// Opens web addresses in the player's browser through the desktop's own
/// opener (xdg-open, open, explorer). Only what <see cref="LinkPolicy"/>
/// accepts is opened, and the address is handed over as a single argument of
/// a direct process start, never through a shell.
/// </summary>
internal sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly Platform _platform;

    public enum Platform
    {
        Linux,
        MacOS,
        Windows,
        Other,
    }

    public DesktopLinkOpener()
        : this(CurrentPlatform(), Process.Start)
    {
    }

    /// <summary>For tests: a chosen platform and a process starter that records instead of starting.</summary>
    public DesktopLinkOpener(Platform platform, Func<ProcessStartInfo, Process?> start)
    {
        _platform = platform;
        _start = start;
    }

    public bool Open(string address)
    {
        if (!LinkPolicy.IsSafeWebAddress(address, out var uri) || uri is null)
        {
            Log.Warn($"Refused to open '{Shorten(address)}': only http and https addresses are opened");
            return false;
        }

        var info = StartInfoFor(_platform, uri);
        if (info is null)
        {
            Log.Warn($"Cannot open {uri.AbsoluteUri}: no known browser opener on this system");
            return false;
        }

        try
        {
            using var process = _start(info);
            Log.Info($"Opened {uri.AbsoluteUri} with {info.FileName}");
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"Cannot open {uri.AbsoluteUri} with {info.FileName}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The process that opens <paramref name="uri"/>: the opener program with the address as its only argument.</summary>
    public static ProcessStartInfo? StartInfoFor(Platform platform, Uri uri)
    {
        var program = platform switch
        {
            Platform.Linux => "xdg-open",
            Platform.MacOS => "open",
            Platform.Windows => "explorer.exe",
            _ => null,
        };
        if (program is null)
        {
            return null;
        }

        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public static Platform CurrentPlatform() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Platform.Linux
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : OperatingSystem.IsWindows() ? Platform.Windows
        : Platform.Other;

    private static string Shorten(string? text) =>
        text is null ? "(null)" : text.Length <= 80 ? text : text[..80] + "…";
}
