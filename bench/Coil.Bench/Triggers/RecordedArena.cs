using Coil.Bench.Frame;
using Coil.Engine.Physics;

namespace Coil.Bench.Triggers;

/// <summary>
/// The trigger bodies of the game's own arena at k times its size, frame by frame: the arena the
/// <c>frame</c> bench measures (<see cref="ArenaRun"/> at scale k, played to the same point), with the
/// bodies its trigger stage gathered copied after each of the next frames. <see cref="Step"/> moves
/// to the next recorded frame and wraps around, so the timed calls see bodies that moved, spawned and
/// died as in play.
/// </summary>
internal sealed class RecordedArena
{
    private readonly TriggerBody[][] _frames;
    private int _at = -1;

    private RecordedArena(int scale, float fieldRadius, TriggerBody[][] frames)
    {
        Scale = scale;
        FieldRadius = fieldRadius;
        _frames = frames;
    }

    public int Scale { get; }

    public float FieldRadius { get; }

    public int FrameCount => _frames.Length;

    public ReadOnlySpan<TriggerBody> Bodies => _frames[Math.Max(_at, 0)];

    public int QuerierCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly TriggerBody body in Bodies)
            {
                n += body.Mask != 0 ? 1 : 0;
            }

            return n;
        }
    }

    public void Step() => _at = (_at + 1) % _frames.Length;

    /// <summary>Plays the arena to the frame bench's measured point and records up to
    /// <paramref name="frames"/> frames, fewer where they would pass <paramref name="megabytes"/>.</summary>
    public static RecordedArena Record(int scale, int seed, int frames, int megabytes)
    {
        using var run = new ArenaRun(seed, scale);
        run.StartArcade();
        FrameBench.PlayToMeasuredPoint(run, FrameBench.DefaultWarmupSeconds);
        var stage = run.Arena.Scene.Schedule!.Get<TriggerStage>();
        // Every collider each frame, resting food included: the broadphase is timed on all of them.
        stage.KeepsRestingBodies = false;
        run.Step();
        long frameBytes = (long)stage.Bodies.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<TriggerBody>();
        int count = (int)Math.Clamp(megabytes * 1024L * 1024L / Math.Max(frameBytes, 1), 10, frames);
        var recorded = new TriggerBody[count][];
        for (int f = 0; f < count; f++)
        {
            if (f > 0)
            {
                run.Step();
            }

            recorded[f] = stage.Bodies.ToArray();
        }

        return new RecordedArena(scale, Coil.Game.Motion.FieldBounds.Radius, recorded);
    }
}
