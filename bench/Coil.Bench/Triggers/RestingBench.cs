/*
 * Runs two trigger stages over one live scene and reports their times side by side. Run reads the
 * arguments and calls Measure for each scale, which splices FullBefore and FullAfter around the
 * arena's own stage in the schedule. A Shared object links those two systems to the measuring
 * loop: it holds the full stage, the ticks of its last run, the frame counter whose parity picks
 * the order, and the mismatch count. After each step the loop reads the full stage's time from
 * Shared and the game stage's time from the schedule.
 */
using System.Diagnostics;
using Coil.Bench.Frame;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Snakes;

namespace Coil.Bench.Triggers;

/// <summary>
/// The <c>resting</c> command: the game's trigger stage, which keeps idle food in a grid of its own,
/// against a stage that gathers and sorts every collider each frame, on the same live arena and in
/// the same frames. The full stage runs next to the game's one, before it on even frames and after it
/// on odd ones, so neither always finds the caches warmed by the other; every frame's pairs are
/// compared group by group.
/// </summary>
internal static class RestingBench
{
    private const int Seed = 7;

    public const string Usage =
        "resting [--frames N] [--scales 1,10]\n" +
        "    The trigger stage with idle food at rest against a full gather of every collider, on the frame\n" +
        "    bench's arena at each scale, played to its measured point; both in the same frames (default\n" +
        "    1200), their pairs checked equal every frame. Pin it to one core with taskset -c 0.";

    /// <summary>
    /// Compare crosses this list with itself, so 25 ordered querier and target groups are checked
    /// each frame. A category left out would be covered only by the total pair count.
    /// </summary>
    private static readonly uint[] Categories =
    [
        ColliderCategories.Head, ColliderCategories.Piece, ColliderCategories.Food,
        ColliderCategories.Sensor, ColliderCategories.Detector,
    ];

    private sealed class Shared
    {
        public readonly TriggerStage Full = new() { KeepsRestingBodies = false };
        public TriggerStage Stage = null!;
        /// <summary>
        /// Overwritten by each full run, so it has to be read after a step and before the next one.
        /// </summary>
        public long FullTicks;
        public int Frame;
        public int Mismatches;

        public void RunFull()
        {
            long start = Stopwatch.GetTimestamp();
            Full.OnUpdate();
            FullTicks = Stopwatch.GetTimestamp() - start;
        }

        /// <summary>
        /// Needs both stages to have run in this frame, which is why only FullAfter calls it.
        /// SequenceEqual is sensitive to order, so the same pairs listed in another order within a
        /// group also count as a mismatch.
        /// </summary>
        public void Compare()
        {
            bool same = Full.PairCount == Stage.PairCount;
            foreach (uint querier in Categories)
            {
                foreach (uint target in Categories)
                {
                    same &= Full.PairsOf(querier, target).SequenceEqual(Stage.PairsOf(querier, target));
                }
            }

            Mismatches += same ? 0 : 1;
        }
    }

    private sealed class FullBefore(Shared shared) : SystemBase
    {
        /// <summary>
        /// The full stage is not in the schedule itself, so it gets its scene by hand here.
        /// </summary>
        public override void OnCreate() => shared.Full.scene = scene;

        public override void OnUpdate()
        {
            if (shared.Frame % 2 == 0)
            {
                shared.RunFull();
            }
        }
    }

    private sealed class FullAfter(Shared shared) : SystemBase
    {
        public override void OnUpdate()
        {
            if (shared.Frame % 2 == 1)
            {
                shared.RunFull();
            }

            // By now both stages have run, whatever the parity. The counter moves only after the
            // comparison, so FullBefore and FullAfter see the same value within a frame and
            // exactly one of them runs the full stage.
            shared.Compare();
            shared.Frame++;
        }
    }

    public static int Run(string[] args)
    {
        int frames = 1200;
        int[] scales = [1, 10];
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out int f) && f > 0)
            {
                frames = f;
            }
            else if (args[i] == "--scales" && i + 1 < args.Length)
            {
                scales = args[++i].Split(',').Select(int.Parse).ToArray();
            }
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        Console.WriteLine("Trigger stage with resting food against a full gather: Stopwatch harness, same frames");
        Console.WriteLine($"  the frame bench's arena (seed {Seed}) at each scale, played to its measured point; {frames} frames, warm caches");
        Console.WriteLine();
        Console.WriteLine("  scale  colliders  resting  gathered   pairs   full median ms  resting median ms   ratio   full p95   resting p95   frames with other pairs");
        foreach (int scale in scales)
        {
            Measure(scale, frames);
        }

        return 0;
    }

    private static void Measure(int scale, int frames)
    {
        using var run = new ArenaRun(Seed, scale);
        run.StartArcade();
        FrameBench.PlayToMeasuredPoint(run, FrameBench.DefaultWarmupSeconds);
        var scene = run.Arena.Scene;
        var schedule = scene.Schedule!;
        var stage = schedule.Get<TriggerStage>();
        var shared = new Shared { Stage = stage };
        var systems = schedule.Systems.ToList();
        int at = systems.IndexOf(stage);
        // The later slot is filled first, so the index of the stage still holds for the second
        // insert. With the stage at 5, the result is FullBefore at 5, the stage at 6 and FullAfter
        // at 7, hence a stage index of one more than before.
        systems.Insert(at + 1, new FullAfter(shared));
        systems.Insert(at, new FullBefore(shared));
        scene.SetSchedule(new SystemSchedule(systems));
        schedule = scene.Schedule!;
        int stageIndex = at + 1;

        // Until the tiered compiler has settled on both stages' code.
        var compiler = new CompilerWatch();
        for (int f = 0; f < 600 || !compiler.IsQuiet(run.Frames); f++)
        {
            run.Step();
        }

        // Drops mismatches seen during warm-up, so the printed count is out of the timed frames
        // alone.
        shared.Mismatches = 0;
        var full = new double[frames];
        var resting = new double[frames];
        long colliders = 0, rested = 0, pairs = 0;
        for (int f = 0; f < frames; f++)
        {
            run.Step();
            full[f] = shared.FullTicks * 1000.0 / Stopwatch.Frequency;
            resting[f] = schedule.LastTicks(stageIndex) * 1000.0 / Stopwatch.Frequency;
            colliders += stage.BodyCount;
            rested += stage.BodyCount - stage.MovingCount;
            pairs += stage.PairCount;
        }

        Array.Sort(full);
        Array.Sort(resting);
        // The samples are sorted, so an index serves as the percentile: of 1200 frames, 600 is the
        // median and 1140 the 95th. The printed ratio is full over resting, so above 1 means the
        // resting stage is faster.
        double fullMedian = full[frames / 2], restingMedian = resting[frames / 2];
        Console.WriteLine($"  {scale,4}x  {colliders / frames,9}  {rested / frames,7}  {(colliders - rested) / frames,8}  {pairs / frames,6}" +
            $"   {fullMedian,14:0.0000}  {restingMedian,17:0.0000}   x{fullMedian / restingMedian,4:0.00}" +
            $"   {full[frames * 95 / 100],8:0.0000}   {resting[frames * 95 / 100],11:0.0000}   {shared.Mismatches} of {frames}");
    }
}
