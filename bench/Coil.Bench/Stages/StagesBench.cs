using System.Diagnostics;
using System.Runtime;
using Coil.Engine.Physics;
using Coil.Game.Motion;

namespace Coil.Bench.Stages;

/// <summary>
/// The <c>stages</c> command: the engine's stages (body following, thickness, wave, trigger pairs)
/// on <see cref="StageArena"/> at 1× and 10× the entities, each frame's stage times read from the
/// schedule's counters, and how each grows from one scale to the other. Run it pinned:
/// <c>taskset -c 0 dotnet run -c Release --project bench/Coil.Bench -- stages</c>.
/// </summary>
internal static class StagesBench
{
    public const string Usage =
        "stages [--frames N] [--settle N] [--scales 1,2,4,10] [--seed N]\n" +
        "    The engine's stages (SnakePartMoveSystem, TriggerStage, SnakeScaleSystem, SnakeSinSystem) on\n" +
        "    70k snakes of 120 pieces and 800k food over a field of radius 1500*sqrt(k), by default for\n" +
        "    k = 1, 2, 4 and 10 (the middle scales show where the working set leaves the core's cache):\n" +
        "    per-stage median per frame, cost per entity and the growth from 1x. 600 timed frames per scale\n" +
        "    after 300 in which the bodies unroll. Pin it to one core with taskset -c 0.";

    private static readonly Type[] Headline = [typeof(SnakePartMoveSystem), typeof(TriggerStage), typeof(SnakeScaleSystem), typeof(SnakeSinSystem)];

    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Console.WriteLine($"Engine stages at {string.Join(", ", options.Scales.Select(k => k + "x"))} the entities: Stopwatch harness over the schedule's counters");
        Console.WriteLine($"  {Machine.Describe()}");
        Console.WriteLine($"  seed {options.Seed}; per scale k: {StageArena.SnakesPerScale}k snakes of {StageArena.Points} points (120 pieces) " +
            $"built by the game's spawner, {StageArena.FoodPerScale}k food, field radius 1500*sqrt(k); heads wander at the AI's speed");
        Console.WriteLine($"  {options.Settle} frames for the bodies to unroll, then {options.Frames} timed frames per scale");
        Console.WriteLine();

        WarmUpCompiler(options);
        var results = new List<Result>();
        foreach (int scale in options.Scales)
        {
            results.Add(Measure(scale, options));
        }

