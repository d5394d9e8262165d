namespace Coil.Engine.Services;

/// <summary>The local date and time, for the few rules that follow the calendar (the daily reward).</summary>
public interface IClock
{
    DateTime LocalNow { get; }
}

/// <summary>A clock that tests set by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime LocalNow { get; set; } = start;

    public void Advance(TimeSpan span) => LocalNow += span;
}
