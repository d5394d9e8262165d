/*
 * Reduces a run of timings to order statistics, and holds the tick conversion and wording the
 * reports share.
 */
using System.Diagnostics;
using System.Runtime;

namespace Coil.Bench;

/// <summary>Order statistics of a run of timings, in milliseconds.</summary>
internal readonly record struct Sampled(double Median, double P95, double P99, double Mean, double Max, int MaxAt)
{
    public static Sampled Of(ReadOnlySpan<double> samples)
    {
        // An empty run gives all zeros; further down, sorted[^1] would throw on it.
        if (samples.IsEmpty)
        {
            return default;
        }

        // Sorting a copy keeps the caller's order, which MaxAt indexes.
        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        int maxAt = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i];
            // The strict comparison keeps the first of equal maxima.
            if (samples[i] > samples[maxAt])
            {
                maxAt = i;
            }
        }

        return new Sampled(Percentile(sorted, 0.50), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sum / samples.Length, sorted[^1], maxAt);
    }

    private static double Percentile(double[] sorted, double p)
    {
        // Interpolates between neighbouring ranks: for 5 samples and p = 0.95 the rank is 3.8, so
        // the result lies 80% of the way from sorted[3] to sorted[4].
        double rank = p * (sorted.Length - 1);
        int low = (int)Math.Floor(rank);
        // Without the clamp, a single sample would read past the end.
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }
}

internal static class Machine
{
    /// <summary>
    /// Multiplying by a double first keeps fractions of a millisecond.
    /// </summary>
    public static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>One line on what the figures were measured on.</summary>
    public static string Describe() =>
        $"runtime {Environment.Version}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC" +
        $"{(GCSettings.LatencyMode == GCLatencyMode.Interactive ? "" : $" ({GCSettings.LatencyMode})")}, " +
        $"{Environment.ProcessorCount} cpu(s) visible{(Environment.ProcessorCount == 1 ? " (pinned)" : "; pin with taskset -c 0")}, " +
        $"Stopwatch {(Stopwatch.IsHighResolution ? "high" : "low")} resolution";

    public static string Verdict(bool met) => met ? "met" : "MISSED";
}
