using System.Diagnostics;
using System.Globalization;
using Coil.Engine.Diagnostics;

namespace Coil.Desktop.Diagnostics;

/// <summary>
/// Update and draw times over the last second, bytes allocated per drawn frame,
/// and updates and draws per wall-clock second. Writes a summary to the log,
/// with the process's memory, every <see cref="LogPeriodSeconds"/> seconds and once at exit.
/// </summary>
internal sealed class FrameStats
{
    public const double LogPeriodSeconds = 30;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _periodStart;
    private int _periodUpdates;
    private int _periodDraws;
    private long _periodDrawBytes;
    private int _periodAllocatingDraws;
    private long _updateStart;
    private long _drawStart;
    private long _drawBytesStart;

    // The whole logging period, for the summary line (one extra second of room for a late summary).
    private readonly RollingTimes _periodUpdateMs = new((int)(LogPeriodSeconds + 1) * 60);
    private readonly RollingTimes _periodDrawMs = new((int)(LogPeriodSeconds + 1) * 60);

    /// <summary>Glyph atlases made so far, for the memory figures (native memory the driver holds).</summary>
    public Func<int>? FontAtlases { get; set; }

    /// <summary>The last second of updates.</summary>
    public RollingTimes UpdateMs { get; } = new(60);

    public RollingTimes DrawMs { get; } = new(60);

    public RollingTimes DrawBytes { get; } = new(60);

    /// <summary>Updates and draws counted over the last whole wall-clock second.</summary>
    public double UpdatesPerSecond { get; private set; }

    public double DrawsPerSecond { get; private set; }

    private long _secondStart;
    private int _secondUpdates;
    private int _secondDraws;

    public void BeginUpdate() => _updateStart = Stopwatch.GetTimestamp();

    /// <summary>Ends an update that ran <paramref name="steps"/> simulation steps: its time counts per step,
    /// so a slow frame that runs two steps does not read as one slow update.</summary>
    public void EndUpdate(int steps = 1)
    {
        steps = Math.Max(1, steps);
        var ms = Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds / steps;
        UpdateMs.Add(ms);
        _periodUpdateMs.Add(ms);
        _periodUpdates += steps;
        _secondUpdates += steps;
        Tick();
    }

    public void BeginDraw()
    {
        _drawBytesStart = GC.GetAllocatedBytesForCurrentThread();
        _drawStart = Stopwatch.GetTimestamp();
    }

    public void EndDraw()
    {
        var ms = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
        DrawMs.Add(ms);
        _periodDrawMs.Add(ms);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _drawBytesStart;
        DrawBytes.Add(bytes);
        _periodDrawBytes += bytes;
        if (bytes > 0)
        {
            _periodAllocatingDraws++;
        }
        _periodDraws++;
        _secondDraws++;
    }

    private void Tick()
    {
        var now = _clock.ElapsedTicks;
        if (now - _secondStart >= Stopwatch.Frequency)
        {
            var seconds = (now - _secondStart) / (double)Stopwatch.Frequency;
            UpdatesPerSecond = _secondUpdates / seconds;
            DrawsPerSecond = _secondDraws / seconds;
            _secondStart = now;
            _secondUpdates = 0;
            _secondDraws = 0;
        }

        if (now - _periodStart >= LogPeriodSeconds * Stopwatch.Frequency)
        {
            WriteSummary("last 30 s");
        }
    }

    /// <summary>Logs the figures since the last summary and starts a new period.</summary>
    public void WriteSummary(string label)
    {
        var now = _clock.ElapsedTicks;
        var seconds = Math.Max(1e-9, (now - _periodStart) / (double)Stopwatch.Frequency);
        if (_periodUpdates > 0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Frame stats ({label}): {_periodUpdates / seconds:0.0} updates/s, {_periodDraws / seconds:0.0} draws/s; " +
                $"update median {_periodUpdateMs.Median:0.000} ms p95 {_periodUpdateMs.P95:0.000} ms; " +
                $"draw median {_periodDrawMs.Median:0.000} ms p95 {_periodDrawMs.P95:0.000} ms; " +
                $"{_periodAllocatingDraws} of {_periodDraws} draws allocated ({_periodDrawBytes} B in all); {MemoryFigures.Sample(FontAtlases?.Invoke() ?? 0)}"));
        }

        _periodStart = now;
        _periodUpdates = 0;
        _periodDraws = 0;
        _periodDrawBytes = 0;
        _periodAllocatingDraws = 0;
        _periodUpdateMs.Clear();
        _periodDrawMs.Clear();
    }
}
