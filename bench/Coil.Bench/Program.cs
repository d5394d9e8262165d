/*
 * Picks a benchmark by the first argument, ignoring case, and passes it the remaining arguments;
 * the number it returns becomes the process exit code. With no argument or no match, an error and
 * the usage of every command in the table go to standard error, and the exit code is 2.
 */
using Coil.Bench.Frame;
using Coil.Bench.Stages;
using Coil.Bench.Triggers;

namespace Coil.Bench;

/// <summary>Runs one benchmark command, chosen by the first argument; add new commands to the table.</summary>
internal static class Program
{
    private static readonly (string Name, string Usage, Func<string[], int> Run)[] Commands =
    [
        ("triggers", TriggerBench.Usage, TriggerBench.Run),
        ("resting", RestingBench.Usage, RestingBench.Run),
        ("frame", FrameBench.Usage, FrameBench.Run),
        ("stages", StagesBench.Usage, StagesBench.Run),
        ("bdn", BdnCommand.Usage, BdnCommand.Run),
    ];

    private static int Main(string[] args)
    {
        string? name = args.Length > 0 ? args[0] : null;
        foreach (var command in Commands)
        {
            if (string.Equals(command.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return command.Run(args[1..]);
            }
        }

        Console.Error.WriteLine(name is null ? "Coil.Bench: name a command." : $"Coil.Bench: unknown command '{name}'.");
        Console.Error.WriteLine("Usage: dotnet run -c Release --project bench/Coil.Bench -- <command> [options]");
        foreach (var command in Commands)
        {
            // A usage text can span lines, as that of stages does, so each later line gets the
            // same indent.
            Console.Error.WriteLine("  " + command.Usage.Replace("\n", "\n  ", StringComparison.Ordinal));
        }

        return 2;
    }
}
