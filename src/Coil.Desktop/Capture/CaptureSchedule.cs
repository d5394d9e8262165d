namespace Coil.Desktop.Capture;

/// <summary>
/// Decides on which simulation frame the screenshot is taken and when the
/// program quits by itself. Counted in frames, not wall-clock time, so the
/// same options capture the same moment however fast the machine draws.
/// </summary>
internal sealed class CaptureSchedule
{
    private bool _captured;

    public CaptureSchedule(string? screenshotPath, double afterSeconds, double? quitAfterSeconds)
    {
        ScreenshotPath = screenshotPath;
        CaptureFrame = screenshotPath is null ? -1 : SecondsToFrames(afterSeconds);
        QuitFrame = quitAfterSeconds is { } q ? SecondsToFrames(q) : null;
    }

    public static CaptureSchedule From(CommandLineOptions options) =>
        new(options.ScreenshotPath, options.ScreenshotAfterSeconds, options.QuitAfterSeconds);

    public string? ScreenshotPath { get; }

    /// <summary>First frame on which the shot may be taken, or -1 without a screenshot.</summary>
    public long CaptureFrame { get; }

    public long? QuitFrame { get; }

    /// <summary>True once, on the first drawn frame at or after <see cref="CaptureFrame"/> (draws can skip frames when the machine is slow).</summary>
    public bool IsCaptureDue(long frame) => ScreenshotPath is not null && !_captured && frame >= CaptureFrame;

    public void MarkCaptured() => _captured = true;

    /// <summary>An explicit quit time wins; otherwise a screenshot run ends right after its shot.</summary>
    public bool IsQuitDue(long frame) => QuitFrame is { } quit
        ? frame >= quit && (ScreenshotPath is null || _captured)
        : ScreenshotPath is not null && _captured;

    public static long SecondsToFrames(double seconds) => (long)Math.Round(seconds * CoilGame.FramesPerSecond);
}