        Print(results);
        return 0;
    }

    /// <summary>The stages' code reaches its final tier on a small arena first: it runs until no
    /// method has been compiled for a second of wall time.</summary>
    private static void WarmUpCompiler(Options options)
    {
        var wall = Stopwatch.StartNew();
        using var arena = new StageArena(1, options.Seed);
        long compiled = JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        for (int frames = 1; wall.Elapsed.TotalSeconds < 60; frames++)
        {
            arena.Tick();
            if (frames % 30 != 0)
            {
                continue;
            }

            // On a pinned core the compiler's background thread needs a turn now and then.
            Thread.Sleep(1);
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quietSince = wall.Elapsed.TotalSeconds;
            }

            if (frames >= 600 && wall.Elapsed.TotalSeconds >= 4 && wall.Elapsed.TotalSeconds - quietSince >= 1.0)
            {
                break;
            }
        }
    }

    private static Result Measure(int scale, Options options)
    {
        var setup = Stopwatch.StartNew();
        using var arena = new StageArena(scale, options.Seed);
        double setupSeconds = setup.Elapsed.TotalSeconds;
        for (int f = 0; f < options.Settle; f++)
        {
            arena.Tick();
            if (f % 30 == 0)
            {
                Thread.Sleep(1);
            }
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        Thread.Sleep(100);

        var schedule = arena.Arena.Scene.Schedule!;
        int systems = schedule.Systems.Count;
        var times = new double[systems][];
        for (int s = 0; s < systems; s++)
        {
            times[s] = new double[options.Frames];
        }

        long pairs = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long compiledBefore = JitInfo.GetCompiledMethodCount();
        for (int f = 0; f < options.Frames; f++)
        {
            arena.Tick();
            for (int s = 0; s < systems; s++)
            {
                times[s][f] = Machine.TicksToMs(schedule.LastTicks(s));
            }

            pairs += arena.Triggers.PairCount;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long compiled = JitInfo.GetCompiledMethodCount() - compiledBefore;
        var stages = new List<Stage>();
        for (int s = 0; s < systems; s++)
        {
            stages.Add(new Stage(schedule.Systems[s].GetType(), schedule.Systems[s].Name, Sampled.Of(times[s])));
        }

        return new Result(scale, arena.FieldRadius, arena.Arena.Spawner.snakes.Length, arena.Pieces, arena.Food,
            arena.Triggers.BodyCount, arena.Arena.Scene.World.EntityCount, (double)pairs / options.Frames, setupSeconds,
            stages, (double)bytes / options.Frames, compiled);
    }

    private static void Print(List<Result> results)
    {
        Console.WriteLine("  scale  field r  snakes   pieces    food  colliders  entities  pairs/frame  setup s  bytes/frame  compiled");
        foreach (var r in results)
        {
            Console.WriteLine($"  {r.Scale,4}x  {r.FieldRadius,7:0}  {r.Snakes,6}  {r.Pieces,7}  {r.Food,6}  {r.Colliders,9}  {r.Entities,8}  " +
                $"{r.PairsPerFrame,11:0}  {r.SetupSeconds,7:0.0}  {r.BytesPerFrame,11:0.#}  {r.MethodsCompiled,8}");
        }

        Console.WriteLine();
        Console.WriteLine("  per stage and scale: median and p95 ms per frame, ns per entity walked (pieces and heads; colliders");
        Console.WriteLine("  for the trigger stage), and the growth of the median from 1x against the growth of the entities");
        Console.WriteLine("    stage                          scale  median ms   p95 ms  ns/entity  growth from 1x");
        var one = results.Find(r => r.Scale == 1) ?? results[0];
        foreach (var stage in one.Stages)
        {
            bool headline = Headline.Contains(stage.Type);
            string name = stage.Name + (headline ? "" : " *");
            foreach (var r in results)
            {
                var s = r.Stages.Find(x => x.Type == stage.Type)!;
                int walked = stage.Type == typeof(TriggerStage) ? r.Colliders : r.Pieces + r.Snakes;
                string growth = "";
                if (r != one)
                {
                    double time = s.Time.Median / stage.Time.Median;
                    double entities = (double)r.Entities / one.Entities;
                    growth = $"x{time,5:0.00} for x{entities:0.0} entities: {(time <= entities * 1.05 ? "linear or better" : "above linear")}";
                    if (stage.Type == typeof(TriggerStage))
                    {
                        // Its work is a pass per collider plus one per pair, and the pairs grow faster
                        // than the colliders (a larger field has less edge), so both growths are shown.
                        double work = (r.Colliders + r.PairsPerFrame) / (one.Colliders + one.PairsPerFrame);
                        growth += $" (pairs x{r.PairsPerFrame / one.PairsPerFrame:0.0}; colliders + pairs x{work:0.00}: x{time / work:0.00} per unit)";
                    }
                }

                Console.WriteLine($"    {name,-30} {r.Scale,4}x  {s.Time.Median,9:0.000}  {s.Time.P95,7:0.000}  {s.Time.Median * 1e6 / walked,9:0.0}  {growth}");
                name = "";
            }
        }

        Console.WriteLine("    (* not an engine stage: the bench's head motion, and the game's systems keeping sensors and detectors on their heads)");
        Console.WriteLine();
    }

    private sealed record Stage(Type Type, string Name, Sampled Time);

    private sealed record Result(
        int Scale, float FieldRadius, int Snakes, int Pieces, int Food, int Colliders, int Entities, double PairsPerFrame,
        double SetupSeconds, List<Stage> Stages, double BytesPerFrame, long MethodsCompiled);

    private sealed class Options
    {
        public int Frames { get; private set; } = 600;
        public int Settle { get; private set; } = 300;
        public int[] Scales { get; private set; } = [1, 2, 4, 10];
        public int Seed { get; private set; } = 11;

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
                    case "--settle" when int.TryParse(value, out int frames) && frames >= 0:
                        options.Settle = frames;
                        i++;
                        break;
                    case "--seed" when int.TryParse(value, out int seed):
                        options.Seed = seed;
                        i++;
                        break;
                    case "--scales" when value is not null:
                        int[] scales = value.Split(',').Select(s => int.TryParse(s, out int k) ? k : 0).ToArray();
                        if (scales.Length == 0 || scales.Any(k => k < 1))
                        {
                            return null;
                        }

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
