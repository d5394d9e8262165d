using System.Diagnostics;

namespace Coil.Engine.Services;

/// <summary>Real seconds since start-up, for the few waits that must not stretch with a paused or
/// slowed game (the sign-in's retry window).</summary>
public interface IRealTime
{
    double RealtimeSinceStartup { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class StopwatchRealTime : IRealTime
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double RealtimeSinceStartup => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>Real time that tests move by hand.</summary>
public sealed class ManualRealTime : IRealTime
{
    public double RealtimeSinceStartup { get; set; }

    public void Advance(double seconds) => RealtimeSinceStartup += seconds;
}
