using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Coil.Bench;

/// <summary>
/// The <c>bdn</c> command: every BenchmarkDotNet class in this assembly, run in process (the generated
/// project would inherit the repository's warnings-as-errors build). Extra arguments go to
/// BenchmarkDotNet; without any, all benchmarks run.
/// </summary>
internal static class BdnCommand
{
    public const string Usage = "bdn [BenchmarkDotNet arguments, e.g. --filter *Trigger*]\n" +
        "    Runs the BenchmarkDotNet classes (all of them unless filtered).";

    public static int Run(string[] args)
    {
        string[] arguments = args.Length == 0 ? ["--filter", "*"] : args;
        IConfig config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
        BenchmarkSwitcher.FromAssembly(typeof(BdnCommand).Assembly).Run(arguments, config);
        return 0;
    }
}
