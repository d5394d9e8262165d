using System.Diagnostics;
using Coil.Engine.Diagnostics;
using Coil.Fuzz;
using SharpFuzz;

// Coil.Fuzz TARGET                 under afl-fuzz (see tools/fuzz)
// Coil.Fuzz TARGET --loop SECONDS  the seeded mutation loop, without AFL++
// Coil.Fuzz TARGET FILE...         each file once (a finding or the corpus)
if (args.Length < 1 || !FuzzTargets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine($"usage: Coil.Fuzz <{string.Join('|', FuzzTargets.All.Keys)}> [--loop SECONDS | FILE...]");
    return 2;
}

if (args.Length == 1)
{
    // Instrumented code must not run before the fuzzer has set up its coverage map.
    var first = true;
    Fuzzer.OutOfProcess.Run(stream =>
    {
        if (first)
        {
            QuietLog();
            first = false;
        }

        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        target(copy.ToArray());
    });
    return 0;
}

QuietLog();
if (args[1] == "--loop")
{
    var seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60;
    var seed = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : Environment.TickCount;
    var corpus = Mutator.Corpus(args[0]);
    var mutator = new Mutator(seed);
    var clock = Stopwatch.StartNew();
    long runs = 0;
    var slowest = TimeSpan.Zero;
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        var input = mutator.Mutate(corpus[runs % corpus.Length]);
        var one = Stopwatch.StartNew();
        try
        {
            target(input);
        }
        catch (Exception e)
        {
            var file = $"finding-{args[0]}-{seed}-{runs}.bin";
            File.WriteAllBytes(file, input);
            Console.Error.WriteLine($"{args[0]}: input {runs} (seed {seed}) threw, kept as {file}: {e}");
            return 1;
        }
        slowest = one.Elapsed > slowest ? one.Elapsed : slowest;
        runs++;
    }
    Console.Out.WriteLine($"{args[0]}: {runs} inputs in {clock.Elapsed.TotalSeconds:0} s (seed {seed}), 0 failures, slowest {slowest.TotalMilliseconds:0.0} ms");
    return 0;
}

foreach (var file in args[1..])
{
    target(File.ReadAllBytes(file));
    Console.Out.WriteLine($"{file}: ok");
}
return 0;

// The readers log what they reject; under the fuzzer that would be millions of lines.
static void QuietLog() => Log.ConfigureFile(null);
