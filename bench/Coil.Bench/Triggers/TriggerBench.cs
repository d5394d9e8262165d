/*
 * Parses the arguments, then for each scale records one arena and passes it through MeasureOurs,
 * MeasurePlain and, unless switched off, MeasureAether; the tables are printed once all scales are
 * done. The three share the arena's replay position, so each goes on from the frame where the one
 * before stopped. Both peer measurements time the broadphase again on their own frames, so a ratio
 * compares work on the same bodies. Pair sets are compared outside the timed spans, and a mismatch
 * or missed target is printed but leaves the exit code at 0.
 */
using System.Diagnostics;
using System.Runtime;
using Coil.Engine.Physics;

namespace Coil.Bench.Triggers;

/// <summary>
/// The <c>triggers</c> command: a Stopwatch harness timing <see cref="TriggerBroadphase.FindPairs"/> on
/// the bodies of the game's own arena at k times its size (recorded from the <c>frame</c> bench's
/// arena, <see cref="RecordedArena"/>), against two peers on the same frames: a plain per-category
/// uniform grid (<see cref="PlainGrid"/>, the textbook baseline) and Aether.Physics2D, each checked to
/// find the same pairs. For one-core figures run it pinned: <c>taskset -c 0 dotnet run -c Release
/// --project bench/Coil.Bench -- triggers</c>.
/// </summary>
internal static class TriggerBench
{
    private const int Seed = 7;
    /// <summary>
    /// Least ratio of the plain grid's median time to ours that counts as met.
    /// </summary>
    private const double PlainGridTarget = 4.0;
    private const double AetherAim = 50.0;
    /// <summary>
    /// Record divides this budget by the size of one frame's bodies to get a frame count. 400 MB is
    /// 419,430,400 bytes, so 3000 frames fit only while a frame stays under about 139,800 bytes; a
    /// frame of 1,000,000 bytes leaves 419.
    /// </summary>
    private const int RecordMegabytes = 400;

    public const string Usage =
        "triggers [--frames N] [--plain-frames N] [--aether-frames N] [--no-aether] [--scales 1,10] [--cell SIZE] [--warmup SECONDS]\n" +
        "    Times the trigger broadphase on the game's arena k times over (default 1x and 10x; the frame\n" +
        "    bench's arena, played to its measured point, then up to 3000 frames of its trigger bodies recorded,\n" +
        "    fewer where they pass 400 MB), then a plain per-category uniform grid on the same frames (default\n" +
        "    600), then Aether.Physics2D (default 30 frames at 1x, fewer at larger scales), both checked to find\n" +
        "    the same pairs. A tenth of the frames is timed again with the caches emptied before each, for the\n" +
        "    growth on equal caches. Pin it to one core with taskset -c 0.";

    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        PrintHeader(options);

        var ours = new List<OurResult>();
        var plain = new List<PlainResult>();
        var aether = new List<AetherResult>();
        foreach (int scale in options.Scales)
        {
            var arena = RecordedArena.Record(scale, Seed, options.Frames, RecordMegabytes);
            var our = MeasureOurs(arena, options);
            ours.Add(our);
            plain.Add(MeasurePlain(arena, our, options));
            if (options.Aether)
            {
                // Setting up a world for each frame gets dearer with scale, so the count is
                // divided by it, with a floor of three: the default 30 gives 30 frames at 1x and 3
                // at 10x.
                int frames = Math.Max(3, options.AetherFrames / scale);
                aether.Add(MeasureAether(arena, our, frames, options));
            }
        }

        PrintOurs(ours);
        PrintPlain(plain);
        if (options.Aether)
        {
            PrintAether(aether);
        }

