namespace Coil.Engine.Time;

/// <summary>Game time as the frame loop advances it. Nothing in the simulation reads a clock.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds since the scene started, at the start of this frame.</summary>
    public double time { get; internal set; }

    /// <summary>Length of this frame in seconds.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Time up to which physics steps have run.</summary>
    public double fixedTime { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long fixedStepCount { get; internal set; }

    /// <summary>Most physics steps one frame may run, so a long stall cannot snowball.</summary>
    public int maxStepsPerFrame { get; set; } = 8;
}
