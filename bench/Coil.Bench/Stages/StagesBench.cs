using System.Diagnostics;
using System.Runtime;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Motion;

namespace Coil.Bench.Stages;

/// <summary>
/// The <c>stages</c> command: the engine's stages (body following, thickness, wave, trigger pairs)
/// on <see cref="StageArena"/> at 1× to 10× the entities, each frame's stage times read from the
/// schedule's counters, and how each grows from one scale to the other. Every scale is timed in two
/// conditions, frame by frame in turn: with the caches emptied before each engine stage, and with the
/// caches as the frame before left them. Only the first puts every scale on the same footing: a small
/// scene stays in the caches from frame to frame, and from stage to stage, and a large one cannot, so
/// the second measures this machine's cache sizes as much as the stages. Run it pinned: <c>taskset -c 0 dotnet run -c Release --project bench/Coil.Bench -- stages</c>.
/// </summary>
internal static class StagesBench
{
    public const string Usage =
        "stages [--frames N] [--rounds N] [--settle N] [--scales 1,2,4,10] [--seed N] [--evict-mb N]\n" +
        "    The engine's stages (SnakePartMoveSystem, TriggerStage, SnakeScaleSystem, SnakeSinSystem) on\n" +
        "    70k snakes of 120 pieces and 800k food over a field of radius 1500*sqrt(k), by default for\n" +
        "    k = 1, 2, 4 and 10: per-stage median per frame, cost per entity and the growth from 1x. Each\n" +
        "    scale's arena is built afresh in each of the rounds (6), runs 300 frames in which the bodies\n" +
        "    unroll, then alternates a frame whose engine stages each start on emptied caches (by writing\n" +
        "    a buffer of --evict-mb megabytes: eight times the last-level cache, at least 256) with a frame\n" +
        "    on warm caches (the second after it), N of each (600) over the rounds. Pin it to one core\n" +
        "    with taskset -c 0.";

    private static readonly Type[] Headline = [typeof(SnakePartMoveSystem), typeof(TriggerStage), typeof(SnakeScaleSystem), typeof(SnakeSinSystem)];

    /// <summary>Medians this close to linear count as linear: runs of the same scale differ by more.</summary>
    private const double LinearTolerance = 1.05;

    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var eviction = new CacheEviction(options.EvictMegabytes);
        Console.WriteLine($"Engine stages at {string.Join(", ", options.Scales.Select(k => k + "x"))} the entities: Stopwatch harness over the schedule's counters");
        Console.WriteLine($"  {Machine.Describe()}");
        Console.WriteLine($"  seed {options.Seed}; per scale k: {StageArena.SnakesPerScale}k snakes of {StageArena.Points} points (120 pieces) " +
            $"built by the game's spawner, {StageArena.FoodPerScale}k food, field radius 1500*sqrt(k); heads wander at the AI's speed");
        Console.WriteLine($"  {options.Rounds} rounds over the scales, each building the arena afresh and running {options.Settle} frames for the bodies to unroll;");
        Console.WriteLine($"  {options.Frames} timed frames per scale whose engine stages each start on emptied caches ({eviction.Megabytes} MB written before each, not timed),");
        Console.WriteLine("  each followed by an untimed frame and then a timed frame on the caches a whole frame leaves");
        Console.WriteLine();

        WarmUpCompiler(options, eviction);
        var runs = options.Scales.Select(k => new ScaleRun(k, options.Frames)).ToList();
        // Rounds spread each scale's frames over the whole run, so a busy stretch of a shared machine
        // falls on every scale rather than on one.
        for (int round = 0; round < options.Rounds; round++)
        {
            int frames = options.Frames / options.Rounds + (round < options.Frames % options.Rounds ? 1 : 0);
            foreach (var run in runs)
            {
                MeasureRound(run, frames, firstRound: round == 0, options, eviction);
            }
        }

