namespace Coil.Desktop.Session;

/// <summary>
/// Turns the wall time between drawn frames into whole 60 Hz simulation steps,
/// so the game runs exactly 60 steps a second of real time whatever the draw
/// rate, and says how far the next step has come (<see cref="Alpha"/>) for the
/// drawing to interpolate. Time is kept in whole ticks times 60, so no rounding
/// drifts the count over a long run.
/// </summary>
internal sealed class StepClock
{
    public const int StepsPerSecond = 60;

    /// <summary>At most this many steps run for one drawn frame; time beyond them is dropped, so a
    /// machine that falls behind slows the game down instead of running ever more steps a frame.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>A gap longer than this (a debugger, a suspended laptop, a dragged window) counts as this.</summary>
    public static readonly TimeSpan MaxFrameGap = TimeSpan.FromMilliseconds(250);

    private const long StepUnits = TimeSpan.TicksPerSecond;

    // Elapsed ticks times StepsPerSecond not yet turned into steps; below StepUnits between calls.
    // The first frame owes a whole step, so the scene has run once before it is first drawn.
    private long _owed = StepUnits;

    /// <summary>Steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>How far the time owed has come towards the next step, in [0, 1).</summary>
    public float Alpha => (float)((double)_owed / StepUnits);

    /// <summary>Adds the wall time since the last frame and returns how many steps to run now.</summary>
    public int Advance(TimeSpan elapsed)
    {
        var ticks = Math.Clamp(elapsed.Ticks, 0, MaxFrameGap.Ticks);
        _owed += ticks * StepsPerSecond;
        var due = _owed / StepUnits;
        _owed -= due * StepUnits;
        var steps = (int)Math.Min(due, MaxStepsPerFrame);
        Steps += steps;
        return steps;
    }
}
