using System.Globalization;
using Coil.Engine.Diagnostics;

namespace Coil.Desktop.Diagnostics;

/// <summary>
/// --trace-draw FILE: one line per drawn frame, "ms=1234.567 step=812 alpha=0.412
/// x=-3.4127 z=88.1034 stepX=-3.3950 stepZ=88.4411": the wall time since the
/// trace opened, the simulation steps run, how far towards the next step the
/// frame was drawn, where the player's head was drawn and where the current
/// step has it ("none" in place of the places while there is no live player's
/// snake). Counting distinct drawn places per second against distinct step
/// places shows what interpolation adds. Lines are formatted into a kept
/// buffer, so tracing allocates nothing per frame.
/// </summary>
internal sealed class DrawTrace : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly char[] _line = new char[256];
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    public DrawTrace(string path)
    {
        try
        {
            _writer = new StreamWriter(path, append: false) { AutoFlush = false };
            Log.Info($"Tracing drawn frames to {Path.GetFullPath(path)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Cannot write the draw trace to {path}: {ex.Message}; tracing is off");
        }
    }

    /// <summary>One drawn frame; <paramref name="drawn"/> and <paramref name="step"/> are null without a live player.</summary>
    public void Frame(long steps, float alpha, System.Numerics.Vector3? drawn, System.Numerics.Vector3? step)
    {
        if (_writer is null)
        {
            return;
        }

        var span = _line.AsSpan();
        var n = 0;
        Put(span, ref n, "ms=");
        Put(span, ref n, System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalMilliseconds, "0.000");
        Put(span, ref n, " step=");
        steps.TryFormat(span[n..], out var w, default, CultureInfo.InvariantCulture);
        n += w;
        Put(span, ref n, " alpha=");
        Put(span, ref n, alpha, "0.000");
        if (drawn is { } d && step is { } s)
        {
            Put(span, ref n, " x=");
            Put(span, ref n, d.X, "0.0000");
            Put(span, ref n, " z=");
            Put(span, ref n, d.Z, "0.0000");
            Put(span, ref n, " stepX=");
            Put(span, ref n, s.X, "0.0000");
            Put(span, ref n, " stepZ=");
            Put(span, ref n, s.Z, "0.0000");
        }
        else
        {
            Put(span, ref n, " none");
        }

        try
        {
            _writer.WriteLine(span[..n]);
        }
        catch (IOException ex)
        {
            Log.Warn($"Draw trace write failed: {ex.Message}");
        }
    }

    private static void Put(Span<char> span, ref int n, string text)
    {
        text.AsSpan().CopyTo(span[n..]);
        n += text.Length;
    }

    private static void Put(Span<char> span, ref int n, double value, string format)
    {
        if (value.TryFormat(span[n..], out var written, format, CultureInfo.InvariantCulture))
        {
            n += written;
        }
    }

    public void Dispose() => _writer?.Dispose();
}