        Print(runs.Select(r => r.Summarise()).ToList());
        return 0;
    }

    /// <summary>The stages' code (and the eviction's) reaches its final tier on a small arena first.</summary>
    private static void WarmUpCompiler(Options options, CacheEviction eviction)
    {
        var wall = Stopwatch.StartNew();
        var compiler = new CompilerWatch();
        using var arena = new StageArena(1, options.Seed, eviction);
        for (int frames = 1; ; frames++)
        {
            arena.EvictBeforeStages = frames % 8 == 0;
            arena.Tick();
            if (frames >= 600 && wall.Elapsed.TotalSeconds >= 4 && compiler.IsQuiet(frames))
            {
                break;
            }
        }
    }

    private static void MeasureRound(ScaleRun run, int frames, bool firstRound, Options options, CacheEviction eviction)
    {
        var setup = Stopwatch.StartNew();
        using var arena = new StageArena(run.Scale, options.Seed, eviction);
        run.SetupSeconds = Math.Max(run.SetupSeconds, setup.Elapsed.TotalSeconds);

        // Building the first arena of a scale ran code the warm-up did not; let it settle too, so
        // the timed frames do not share the core with the compiler.
        var compiler = firstRound ? new CompilerWatch() : null;
        for (int f = 1; f <= options.Settle || (compiler is not null && !compiler.IsQuiet(f)); f++)
        {
            arena.Tick();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();

        run.Prepare(arena.Arena.Scene.Schedule!);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long compiledBefore = JitInfo.GetCompiledMethodCount();
        for (int f = 0; f < frames; f++)
        {
            run.TimePair(arena);
        }

        run.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        run.MethodsCompiled += JitInfo.GetCompiledMethodCount() - compiledBefore;
        run.Sizes = new Sizes(arena.FieldRadius, arena.Arena.Spawner.snakes.Length, arena.Pieces, arena.Food,
            arena.Triggers.BodyCount, arena.Arena.Scene.World.EntityCount);
    }

    private static void Print(List<Result> results)
    {
        Console.WriteLine("  scale  field r  snakes   pieces    food  colliders  entities  pairs/frame  setup s  bytes/frame  compiled");
        foreach (var r in results)
        {
            Console.WriteLine($"  {r.Scale,4}x  {r.FieldRadius,7:0}  {r.Snakes,6}  {r.Pieces,7}  {r.Food,6}  {r.Colliders,9}  {r.Entities,8}  " +
                $"{r.PairsPerFrame,11:0}  {r.SetupSeconds,7:0.0}  {r.BytesPerFrame,11:0.#}  {r.MethodsCompiled,8}");
        }

        var one = results.Find(r => r.Scale == 1) ?? results[0];
        var largest = results.MaxBy(r => r.Scale)!;
        Console.WriteLine();
        Console.WriteLine("  per stage and scale: median and p95 ms per frame, ns per entity walked (pieces and heads; colliders");
        Console.WriteLine("  for the trigger stage), and the growth of the median from 1x against the growth of the entities");
        Console.WriteLine();
        Console.WriteLine("  A. caches emptied before every engine stage: every scale starts each stage from memory");
        bool coldLinear = PrintTable(results, one, largest, r => r.Cold);
        Console.WriteLine();
        Console.WriteLine("  B. caches as the frame before left them: the smaller scenes stay in the caches between frames,");
        Console.WriteLine("     the larger ones do not, so the growth also follows this machine's cache sizes");
        bool warmLinear = PrintTable(results, one, largest, r => r.Warm);
        Console.WriteLine("    (* not an engine stage: the bench's head motion, and the game's systems keeping sensors and detectors on their heads;");
        Console.WriteLine("     in A they run on the caches the stage before them left)");
        Console.WriteLine();
        if (largest != one)
        {
            Console.WriteLine($"  the {largest.Scale}x scene grows no faster than linearly, on equal caches (A): {Machine.Verdict(coldLinear)}");
            Console.WriteLine($"  with warm caches (B), for comparison: {(warmLinear ? "linear as well" : "above linear where the scene outgrows the caches")}");
            Console.WriteLine();
        }
    }

    /// <summary>Prints one condition's table; true when every headline stage grows linearly from 1x to the largest scale.</summary>
    private static bool PrintTable(List<Result> results, Result one, Result largest, Func<Result, List<Stage>> condition)
    {
        Console.WriteLine("    stage                          scale  median ms   p95 ms  ns/entity  growth from 1x");
        bool linear = true;
        foreach (var stage in condition(one))
        {
            bool headline = Headline.Contains(stage.Type);
            string name = stage.Name + (headline ? "" : " *");
            foreach (var r in results)
            {
                var s = condition(r).Find(x => x.Type == stage.Type)!;
                int walked = stage.Type == typeof(TriggerStage) ? r.Colliders : r.Pieces + r.Snakes;
                string growth = "";
                if (r != one)
                {
                    double time = s.Time.Median / stage.Time.Median;
                    double entities = (double)r.Entities / one.Entities;
                    // The trigger stage's work is a pass per collider plus one per pair, and the pairs
                    // grow faster than the colliders (a larger field has less edge), so it is judged on both.
                    bool trigger = stage.Type == typeof(TriggerStage);
                    double work = trigger ? (r.Colliders + r.PairsPerFrame) / (one.Colliders + one.PairsPerFrame) : entities;
                    bool isLinear = time <= work * LinearTolerance;
                    if (headline && r == largest)
                    {
                        linear &= isLinear;
                    }

                    string verdict = isLinear ? "linear or better" : "above linear";
                    growth = trigger
                        ? $"x{time,5:0.00} for x{work:0.00} colliders + pairs (pairs x{r.PairsPerFrame / one.PairsPerFrame:0.0}): x{time / work:0.00} per unit, {verdict}"
                        : $"x{time,5:0.00} for x{entities:0.0} entities: {verdict}";
                }

                Console.WriteLine($"    {name,-30} {r.Scale,4}x  {s.Time.Median,9:0.000}  {s.Time.P95,7:0.000}  {s.Time.Median * 1e6 / walked,9:0.0}  {growth}");
                name = "";
            }
        }

        return linear;
    }

    private sealed record Stage(Type Type, string Name, Sampled Time);

    private sealed record Result(
        int Scale, float FieldRadius, int Snakes, int Pieces, int Food, int Colliders, int Entities, double PairsPerFrame,
        double SetupSeconds, List<Stage> Warm, List<Stage> Cold, double BytesPerFrame, long MethodsCompiled);

    private readonly record struct Sizes(float FieldRadius, int Snakes, int Pieces, int Food, int Colliders, int Entities);

    /// <summary>One scale's timed frames, gathered over the rounds.</summary>
    private sealed class ScaleRun(int scale, int frames)
    {
        // The stages timed, by their place in the schedule; the eviction points are left out.
        private readonly List<(int Index, Type Type, string Name)> _systems = new();
        private double[][] _warm = [];
        private double[][] _cold = [];
        private int _frames;
        private long _pairs;

        public int Scale { get; } = scale;
        public double SetupSeconds { get; set; }
        public long Bytes { get; set; }
        public long MethodsCompiled { get; set; }

        /// <summary>The scene's sizes, the same in every round (the arena is rebuilt from the same seed).</summary>
        public Sizes Sizes { get; set; }

        /// <summary>Makes room for the timings on the first round, before any frame is counted.</summary>
        public void Prepare(SystemSchedule schedule)
        {
            if (_systems.Count > 0)
            {
                return;
            }

            for (int i = 0; i < schedule.Systems.Count; i++)
            {
                var system = schedule.Systems[i];
                if (system is not EvictionPoint)
                {
                    _systems.Add((i, system.GetType(), system.Name));
                }
            }

            _warm = NewTimes(_systems.Count);
            _cold = NewTimes(_systems.Count);
        }

        // A pair runs three frames: the evicting one, an untimed one, the warm one.
        private const int FramesPerPair = 3;

        /// <summary>A frame whose engine stages each start on emptied caches, then one on warm caches.</summary>
        public void TimePair(StageArena arena)
        {
            var schedule = arena.Arena.Scene.Schedule!;
            arena.EvictBeforeStages = true;
            arena.Tick();
            Record(schedule, _cold, arena.Triggers.PairCount);
            arena.EvictBeforeStages = false;
            // Untimed: the evicting frame left only its last stages' data behind; the frame after
            // this one finds the caches as a whole frame leaves them.
            arena.Tick();
            arena.Tick();
            Record(schedule, _warm, arena.Triggers.PairCount);
            _frames++;
        }

        public Result Summarise()
        {
            int timed = 2 * _frames;
            var z = Sizes;
            // Pairs are counted in the timed frames, bytes over every frame the pairs ran.
            return new Result(Scale, z.FieldRadius, z.Snakes, z.Pieces, z.Food, z.Colliders, z.Entities,
                (double)_pairs / timed, SetupSeconds, Stages(_warm), Stages(_cold), (double)Bytes / (FramesPerPair * _frames), MethodsCompiled);
        }

        private void Record(SystemSchedule schedule, double[][] times, int pairs)
        {
            for (int s = 0; s < times.Length; s++)
            {
                times[s][_frames] = Machine.TicksToMs(schedule.LastTicks(_systems[s].Index));
            }

            _pairs += pairs;
        }

        private double[][] NewTimes(int systems)
        {
            var times = new double[systems][];
            for (int s = 0; s < systems; s++)
            {
                times[s] = new double[frames];
            }

            return times;
        }

        private List<Stage> Stages(double[][] times) =>
            _systems.Select((system, s) => new Stage(system.Type, system.Name, Sampled.Of(times[s].AsSpan(0, _frames)))).ToList();
    }

    private sealed class Options
    {
        public int Frames { get; private set; } = 600;
        public int Settle { get; private set; } = 300;
        public int[] Scales { get; private set; } = [1, 2, 4, 10];
        public int Seed { get; private set; } = 11;
        public int Rounds { get; private set; } = 6;
        public int EvictMegabytes { get; private set; } = CacheEviction.DefaultMegabytes();

        public static Options? Parse(string[] args)
        {
            var options = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                string? value = i + 1 < args.Length ? args[i + 1] : null;
                switch (args[i])
                {
                    case "--frames" when int.TryParse(value, out int frames) && frames > 0:
                        options.Frames = frames;
                        i++;
                        break;
                    case "--rounds" when int.TryParse(value, out int rounds) && rounds > 0:
                        options.Rounds = rounds;
                        i++;
                        break;
                    case "--settle" when int.TryParse(value, out int frames) && frames >= 0:
                        options.Settle = frames;
                        i++;
                        break;
                    case "--evict-mb" when int.TryParse(value, out int megabytes) && megabytes >= 8 && megabytes <= 4096:
                        options.EvictMegabytes = megabytes;
                        i++;
                        break;
                    case "--seed" when int.TryParse(value, out int seed):
                        options.Seed = seed;
                        i++;
                        break;
                    case "--scales" when BenchArgs.TryParseScales(value, out int[] scales):
                        options.Scales = scales;
                        i++;
                        break;
                    default:
                        Console.Error.WriteLine($"stages: unknown or malformed argument '{args[i]}'");
                        return null;
                }
            }

            return options;
        }
    }
}
