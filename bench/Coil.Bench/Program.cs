namespace Coil.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Coil.Bench: no benchmarks yet.");
        return args.Length >= 0 ? 0 : 1;
    }
}