        return 0;
    }

    private static void PrintHeader(Options options)
    {
        Console.WriteLine("Trigger broadphase: Stopwatch harness");
        Console.WriteLine($"  runtime {Environment.Version}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC, " +
            $"{Environment.ProcessorCount} cpu(s) visible{(Environment.ProcessorCount == 1 ? " (pinned)" : "; pin with taskset -c 0")}, " +
            $"Stopwatch {(Stopwatch.IsHighResolution ? "high" : "low")} resolution");
        Console.WriteLine($"  the frame bench's arena (seed {Seed}) at each scale k: k times the snakes, size mix and food on a field of radius 1500*sqrt(k),");
        Console.WriteLine($"  played to the frame bench's measured point; then the trigger stage's bodies of the next frames recorded (up to {options.Frames},");
        Console.WriteLine($"  at most {RecordMegabytes} MB) and replayed in turn; {options.Frames} timed calls per scale after at least {options.WarmupSeconds:0.#} s of warm-up, one thread");
        Console.WriteLine();
    }

    /// <summary>
    /// One instance serves every scale. It is first used in the warm-up loop, which runs at least
    /// 200 calls and evicts on each 50th, so it exists before the allocation and collection
    /// counters are read.
    /// </summary>
    private static readonly CacheEviction Eviction = new(CacheEviction.DefaultMegabytes());

    /// <summary>
    /// Times the broadphase in two passes over the replay, first with warm caches and then with the
    /// caches emptied before each call. The same broadphase and groups objects serve warm-up and
    /// both passes, so storage that grew during warm-up is not charged to the timed frames.
    /// </summary>
    private static OurResult MeasureOurs(RecordedArena arena, Options options)
    {
        var broadphase = new TriggerBroadphase(arena.FieldRadius, options.CellSize);
        var groups = new TriggerPairGroups();

        // Warm up long enough for tiered compilation to settle and the groups to find their size. The
        // short sleeps let the background compiler run when the process is pinned to one core.
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        // Both limits must be reached, so a warm-up of 0 seconds still makes 200 calls.
        while (warmFrames < 200 || warm.Elapsed.TotalSeconds < options.WarmupSeconds)
        {
            arena.Step();
            broadphase.FindPairs(arena.Bodies, groups);
            if (++warmFrames % 50 == 0)
            {
                Eviction.Evict();
                Thread.Sleep(2);
            }
        }

        // A longer pause, so that compilation still queued in the background can finish before the
        // first timed call.
        Thread.Sleep(100);

        var times = new double[options.Frames];
        long allocated = 0;
        int allocatingFrames = 0;
        long pairTotal = 0, bodyTotal = 0, querierTotal = 0;
        int gen0 = GC.CollectionCount(0);
        for (int f = 0; f < options.Frames; f++)
        {
            arena.Step();
            // The allocation counter is read outside the two timestamps, so its cost stays out of
            // the time. It counts this thread only, so allocations on other threads do not show up
            // as the broadphase's.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            broadphase.FindPairs(arena.Bodies, groups);
            long end = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            times[f] = (end - start) * 1000.0 / Stopwatch.Frequency;
            allocated += bytes;
            allocatingFrames += bytes != 0 ? 1 : 0;
            pairTotal += groups.Count;
            bodyTotal += arena.Bodies.Length;
        }

        // Taken from the last frame replayed in the timed loop, whereas the body and pair figures
        // are averages over that loop.
        querierTotal = arena.QuerierCount;

        // A small scale stays in the caches from frame to frame and a large one cannot; frames that
        // start from memory put both on the same footing.
        var coldTimes = new double[Math.Max(10, options.Frames / 10)];
        for (int f = 0; f < coldTimes.Length; f++)
        {
            arena.Step();
            // Eviction follows the step and precedes the clock: its own cost is not timed, and
            // nothing touches the new frame's bodies between it and the call.
            Eviction.Evict();
            long start = Stopwatch.GetTimestamp();
            broadphase.FindPairs(arena.Bodies, groups);
            coldTimes[f] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }

        // Arguments are evaluated in order, so the collection count is read last and spans both
        // passes and the building of these statistics. The byte figures cover only the warm pass's
        // FindPairs calls.
        return new OurResult(
            arena.Scale, (int)(bodyTotal / options.Frames), (int)querierTotal, arena.FieldRadius, arena.FrameCount,
            DescribeGrids(broadphase),
            (double)pairTotal / options.Frames, Stats.Of(times), Stats.Of(coldTimes),
            (double)allocated / options.Frames, allocatingFrames, GC.CollectionCount(0) - gen0);
    }

    /// <summary>
    /// Times the grid and the broadphase one after the other on each replayed frame, both writing
    /// into lists, and counts the frames where their pair sets agree.
    /// </summary>
    private static PlainResult MeasurePlain(RecordedArena arena, OurResult our, Options options)
    {
        var grid = new PlainGrid(options.CellSize);
        var broadphase = new TriggerBroadphase(arena.FieldRadius, options.CellSize);
        var plainPairs = new List<TriggerPair>();
        var ourPairs = new List<TriggerPair>();
        var comparer = new PairSetComparer();
        var warm = Stopwatch.StartNew();
        // Half the configured warm-up is enough to end this loop, but never fewer than 50 calls.
        for (int w = 0; w < 50 || warm.Elapsed.TotalSeconds < options.WarmupSeconds / 2; w++)
        {
            arena.Step();
            grid.FindPairs(arena.Bodies, plainPairs);
        }

        int frames = Math.Max(10, options.PlainFrames);
        var times = new double[frames];
        var ourTimes = new double[frames];
        int matching = 0;
        string? firstMismatch = null;
        for (int f = 0; f < frames; f++)
        {
            arena.Step();
            long start = Stopwatch.GetTimestamp();
            grid.FindPairs(arena.Bodies, plainPairs);
            times[f] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            // No step lies between the two calls, so both see the same bodies and their pairs can
            // be compared.
            start = Stopwatch.GetTimestamp();
            broadphase.FindPairs(arena.Bodies, ourPairs);
            ourTimes[f] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            if (comparer.Same(ourPairs, plainPairs, out string difference))
            {
                matching++;
            }
            else
            {
                // Keeps only the first difference; later ones show just as a lower matching count.
                firstMismatch ??= $"frame {f}: {difference}";
            }
        }

        return new PlainResult(our, frames, Stats.Of(times), Stats.Of(ourTimes), matching, firstMismatch);
    }

    private static string DescribeGrids(TriggerBroadphase broadphase)
    {
        // The Select is lazy, so the grids are walked by the Join in the next statement.
        var grids = broadphase.Grids().Select(g => $"bit {g.Bit} ({g.Bodies} bodies, max radius {g.MaxRadius:0.#})");
        return $"{broadphase.CellsPerAxis}^2 cells of {broadphase.CellSize:0.##} per grid: {string.Join(", ", grids)}";
    }

    // Aether keeps a body per index and a fixed radius per fixture, and the game's bodies come and go
    // between frames. Each timed frame's world is built from one recorded frame's bodies and stepped
    // once (setup, not timed); then every body moves to where the body of that index is in the next
    // recorded frame (timed), and ours runs on the same moved bodies. Where an item was removed and
    // another took its index, that body jumps; the pairs are checked all the same.
    private static AetherResult MeasureAether(RecordedArena arena, OurResult our, int frames, Options options)
    {
        // Keeps its own broadphase across frames, while a new Aether world is made for each one.
        // Every pass steps the arena twice, once for the bodies the world is built from and once
        // for the positions they move to.
        var broadphase = new TriggerBroadphase(arena.FieldRadius, options.CellSize);
        var aetherPairs = new List<TriggerPair>();
        var ourPairs = new List<TriggerPair>();
        var comparer = new PairSetComparer();
        var times = new double[frames];
        var ourTimes = new double[frames];
        double setupSeconds = 0;
        int matching = 0, contacts = 0;
        long aetherTotal = 0, ourTotal = 0;
        string? firstMismatch = null;
        for (int f = 0; f < frames; f++)
        {
            arena.Step();
            // A copy, because the positions are overwritten below and writing through the arena
            // would alter the recording for later replays.
            TriggerBody[] moved = arena.Bodies.ToArray();
            var setup = Stopwatch.StartNew();
            var world = new AetherTriggerWorld(moved);
            // This untimed first update lets the world create its contacts at the starting
            // positions, so the timed one measures a move from a settled state and not the first
            // pair search.
            world.Update(moved, aetherPairs);
            setupSeconds += setup.Elapsed.TotalSeconds;
            arena.Step();
            var next = arena.Bodies;
            // Only positions are taken over; radius, category and mask stay as the fixtures were
            // built. Where the next frame is shorter, the surplus bodies stay put: with 2500
            // bodies and 2480 in the next frame, the last 20 do not move.
            for (int i = 0; i < moved.Length && i < next.Length; i++)
            {
                moved[i].Position = next[i].Position;
            }

            long start = Stopwatch.GetTimestamp();
            world.Update(moved, aetherPairs);
            long end = Stopwatch.GetTimestamp();
            times[f] = (end - start) * 1000.0 / Stopwatch.Frequency;
            // Overwritten each frame, so the last world's count is reported. It includes contacts
            // that do not touch, so it can exceed the number of pairs.
            contacts = world.ContactCount;

            start = Stopwatch.GetTimestamp();
            // Runs on the moved copy and not on the arena's bodies, since only the copy matches
            // what the world holds.
            broadphase.FindPairs(moved, ourPairs);
            end = Stopwatch.GetTimestamp();
            ourTimes[f] = (end - start) * 1000.0 / Stopwatch.Frequency;
            aetherTotal += aetherPairs.Count;
            ourTotal += ourPairs.Count;
            if (comparer.Same(ourPairs, aetherPairs, out string difference))
            {
                matching++;
            }
            else
            {
                firstMismatch ??= $"frame {f}: {difference}";
            }
        }

        return new AetherResult(our, frames, setupSeconds / frames, Stats.Of(times), Stats.Of(ourTimes), contacts,
            (double)aetherTotal / frames, (double)ourTotal / frames, matching, firstMismatch);
    }

    private static void PrintOurs(List<OurResult> results)
    {
        Console.WriteLine("Coil.Engine TriggerBroadphase.FindPairs into TriggerPairGroups, as the game's trigger stage calls it (grid rebuilt every frame):");
        Console.WriteLine("  scale  bodies  queriers  field r  frames  pairs/frame  median ms  p95 ms   mean ms  max ms   ns/body  bytes/frame  gen0 GCs");
        foreach (OurResult r in results)
        {
            Console.WriteLine($"  {r.Scale,4}x  {r.Bodies,6}  {r.Queriers,8}  {r.FieldRadius,7:0}  {r.Recorded,6}  {r.PairsPerFrame,11:0.0}  " +
                $"{r.Time.Median,9:0.0000}  {r.Time.P95,7:0.0000}  {r.Time.Mean,7:0.0000}  {r.Time.Max,7:0.000}  {r.NanosecondsPerBody,7:0.00}  {r.BytesPerFrame,11:0.#}  {r.Gen0Collections,8}");
        }

        foreach (OurResult r in results)
        {
            Console.WriteLine($"  {r.Scale,4}x grids: {r.Grids}");
        }

        // Without a 1x scale among the results there is no baseline, so the target and growth
        // lines are left out.
        OurResult? one = results.Find(r => r.Scale == 1);
        if (one is not null)
        {
            Console.WriteLine($"  1x median {one.Time.Median:0.0000} ms, target <= 0.25 ms: {(one.Time.Median <= 0.25 ? "met" : "MISSED")}");
            foreach (OurResult r in results)
            {
                if (r.Scale == 1)
                {
                    continue;
                }

                // How many times more bodies and pairs there are than at 1x; printed for
                // reference, while the verdict rests on their combined growth.
                double bodies = (double)r.Bodies / one.Bodies;
                double found = r.PairsPerFrame / one.PairsPerFrame;
                // The work is a pass per body and one per pair, and the pairs grow faster than the
                // bodies (a larger field has less edge), so the growth is judged against both.
                double work = (r.Bodies + r.PairsPerFrame) / (one.Bodies + one.PairsPerFrame);
                // The same verdict is given twice, on the warm medians and on the cold ones, each
                // against its own 1x figure.
                foreach (var (condition, growth) in new[]
                {
                    ("warm caches", r.Time.Median / one.Time.Median),
                    ($"caches emptied before each frame ({r.ColdTime.Median:0.000} ms against {one.ColdTime.Median:0.000})", r.ColdTime.Median / one.ColdTime.Median),
                })
                {
                    // Growth counts as linear up to 5% above the growth in work. With 10,000
                    // bodies and 2,000 pairs at 1x against 100,000 and 26,000, work is 126,000 /
                    // 12,000 = 10.5, so a median growth of 10.8 prints x1.03 per unit and passes;
                    // the limit is 11.025.
                    Console.WriteLine($"  growth {r.Scale}x/1x, {condition}: median x{growth:0.00} for x{bodies:0.00} bodies and x{found:0.00} pairs; " +
                        $"per unit of bodies + pairs x{growth / work:0.00} ({(growth <= work * 1.05 ? "linear or better" : "above linear")})");
                }
            }
        }

        int allocating = results.Sum(r => r.AllocatingFrames);
        Console.WriteLine($"  steady frames allocating: {allocating} ({(allocating == 0 ? "zero bytes per steady frame" : "ALLOCATES")})");
        Console.WriteLine();
    }

    private static void PrintPlain(List<PlainResult> results)
    {
        Console.WriteLine("A plain per-category uniform grid (PlainGrid: linked lists per cell, rebuilt every frame, cells of the same size),");
        Console.WriteLine("and ours timed again on the same frames, into a list:");
        Console.WriteLine("  scale  frames  plain median ms  p95 ms   ours median ms  p95 ms   time ratio");
        foreach (PlainResult r in results)
        {
            // Peer time over ours, so higher is better for the broadphase: 2.0 ms against 0.4 ms
            // is 5x and reaches the target of 4.
            double ratio = r.Time.Median / r.OurTime.Median;
            Console.WriteLine($"  {r.Ours.Scale,4}x  {r.Frames,6}  {r.Time.Median,15:0.0000}  {r.Time.P95,7:0.0000}  {r.OurTime.Median,14:0.0000}  {r.OurTime.P95,7:0.0000}  " +
                $"{ratio,8:0.00}x, target >= {PlainGridTarget:0}x: {Machine.Verdict(ratio >= PlainGridTarget)}");
            Console.WriteLine($"         pairs match: {(r.MatchingFrames == r.Frames ? "yes" : "NO")} ({r.MatchingFrames}/{r.Frames} frames)");
            if (r.FirstMismatch is not null)
            {
                Console.WriteLine($"         first difference, {r.FirstMismatch}");
            }
        }

        Console.WriteLine();
    }

    private static void PrintAether(List<AetherResult> results)
    {
        Console.WriteLine("Aether.Physics2D 2.2.0, same bodies as circle sensor fixtures with the same category filtering; each frame's");
        Console.WriteLine("world built from a recorded frame's bodies and stepped once (setup, not timed), then every body moved to the next");
        Console.WriteLine("recorded frame's position of its index (SetTransform, new contacts found, World.Step(0) evaluating every contact);");
        Console.WriteLine("ours timed again on the same moved bodies:");
        Console.WriteLine("  scale  frames  setup s  contacts  Aether median ms  p95 ms    mean ms   ours median ms  p95 ms   time ratio");
        foreach (AetherResult r in results)
        {
            double ratio = r.Time.Median / r.OurTime.Median;
            Console.WriteLine($"  {r.Ours.Scale,4}x  {r.Frames,6}  {r.SetupSeconds,7:0.00}  {r.Contacts,8}  {r.Time.Median,16:0.000}  {r.Time.P95,8:0.000}  {r.Time.Mean,8:0.000}  " +
                $"{r.OurTime.Median,14:0.0000}  {r.OurTime.P95,7:0.0000}  {ratio,9:0.0}x (aim >= {AetherAim:0}x: {Machine.Verdict(ratio >= AetherAim)})");
            // One differing frame is enough for NO. The two averages beside it hint at whether a
            // side finds too many or too few pairs.
            Console.WriteLine($"         pairs match: {(r.MatchingFrames == r.Frames ? "yes" : "NO")} ({r.MatchingFrames}/{r.Frames} frames; " +
                $"pairs per frame Aether {r.PairsPerFrame:0.0}, ours {r.OurPairsPerFrame:0.0})");
            if (r.FirstMismatch is not null)
            {
                Console.WriteLine($"         first difference, {r.FirstMismatch}");
            }
        }

        Console.WriteLine();
    }

    /// <summary>
    /// Ours is carried along for its scale. OurTime is the broadphase timed again on this
    /// comparison's frames, and it is the one the ratio must use.
    /// </summary>
    private sealed record PlainResult(OurResult Ours, int Frames, Stats Time, Stats OurTime, int MatchingFrames, string? FirstMismatch);

    /// <summary>
    /// Recorded is the number of distinct frames in the arena. It can be lower than the number of
    /// timed calls, in which case the replay wrapped around.
    /// </summary>
    private sealed record OurResult(
        int Scale, int Bodies, int Queriers, float FieldRadius, int Recorded, string Grids,
        double PairsPerFrame, Stats Time, Stats ColdTime, double BytesPerFrame, int AllocatingFrames, int Gen0Collections)
    {
        /// <summary>
        /// The median is in milliseconds, hence the factor of a million: 0.25 ms over 12,500 bodies
        /// is 20 ns each.
        /// </summary>
        public double NanosecondsPerBody => Time.Median * 1e6 / Bodies;
    }

    /// <summary>
    /// Contacts comes from the last frame alone, while the setup time and both pair counts are
    /// averages per frame.
    /// </summary>
    private sealed record AetherResult(
        OurResult Ours, int Frames, double SetupSeconds, Stats Time, Stats OurTime, int Contacts,
        double PairsPerFrame, double OurPairsPerFrame, int MatchingFrames, string? FirstMismatch);

    private sealed record Stats(double Median, double P95, double Mean, double Max)
    {
        /// <summary>
        /// Sorts a clone, so the caller's samples keep their frame order. At least one sample is
        /// required, as the average and the last element do not exist for an empty array; the
        /// callers' frame counts are all above zero.
        /// </summary>
        public static Stats Of(double[] samples)
        {
            double[] sorted = (double[])samples.Clone();
            Array.Sort(sorted);
            return new Stats(Percentile(sorted, 0.50), Percentile(sorted, 0.95), sorted.Average(), sorted[^1]);
        }

        private static double Percentile(double[] sorted, double p)
        {
            // Interpolates between the two nearest samples. For 30 samples and p = 0.95 the rank
            // is 27.55, so the result lies 55% of the way from sorted[27] to sorted[28]. The Min
            // keeps the upper index inside the array when there is a single sample or p is 1.
            double rank = p * (sorted.Length - 1);
            int low = (int)Math.Floor(rank);
            int high = Math.Min(low + 1, sorted.Length - 1);
            return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
        }
    }

    /// <summary>Compares pair sets regardless of order and of which side is A.</summary>
    private sealed class PairSetComparer
    {
        /// <summary>
        /// Key buffers kept between calls and only ever grown. Entries past the current count are
        /// left from earlier frames, so readers must slice to the count Fill returns.
        /// </summary>
        private long[] _left = [];
        private long[] _right = [];

        /// <summary>
        /// Turns both lists into sorted keys and compares them element by element, so duplicates
        /// matter: a pair reported twice on one side makes the sets differ. The Except calls below
        /// work on distinct keys, so such a difference shows as unequal counts, say 5 and 6, with
        /// both lists of examples empty.
        /// </summary>
        public bool Same(List<TriggerPair> ours, List<TriggerPair> theirs, out string difference)
        {
            int leftCount = Fill(ours, ref _left);
            int rightCount = Fill(theirs, ref _right);
            Span<long> left = _left.AsSpan(0, leftCount);
            Span<long> right = _right.AsSpan(0, rightCount);
            left.Sort();
            right.Sort();
            if (left.SequenceEqual(right))
            {
                difference = "";
                return true;
            }

            // The spans are copied to arrays because LINQ cannot enumerate a span; this happens
            // only on a mismatch. At most three examples a side keep the message short.
            var onlyOurs = left.ToArray().Except(right.ToArray()).Take(3).Select(Describe);
            var onlyTheirs = right.ToArray().Except(left.ToArray()).Take(3).Select(Describe);
            difference = $"ours {leftCount}, theirs {rightCount}; only ours [{string.Join(", ", onlyOurs)}], only theirs [{string.Join(", ", onlyTheirs)}]";
            return false;
        }

        private static int Fill(List<TriggerPair> pairs, ref long[] keys)
        {
            // Grows to twice the need, so slowly rising pair counts do not reallocate on every
            // frame.
            if (keys.Length < pairs.Count)
            {
                keys = new long[pairs.Count * 2];
            }

            for (int i = 0; i < pairs.Count; i++)
            {
                (int a, int b) = (pairs[i].A, pairs[i].B);
                // The lower index goes in the high half and the higher one in the low half, so (7,
                // 3) and (3, 7) give the same key, 3 * 2^32 + 7 = 12884901895.
                keys[i] = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
            }

            return pairs.Count;
        }

        /// <summary>
        /// Undoes the packing in Fill: the shift yields the lower index and the cast keeps the low
        /// 32 bits, so 12884901895 reads (3, 7).
        /// </summary>
        private static string Describe(long key) => $"({key >> 32}, {(int)key})";
    }

    private sealed class Options
    {
        public int Frames { get; private set; } = 3000;
        public int AetherFrames { get; private set; } = 30;
        public int PlainFrames { get; private set; } = 600;
        public bool Aether { get; private set; } = true;
        public int[] Scales { get; private set; } = [1, 10];
        public float CellSize { get; private set; } = TriggerBroadphase.DefaultCellSize;
        public double WarmupSeconds { get; private set; } = 4;

        /// <summary>
        /// Starts from the defaults and overwrites them as arguments are read, so the last of a
        /// repeated option wins. The first argument it cannot use ends parsing with null, which Run
        /// answers with the usage text and exit code 2.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            var options = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                // Null when the option is the last argument. TryParse returns false for null, so a
                // number option without its value falls through to the error case.
                string? value = i + 1 < args.Length ? args[i + 1] : null;
                switch (args[i])
                {
                    case "--frames" when int.TryParse(value, out int frames) && frames > 0:
                        options.Frames = frames;
                        // Skips the value just consumed; without this the loop would read the
                        // number as an option of its own and reject it.
                        i++;
                        break;
                    case "--aether-frames" when int.TryParse(value, out int frames) && frames > 0:
                        options.AetherFrames = frames;
                        i++;
                        break;
                    case "--plain-frames" when int.TryParse(value, out int frames) && frames > 0:
                        options.PlainFrames = frames;
                        i++;
                        break;
                    // A bare switch with no value, so the index is not moved on here.
                    case "--no-aether":
                        options.Aether = false;
                        break;
                    case "--scales" when BenchArgs.TryParseScales(value, out int[] scales):
                        options.Scales = scales;
                        i++;
                        break;
                    case "--cell" when float.TryParse(value, out float cell) && cell > 0f:
                        options.CellSize = cell;
                        i++;
                        break;
                    // Zero is accepted, unlike for the other numbers, since the warm-up loops have
                    // their own minimum number of calls.
                    case "--warmup" when double.TryParse(value, out double seconds) && seconds >= 0:
                        options.WarmupSeconds = seconds;
                        i++;
                        break;
                    // Also reached by a known option whose value fails its guard, such as a frame
                    // count of 0, because the when clause is part of the match.
                    default:
                        Console.Error.WriteLine($"triggers: unknown or malformed argument '{args[i]}'");
                        return null;
                }
            }

            return options;
        }
    }
}
