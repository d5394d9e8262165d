/*
 * Measures how long a game frame takes once the arena is full, and judges the figures against
 * fixed targets. Run parses the options, lets a throw-away arena settle the compiler once, and
 * then calls RunScale for each requested scale. RunScale builds an arena, plays it to the measured
 * point, times the frames in Measure, prints the details and condenses them into a Summary. The
 * order matters: the warm-up counts are read before Measure resets them, and Print reads system
 * names from the arena's schedule while the arena still exists. PrintScales compares the summaries
 * at the end.
 */
using System.Diagnostics;
using System.Runtime;
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;

namespace Coil.Bench.Frame;

/// <summary>
/// The <c>frame</c> command: the whole game frame at a full arena. A seeded scene is brought to a
/// full, living arena the way play gets there (see <see cref="ArenaRun"/>), then every frame of the
/// measured run is timed alone with Stopwatch, with the bytes it allocated, the systems' share from
/// the schedule's own counters, and the collections that happened. Run it pinned for one-core
/// figures: <c>taskset -c 0 dotnet run -c Release --project bench/Coil.Bench -- frame</c>.
/// </summary>
internal static class FrameBench
{
    public const string Usage =
        "frame [--seed N] [--scales K,K,...] [--warmup SECONDS] [--jit-warmup SECONDS] [--frames N] [--alloc] [--paced]\n" +
        "    The whole frame at a full arena: arcade play started through the game manager, the population\n" +
        "    filled, dying and respawning. A throw-away arena of the same seed first runs until the compiler\n" +
        "    has settled (at least 8 s of wall time), then the measured arena runs 100 s of game time, and\n" +
        "    longer until the fill's runs have ended (only the keep-up spawns), then 3600 frames of\n" +
        "    Tick(1/60) timed one by one: median, p95, max, each system's share, bytes allocated per frame,\n" +
        "    collections. --scales runs the game's arena k times over for each k (k times the snakes, their\n" +
        "    size mix and the food, the field's radius times sqrt(k); default 1) and ends with the scales side\n" +
        "    by side: 'frame --scales 1,2,5,10,15' is the scaling table. --alloc also puts the bytes on the\n" +
        "    part of the frame that allocated them (a diagnostic schedule; its times are not the headline).\n" +
        "    --paced runs the measured frames one every 1/60 s of wall time, as the game's window does, in\n" +
        "    place of back to back: each Tick then starts on caches that other work has had 16 ms to cool.\n" +
        "    Pin it to one core with taskset -c 0.";

    /// <summary>
    /// Targets are in milliseconds. This pair is judged at scale 1 and the TenTimes pair at scale
    /// 10; other scales print their times without a verdict. A missed target changes only the
    /// printed text, not the exit code.
    /// </summary>
    private const double MedianTarget = 0.10;
    private const double P95Target = 2.0;
    private const int TenTimes = 10;
    private const double TenTimesMedianTarget = 1.0;
    private const double TenTimesP95Target = 1.5;
    /// <summary>
    /// Highest accepted ratio of the cost per snake at any scale to the cost at 1x: 1.2 allows a
    /// snake to cost 20% more in a larger arena.
    /// </summary>
    private const double PerSnakeFlatness = 1.2;

    /// <summary>
    /// Returns 2 with the usage text on standard error when the arguments do not parse, and 0 after
    /// a completed run, whether or not the targets were met.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Console.WriteLine("Whole frame at a full arena: Stopwatch harness");
        Console.WriteLine($"  {Machine.Describe()}");
        Console.WriteLine($"  seed {options.Seed}; arcade play through GameManager.PlayWithAI; the player's head made immune before every frame");
        Console.WriteLine("  and steered in a circle (one turn per 20 s) through the keyboard entry; play restarted if it dies anyway");
        Console.WriteLine($"  scales {string.Join(", ", options.Scales.Select(k => k + "x"))}: the game's arena k times over (snakes, size mix, food; field radius 1500 x sqrt(k))");
        Console.WriteLine();

        // Done once and at 1x, before any scale is measured, so the same two figures appear in the
        // header of each scale. Later scales also find the code that earlier ones caused to be
        // compiled.
        var (jitSeconds, jitMethods) = WarmUpCompiler(options);
        var summaries = new List<Summary>();
        foreach (int scale in options.Scales)
        {
            summaries.Add(RunScale(options, scale, jitSeconds, jitMethods));
        }

