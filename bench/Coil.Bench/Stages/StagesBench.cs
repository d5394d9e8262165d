using System.Diagnostics;
using System.Runtime;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Motion;

namespace Coil.Bench.Stages;

/// <summary>
/// The <c>stages</c> command: the engine's stages (body following, thickness, wave, trigger pairs)
/// in the game's own arena at 1× to 15× its size (<see cref="StageArena"/>), each frame's stage times read from the
/// schedule's counters, and how each grows from one scale to the other. Every scale is timed in two
/// conditions, frame by frame in turn: with the caches emptied before each engine stage, and with the
/// caches as the frame before left them. Only the first puts every scale on the same footing: a small
/// scene stays in the caches from frame to frame, and from stage to stage, and a large one cannot, so
/// the second measures this machine's cache sizes as much as the stages. Run it pinned: <c>taskset -c 0 dotnet run -c Release --project bench/Coil.Bench -- stages</c>.
/// </summary>
internal static class StagesBench
{
    public const string Usage =
        "stages [--frames N] [--rounds N] [--settle N] [--scales 1,2,5,10,15] [--seed N] [--evict-mb N]\n" +
        "    The engine's stages (SnakePartMoveSystem, TriggerStage, SnakeScaleSystem, SnakeSinSystem) in the\n" +
        "    game's arena k times over (the frame bench's arena: k times the snakes, size mix and food, field\n" +
        "    radius 1500*sqrt(k); by default k = 1, 2, 5, 10 and 15): per-stage median per frame, cost per\n" +
        "    entity and the growth from 1x. Each scale's arena is built afresh in each of the rounds (2) and\n" +
        "    played to the frame bench's measured point, runs --settle frames (60), then alternates a frame\n" +
        "    whose engine stages each start on emptied caches (by writing a buffer of --evict-mb megabytes:\n" +
        "    eight times the last-level cache, at least 256) with a frame on warm caches (the second after\n" +
        "    it), N of each (600) over the rounds. Pin it to one core with taskset -c 0.";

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
        Console.WriteLine($"  seed {options.Seed}; per scale k the frame bench's arena k times over (snakes, size mix, food; field radius 1500*sqrt(k)), in play");
        Console.WriteLine($"  {options.Rounds} rounds over the scales, each building the arena afresh, playing it to the frame bench's measured point and {options.Settle} frames more;");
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
        // the timed frames do not share the core with the compiler. The game waits meanwhile: playing
        // on would take the arena past the frame bench's measured point.
        if (firstRound)
        {
            var compiler = new CompilerWatch();
            for (int f = 30; !compiler.IsQuiet(f); f += 30)
            {
                Thread.Sleep(20);
            }
        }

        for (int f = 1; f <= options.Settle; f++)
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
        run.Sizes = new Sizes(arena.FieldRadius, arena.Snakes, arena.Pieces, arena.Food,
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
        Console.WriteLine("    (the game's other systems run in their places and are not shown: the frame bench has them)");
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
            if (!headline)
            {
                continue;
            }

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
        public int Settle { get; private set; } = 60;
        public int[] Scales { get; private set; } = [1, 2, 5, 10, 15];
        public int Seed { get; private set; } = 7;
        public int Rounds { get; private set; } = 2;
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
