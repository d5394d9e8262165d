using System.Diagnostics;
using System.Globalization;
using Coil.Engine.Diagnostics;

namespace Coil.Desktop.Diagnostics;

/// <summary>
/// Update and draw times over the last second, bytes allocated per drawn frame,
/// and updates and draws per wall-clock second. Writes a summary to the log
/// every <see cref="LogPeriodSeconds"/> seconds and once at exit.
/// </summary>
internal sealed class FrameStats
{
    public const double LogPeriodSeconds = 10;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _periodStart;
    private int _periodUpdates;
    private int _periodDraws;
    private long _periodDrawBytes;
    private int _periodAllocatingDraws;
    private long _updateStart;
    private long _drawStart;
    private long _drawBytesStart;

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

    public void EndUpdate()
    {
        UpdateMs.Add(Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds);
        _periodUpdates++;
        _secondUpdates++;
        Tick();
    }

    public void BeginDraw()
    {
        _drawBytesStart = GC.GetAllocatedBytesForCurrentThread();
        _drawStart = Stopwatch.GetTimestamp();
    }

    public void EndDraw()
    {
        DrawMs.Add(Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds);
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
            WriteSummary("last 10 s");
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
                $"update median {UpdateMs.Median:0.000} ms p95 {UpdateMs.P95:0.000} ms; " +
                $"draw median {DrawMs.Median:0.000} ms p95 {DrawMs.P95:0.000} ms; " +
                $"{_periodAllocatingDraws} of {_periodDraws} draws allocated ({_periodDrawBytes} B in all)"));
        }

        _periodStart = now;
        _periodUpdates = 0;
        _periodDraws = 0;
        _periodDrawBytes = 0;
        _periodAllocatingDraws = 0;
    }
}