        PrintScales(summaries);
        return 0;
    }

    private static Summary RunScale(Options options, int scale, double jitSeconds, long jitMethods)
    {
        using var run = new ArenaRun(options.Seed, scale);
        // StartArcade already steps frames, so the probes have to be in the schedule before it is
        // called. Measure and Print get the same instance, or null without --alloc.
        AllocationProbes? probes = options.Alloc ? AllocationProbes.Install(run.Arena) : null;

        var wall = Stopwatch.StartNew();
        run.StartArcade();
        // Read after the sign-in and the player's spawn, so the game time reported below leaves
        // them out, while run.Frames still counts their frames.
        double playFrom = run.GameTime;
        WarmUp(run, options);
        var warmWall = wall.Elapsed.TotalSeconds;
        var before = run.Census();
        // Copied now because Measure calls ResetCounts, after which the run's counters describe
        // the measured frames only.
        int warmDeaths = run.Deaths, warmSpawns = run.Spawns, warmRestarts = run.PlayerRestarts;
        Console.WriteLine($"== {scale}x the game's arena ==");
        Console.WriteLine($"Warm-up: a throw-away arena of the same seed at 1x for {jitSeconds:0.0} s of wall time, until the compiler settled " +
            $"({jitMethods} methods compiled); then this arena");
        Console.WriteLine($"  for {run.GameTime - playFrom:0.0} s of game time after the player's snake appeared ({run.Frames} frames in all, {warmWall:0.0} s of wall time)");
        Console.WriteLine($"  the registry reached MaxPopulation ({run.Arena.Population.MaxPopulation}) at t = {run.FullAt:0.0} s of game time " +
            $"and the fill's last run ended at t = {run.FillEndedAt:0.0} s; {warmDeaths} snakes died and {warmSpawns} were spawned (the fill included); player restarts {warmRestarts}");
        Console.WriteLine($"  at the start of the measured run: {before.Describe()}");
        Console.WriteLine();

        var result = Measure(run, options.Frames, probes, options.Paced);
        if (options.Paced)
        {
            Console.WriteLine("Paced: one measured frame every 1/60 s of wall time, as the game's window runs them");
        }
        var after = run.Census();
        Print(run, result, after, probes);
        return Summary.Of(scale, result, before, after);
    }

    /// <summary>Runs a throw-away arena of the same seed through the stretch of play the measured
    /// arena will go through, and on until the tiered compiler has settled (see
    /// <see cref="CompilerWatch"/>): the measured arena then runs fully compiled code from its first
    /// frame, and its own warm-up can be a fixed stretch of game time, so the measured frames are the
    /// same frames on every run.</summary>
    private static (double Seconds, long Methods) WarmUpCompiler(Options options)
    {
        var wall = Stopwatch.StartNew();
        using var run = new ArenaRun(options.Seed);
        run.StartArcade();
        // Covers the warm-up, the measured frames and ten seconds more. With the defaults that is
        // 100 + 3600 / 60 + 10 = 170 s of game time after the player's snake appears.
        double gameSeconds = run.GameTime + options.WarmupSeconds + options.Frames / 60.0 + 10;
        var compiler = new CompilerWatch();
        while (true)
        {
            run.Step();
            // IsQuiet stands first so that it is asked on every frame: behind the other conditions
            // it would be skipped until they held, and would start watching only then. It answers
            // true only on frame numbers divisible by 30, so the loop can end only on one of
            // those. Reaching the watch's one-minute limit does not cut the play short, because
            // the game time must have been reached as well.
            if (compiler.IsQuiet(run.Frames) && run.GameTime >= gameSeconds && wall.Elapsed.TotalSeconds >= options.MinWarmupWall)
            {
                break;
            }
        }

        return (wall.Elapsed.TotalSeconds, compiler.Compiled);
    }

    private static void WarmUp(ArenaRun run, Options options) => PlayToMeasuredPoint(run, options.WarmupSeconds);

    public const double DefaultWarmupSeconds = 100;

    /// <summary>Plays at least <paramref name="warmupSeconds"/> of game time and on until the fill is
    /// over and snakes have died and been replaced: the point where the measured frames start.</summary>
    public static void PlayToMeasuredPoint(ArenaRun run, double warmupSeconds)
    {
        double until = run.GameTime + warmupSeconds;
        // Limit for an arena that never reaches the wanted state: four times the warm-up, but at
        // least 600 s of game time. A warm-up of 100 s gives 600, one of 200 s gives 800. Past the
        // limit a warning is printed and the caller goes on to measure.
        double giveUp = run.GameTime + Math.Max(warmupSeconds * 4, 600);
        // Spawns are counted from the creation of the run, so the fill itself accounts for about
        // this many. Asking for three more, along with three deaths, shows that replacements are
        // arriving.
        int population = run.Arena.Population.MaxPopulation;
        while (true)
        {
            // Full, every run of the fill over (only the keep-up spawns now), and the cycle of play
            // running: snakes have died and others taken their places.
            bool living = !double.IsNaN(run.FullAt) && !run.Arena.Population.IsFilling && run.Deaths >= 3 && run.Spawns >= population + 3;
            if (run.GameTime >= until && living)
            {
                break;
            }

            if (run.GameTime > giveUp)
            {
                Console.WriteLine($"  warning: after {run.GameTime:0} s the arena is {(double.IsNaN(run.FullAt) ? "not yet full" : "full")} " +
                    $"with {run.Deaths} deaths; measuring anyway");
                break;
            }

            run.Step();
            // The same short pause as in CompilerWatch: on a pinned core the runtime's background
            // compiler gets a turn only when this thread yields.
            if (run.Frames % 30 == 0)
            {
                Thread.Sleep(1);
            }
        }

        // Clears the garbage of set-up and warm-up so that it does not trigger a collection among
        // the measured frames. The second pass frees objects that the first could only hand to
        // their finalizers, and the sleep leaves background threads time to finish.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Thread.Sleep(200);
    }

    /// <summary>
    /// Times the given number of frames and returns raw series, leaving statistics to Print and
    /// Summary. The arrays are allocated before the counters are read, so their memory is not
    /// charged to the run. The arena must already be at its measured point.
    /// </summary>
    private static Result Measure(ArenaRun run, int frames, AllocationProbes? probes, bool paced)
    {
        var scene = run.Arena.Scene;
        var schedule = scene.Schedule!;
        int systems = schedule.Systems.Count;
        var times = new double[frames];
        // Indexed by system first and frame second. The system index is the position in
        // schedule.Systems, which Print uses again to find the names.
        var systemTimes = new double[systems][];
        for (int s = 0; s < systems; s++)
        {
            systemTimes[s] = new double[frames];
        }

        var bytes = new long[frames];
        var events = new FrameEvents[frames];
        var triggers = schedule.Get<Coil.Engine.Physics.TriggerStage>();
        long pairs = 0, bodies = 0, moving = 0;
        // From here on deaths, spawns and restarts belong to the measured frames. FullAt and
        // FillEndedAt are left as they were.
        run.ResetCounts();
        probes?.Reset();
        using var log = Log.Capture();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        // This total spans the whole loop, including the work the harness does between frames,
        // while bytes[f] covers a single Tick. An allocation added to BeforeFrame or AfterFrame
        // would therefore count against the target of 0 bytes per frame without showing in any one
        // frame's figure.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long compiledBefore = JitInfo.GetCompiledMethodCount();
        // Reset just before the loop so that TotalTicks, read after it, adds up the measured
        // frames and none of the warm-up.
        schedule.ResetTimes();

        // In Stopwatch ticks, rounded down: a frequency of 1,000,000,000 gives 16,666,666.
        long period = Stopwatch.Frequency / 60;
        long due = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            if (paced)
            {
                // The window's pace: the next frame starts 1/60 s after the last one did.
                due += period;
                // The due time advances by a fixed step and not from the moment the last frame
                // really started. After a frame that overran, or a sleep that lasted too long, the
                // next wait is shorter or missing, so delays do not add up over the run.
                while (Stopwatch.GetTimestamp() < due)
                {
                    Thread.Sleep(1);
                }
            }

            run.BeforeFrame();
            probes?.FrameStarting();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            // The two time stamps sit closest to the Tick, inside the reads of the allocation
            // counter and the probes' calls, so none of that bookkeeping is part of the measured
            // time.
            long start = Stopwatch.GetTimestamp();
            scene.Tick(ArenaRun.FrameSeconds);
            long end = Stopwatch.GetTimestamp();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            probes?.FrameEnded();
            times[f] = Machine.TicksToMs(end - start);
            for (int s = 0; s < systems; s++)
            {
                // Kept frame by frame because medians and percentiles cannot be recovered from the
                // totals.
                systemTimes[s][f] = Machine.TicksToMs(schedule.LastTicks(s));
            }

            // Sums over the run, divided by the number of frames when the Result is built.
            pairs += triggers.PairCount;
            bodies += triggers.BodyCount;
            moving += triggers.MovingCount;
            run.AfterFrame();
            // Must follow AfterFrame, which works out LastSpawns and LastDeaths by comparing the
            // snake table with the previous frame. A slot that passed from one snake to another
            // within a frame counts as both, so the frame carries both flags.
            events[f] = (run.LastSpawns > 0 ? FrameEvents.Spawn : 0) | (run.LastDeaths > 0 ? FrameEvents.Death : 0);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        long compiled = JitInfo.GetCompiledMethodCount() - compiledBefore;
        int collections0 = GC.CollectionCount(0) - gen0, collections1 = GC.CollectionCount(1) - gen1, collections2 = GC.CollectionCount(2) - gen2;
        var systemTotals = new double[systems];
        for (int s = 0; s < systems; s++)
        {
            systemTotals[s] = Machine.TicksToMs(schedule.TotalTicks(s));
        }

        return new Result(times, systemTimes, systemTotals, bytes, events, allocated, collections0, collections1, collections2,
            run.Deaths, run.Spawns, run.PlayerRestarts, log.Lines.Count, compiled, (double)pairs / frames, (double)bodies / frames, (double)moving / frames);
    }

    /// <summary>
    /// Writes one scale's report: frame times, each system's share, allocations and collections. It
    /// needs the arena alive, since the system names come from its schedule, and at least one
    /// frame, which the option parser guarantees.
    /// </summary>
    private static void Print(ArenaRun run, Result r, ArenaCensus after, AllocationProbes? probes)
    {
        int frames = r.Times.Length;
        var frame = Sampled.Of(r.Times);
        // Sum of the Tick times alone, without pacing waits or harness work. It is the denominator
        // of each share below.
        double total = r.Times.Sum();
        Console.WriteLine($"Measured: {frames} frames of Tick(1/60), each timed alone ({total / 1000:0.00} s of CPU for {frames / 60.0:0} s of game time)");
        Console.WriteLine($"  during the run {r.Deaths} snakes died and {r.Spawns} were spawned; player restarts {r.PlayerRestarts}; log lines {r.LogLines}; " +
            $"methods compiled {r.MethodsCompiled}");
        Console.WriteLine($"  trigger stage: {r.BodiesPerFrame:0} colliders ({r.MovingPerFrame:0} gathered, the rest resting) and {r.PairsPerFrame:0} pairs per frame on average");
        Console.WriteLine($"  at the end: {after.Describe()}");
        Console.WriteLine();

        Console.WriteLine("  frame time        ms      target");
        // Scales other than 1 and 10 get an empty target column.
        bool oneTime = run.Scale == 1, tenTimes = run.Scale == TenTimes;
        string medianTarget = oneTime ? $"<= {MedianTarget:0.00} ms: {Machine.Verdict(frame.Median <= MedianTarget)}"
            : tenTimes ? $"<= {TenTimesMedianTarget:0.0} ms at 10x: {Machine.Verdict(frame.Median <= TenTimesMedianTarget)}" : "";
        string p95Target = oneTime ? $"<= {P95Target:0.0} ms: {Machine.Verdict(frame.P95 <= P95Target)}"
            : tenTimes ? $"<= {TenTimesP95Target:0.0} ms at 10x: {Machine.Verdict(frame.P95 <= TenTimesP95Target)}" : "";
        Console.WriteLine($"    median     {frame.Median,8:0.000}      {medianTarget}");
        Console.WriteLine($"    p95        {frame.P95,8:0.000}      {p95Target}");
        Console.WriteLine($"    p99        {frame.P99,8:0.000}");
        Console.WriteLine($"    max        {frame.Max,8:0.000}      (frame {frame.MaxAt})");
        Console.WriteLine($"    mean       {frame.Mean,8:0.000}      ({frame.Mean / (1000.0 / 60) * 100:0.0}% of a 16.7 ms frame)");
        Console.WriteLine();

        Console.WriteLine("  share of the frame (schedule counters; 'rest' = frame minus systems: starts, service callbacks,");
        Console.WriteLine("  physics steps, Update/LateUpdate callbacks, sequences)");
        Console.WriteLine("    part                              mean ms   share   median ms  p95 ms   max ms");
        double systemsTotal = r.SystemTotals.Sum();
        var schedule = run.Arena.Scene.Schedule!;
        // Sorts system indices rather than values, so that the name, total and series of a system
        // can still be looked up together. The costliest system comes first.
        var order = Enumerable.Range(0, r.SystemTotals.Length).OrderByDescending(s => r.SystemTotals[s]);
        foreach (int s in order)
        {
            var st = Sampled.Of(r.SystemTimes[s]);
            string name = schedule.Systems[s].Name;
            // Probe systems get no row of their own, but their time stays in systemsTotal, so with
            // --alloc the rows shown can add up to less than the 'all systems' line.
            if (name.StartsWith("ProbeBefore", StringComparison.Ordinal))
            {
                continue;
            }

            Console.WriteLine($"    {name + (schedule.Systems[s] is Coil.Engine.Physics.TriggerStage ? " (trigger stage)" : ""),-32}  " +
                $"{r.SystemTotals[s] / frames,7:0.0000}  {r.SystemTotals[s] / total * 100,5:0.0}%  {st.Median,9:0.0000}  {st.P95,7:0.0000}  {st.Max,7:0.000}");
        }

        // The remainder is taken frame by frame because the median of differences is not the
        // difference of medians. A frame of 0.100 ms with systems of 0.030 and 0.050 leaves 0.020.
        // The mean and share printed below come from the totals instead.
        var rest = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            foreach (var series in r.SystemTimes)
            {
                sum += series[f];
            }

            rest[f] = r.Times[f] - sum;
        }

        var restStats = Sampled.Of(rest);
        Console.WriteLine($"    {"rest (components, sequences)",-32}  {(total - systemsTotal) / frames,7:0.0000}  {(total - systemsTotal) / total * 100,5:0.0}%  " +
            $"{restStats.Median,9:0.0000}  {restStats.P95,7:0.0000}  {restStats.Max,7:0.000}");
        Console.WriteLine($"    {"all systems",-32}  {systemsTotal / frames,7:0.0000}  {systemsTotal / total * 100,5:0.0}%");
        Console.WriteLine();

        int allocating = 0, worstAt = 0;
        for (int f = 0; f < frames; f++)
        {
            allocating += r.Bytes[f] != 0 ? 1 : 0;
            // The strict comparison keeps the earliest of equally bad frames. When nothing was
            // allocated, the report shows 0 bytes at frame 0.
            if (r.Bytes[f] > r.Bytes[worstAt])
            {
                worstAt = f;
            }
        }

        double perFrame = (double)r.Allocated / frames;
        Console.WriteLine("  allocation and collection                       target");
        Console.WriteLine($"    bytes per frame      {perFrame,12:0.0}            0: {Machine.Verdict(r.Allocated == 0)}");
        Console.WriteLine($"    frames allocating    {allocating,12} of {frames}");
        Console.WriteLine($"    worst frame          {r.Bytes[worstAt],12} bytes (frame {worstAt})");
        // A frame with both a spawn and a death is counted in the first two rows, so the three
        // rows can add up to more than the number of frames.
        foreach (var (label, kind) in new[] { ("with a snake spawned", FrameEvents.Spawn), ("with a snake's slot freed", FrameEvents.Death), ("with neither", FrameEvents.None) })
        {
            int n = 0, allocatingOfKind = 0;
            long sum = 0;
            for (int f = 0; f < frames; f++)
            {
                // None is 0, so masking with it would give 0 for each frame and skip them all. The
                // 'neither' row therefore compares for equality, and the other two test their bit.
                if (kind == FrameEvents.None ? r.Events[f] != FrameEvents.None : (r.Events[f] & kind) == 0)
                {
                    continue;
                }

                n++;
                sum += r.Bytes[f];
                allocatingOfKind += r.Bytes[f] != 0 ? 1 : 0;
            }

            Console.WriteLine($"      frames {label,-26} {n,5}: {allocatingOfKind,5} allocating, {sum,8} bytes ({(n > 0 ? (double)sum / n : 0),7:0.0} per frame)");
        }

        // The runtime counts a collection of an older generation in the younger ones too, so a
        // single gen2 collection reads 1/1/1. The sum is thus no count of collections, but it is
        // zero exactly when there were none.
        Console.WriteLine($"    GCs gen0/gen1/gen2   {r.Gen0,4}/{r.Gen1}/{r.Gen2}            none: {Machine.Verdict(r.Gen0 + r.Gen1 + r.Gen2 == 0)}");
        if (probes is not null)
        {
            Console.WriteLine();
            probes.Print(frames);
        }

        Console.WriteLine();
    }

    /// <summary>One scale's figures for the table of scales.</summary>
    private sealed record Summary(int Scale, double Snakes, Sampled Frame, double BytesPerFrame, int AllocatingFrames, int SpawnFrames, long SpawnFrameBytes,
        double Colliders, double Pairs)
    {
        /// <summary>
        /// The median is in milliseconds, hence the factor 1000: 0.080 ms with 40 snakes is 2
        /// microseconds per snake.
        /// </summary>
        public double MicrosecondsPerSnake => Frame.Median * 1000.0 / Snakes;

        public static Summary Of(int scale, Result r, ArenaCensus before, ArenaCensus after)
        {
            int allocating = 0, spawnFrames = 0;
            long spawnBytes = 0;
            for (int f = 0; f < r.Bytes.Length; f++)
            {
                allocating += r.Bytes[f] != 0 ? 1 : 0;
                if ((r.Events[f] & FrameEvents.Spawn) != 0)
                {
                    spawnFrames++;
                    spawnBytes += r.Bytes[f];
                }
            }

            // Dividing by 2.0 keeps the half: 38 snakes at the start and 41 at the end give 39.5.
            return new Summary(scale, (before.Snakes + after.Snakes) / 2.0, Sampled.Of(r.Times), (double)r.Allocated / r.Times.Length, allocating,
                spawnFrames, spawnBytes, r.BodiesPerFrame, r.PairsPerFrame);
        }
    }

    /// <summary>
    /// Prints the comparison table and its targets. A single scale has nothing to be compared with
    /// and prints nothing here.
    /// </summary>
    private static void PrintScales(List<Summary> summaries)
    {
        if (summaries.Count < 2)
        {
            return;
        }

        Console.WriteLine("The scales side by side (one run, one process; snakes = mean of the start and the end)");
        Console.WriteLine("  scale   snakes  colliders    pairs   median ms   p95 ms   p99 ms   us/snake  vs 1x   bytes/frame  allocating  spawn frames (bytes)");
        // Null when 1x was not among the scales, as with --scales 2,5. The ratio column then stays
        // empty and the targets that refer to 1x are left out.
        var one = summaries.FirstOrDefault(s => s.Scale == 1);
        foreach (var s in summaries)
        {
            string ratio = one is null ? "" : $"x{s.MicrosecondsPerSnake / one.MicrosecondsPerSnake:0.00}";
            Console.WriteLine($"  {s.Scale,4}x  {s.Snakes,7:0}  {s.Colliders,9:0}  {s.Pairs,7:0}  {s.Frame.Median,10:0.000}  {s.Frame.P95,7:0.000}  {s.Frame.P99,7:0.000}" +
                $"  {s.MicrosecondsPerSnake,9:0.00}  {ratio,5}  {s.BytesPerFrame,12:0.0}  {s.AllocatingFrames,10}  {s.SpawnFrames,5} ({s.SpawnFrameBytes})");
        }

        Console.WriteLine();
        Console.WriteLine("  targets");
        if (one is not null)
        {
            Console.WriteLine($"    1x median <= {MedianTarget:0.00} ms: {one.Frame.Median:0.000}: {Machine.Verdict(one.Frame.Median <= MedianTarget)}");
        }

        if (summaries.FirstOrDefault(s => s.Scale == TenTimes) is { } ten)
        {
            Console.WriteLine($"    10x median <= {TenTimesMedianTarget:0.0} ms: {ten.Frame.Median:0.000}: {Machine.Verdict(ten.Frame.Median <= TenTimesMedianTarget)}");
            Console.WriteLine($"    10x p95 <= {TenTimesP95Target:0.0} ms: {ten.Frame.P95:0.000}: {Machine.Verdict(ten.Frame.P95 <= TenTimesP95Target)}");
            Console.WriteLine($"    10x bytes per frame 0, spawn frames included: {ten.BytesPerFrame:0.0} ({ten.SpawnFrames} spawn frames, {ten.SpawnFrameBytes} bytes): " +
                $"{Machine.Verdict(ten.BytesPerFrame == 0)}");
        }

        bool allZero = summaries.All(s => s.BytesPerFrame == 0);
        Console.WriteLine($"    0 bytes per frame at every scale: {Machine.Verdict(allZero)}");
        if (one is not null)
        {
            // The 1x run takes part with a ratio of 1.00, so when larger arenas cost less per
            // snake it is itself reported as the worst.
            var worst = summaries.MaxBy(s => s.MicrosecondsPerSnake / one.MicrosecondsPerSnake)!;
            double ratio = worst.MicrosecondsPerSnake / one.MicrosecondsPerSnake;
            Console.WriteLine($"    cost per snake within x{PerSnakeFlatness:0.0} of 1x at every scale: worst x{ratio:0.00} at {worst.Scale}x: " +
                $"{Machine.Verdict(ratio <= PerSnakeFlatness)}");
        }

        Console.WriteLine();
    }

    /// <summary>
    /// Flags, because a single frame can see both a spawn and a death.
    /// </summary>
    [Flags]
    private enum FrameEvents : byte
    {
        None = 0,
        Spawn = 1,
        Death = 2,
    }

    /// <summary>
    /// Raw figures of one measured run. Times are in milliseconds and SystemTimes is indexed by
    /// system, then frame. Bytes holds what each Tick allocated, while Allocated covers the whole
    /// loop.
    /// </summary>
    private sealed record Result(
        double[] Times, double[][] SystemTimes, double[] SystemTotals, long[] Bytes, FrameEvents[] Events, long Allocated, int Gen0, int Gen1, int Gen2,
        int Deaths, int Spawns, int PlayerRestarts, int LogLines, long MethodsCompiled, double PairsPerFrame, double BodiesPerFrame, double MovingPerFrame);

    private sealed class Options
    {
        public int Seed { get; private set; } = 7;
        public double WarmupSeconds { get; private set; } = DefaultWarmupSeconds;
        public double MinWarmupWall { get; private set; } = 8;
        /// <summary>
        /// 3600 frames of 1/60 s are one minute of game time.
        /// </summary>
        public int Frames { get; private set; } = 3600;
        public int[] Scales { get; private set; } = [1];
        public bool Alloc { get; private set; }
        public bool Paced { get; private set; }

        /// <summary>
        /// Returns null at the first argument it cannot use, after naming it on standard error. An
        /// option given twice keeps its last value.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            var options = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                // Only a look ahead: the cases that use the value step over it with i++. If it is
                // missing or out of range, the case's condition fails and the option falls through
                // to default, so '--frames 0' is reported as a malformed '--frames'.
                string? value = i + 1 < args.Length ? args[i + 1] : null;
                switch (args[i])
                {
                    case "--seed" when int.TryParse(value, out int seed):
                        options.Seed = seed;
                        i++;
                        break;
                    case "--warmup" when double.TryParse(value, out double seconds) && seconds >= 0:
                        options.WarmupSeconds = seconds;
                        i++;
                        break;
                    case "--jit-warmup" when double.TryParse(value, out double seconds) && seconds >= 0:
                        options.MinWarmupWall = seconds;
                        i++;
                        break;
                    case "--frames" when int.TryParse(value, out int frames) && frames > 0:
                        options.Frames = frames;
                        i++;
                        break;
                    case "--scales" when TryParseScales(value, out int[] scales):
                        options.Scales = scales;
                        i++;
                        break;
                    case "--alloc":
                        options.Alloc = true;
                        break;
                    case "--paced":
                        options.Paced = true;
                        break;
                    default:
                        Console.Error.WriteLine($"frame: unknown or malformed argument '{args[i]}'");
                        return null;
                }
            }

            return options;
        }

        /// <summary>
        /// Accepts lists such as '1,2,10' and '1x,2x,10x'. One bad part refuses the whole list and
        /// leaves the output empty.
        /// </summary>
        private static bool TryParseScales(string? value, out int[] scales)
        {
            scales = [];
            if (value is null)
            {
                return false;
            }

            var parsed = new List<int>();
            foreach (string part in value.Split(','))
            {
                // Each scale must be from 1 to 40. An empty part, as in '1,,2', fails to parse and
                // is refused as well.
                if (!int.TryParse(part.Trim().TrimEnd('x'), out int k) || k < 1 || k > 40)
                {
                    return false;
                }

                parsed.Add(k);
            }

            scales = parsed.ToArray();
            return scales.Length > 0;
        }
    }
}
