/*
 * Measures a rendered clip's 16-bit samples and formats them as one row of a text table. Line
 * gathers the level figures in two passes, then calls Spectrum, which windows the samples in
 * frames and runs Fft on each. Samples are divided by 32768, so levels are relative to full scale.
 */
using System.Numerics;

namespace Coil.SoundGen;

/// <summary>Figures that stand in for listening: levels, DC, the loop seam and where the energy sits.</summary>
internal static class Report
{
    /// <summary>
    /// Column positions match the field widths in Line, so change both together.
    /// </summary>
    public static string Header =>
        "clip            seconds  peak dBFS  RMS dBFS  loudest 100ms dBFS  DC        seam step / max step  centroid Hz  >4 kHz";

    /// <summary>
    /// The clip must not be empty, because both seam forms read its first and last samples.
    /// </summary>
    public static string Line(string name, short[] pcm, bool loop)
    {
        int n = pcm.Length;
        double peak = 0, sum = 0, squares = 0, maxStep = 0;
        for (int i = 0; i < n; i++)
        {
            double v = pcm[i] / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            sum += v;
            squares += v * v;
            if (i > 0)
                maxStep = Math.Max(maxStep, Math.Abs(pcm[i] - pcm[i - 1]) / 32768.0);
        }
        int window = Signal.Rate / 10;
        // Sliding sum of squares over 2,205 samples. Until the window fills, the mean is taken
        // over the samples seen so far, so clips under 100 ms still get a figure.
        double loudest = 0, run = 0;
        for (int i = 0; i < n; i++)
        {
            double v = pcm[i] / 32768.0;
            run += v * v;
            if (i >= window)
            {
                double old = pcm[i - window] / 32768.0;
                // No rounding error builds up: each square is a multiple of 2^-30, which a double
                // adds and subtracts exactly here.
                run -= old * old;
            }
            loudest = Math.Max(loudest, run / Math.Min(window, i + 1));
        }
        // A loop's jump from last sample to first is inaudible as a step if it is no larger than
        // the steps inside the clip. A one-shot shows its two end levels instead.
        string seam = loop
            ? $"{Math.Abs(pcm[0] - pcm[n - 1]) / 32768.0,8:0.0000} / {maxStep:0.0000}"
            : $"ends {Math.Abs(pcm[0]) / 32768.0:0.0000} {Math.Abs(pcm[n - 1]) / 32768.0:0.0000}";
        var (centroid, high) = Spectrum(pcm);
        return $"{name,-15} {n / (double)Signal.Rate,7:0.00}  {Db(peak),9:0.0}  {Db(Math.Sqrt(squares / n)),8:0.0}  {Db(Math.Sqrt(loudest)),18:0.0}  {sum / n,9:0.00000} {seam,22}  {centroid,11:0}  {high,5:P1}";
    }

    /// <summary>
    /// Expects an amplitude, so mean squares are rooted first; 0.5 gives about -6 dB.
    /// </summary>
    private static double Db(double v) => v <= 0 ? double.NegativeInfinity : 20 * Math.Log10(v);

    /// <summary>The spectral centroid and the share of energy above 4 kHz, over 2048-sample frames.</summary>
    private static (double Centroid, double High) Spectrum(short[] pcm)
    {
        const int size = 2048;
        double weighted = 0, total = 0, high = 0;
        var frame = new Complex[size];
        // The first frame always runs, padded with zeros if the clip is shorter; later frames must
        // fit whole, so 4,851 samples give two frames and the last 755 are ignored.
        for (int start = 0; start + size <= pcm.Length || start == 0; start += size)
        {
            for (int i = 0; i < size; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                frame[i] = start + i < pcm.Length ? pcm[start + i] / 32768.0 * w : 0;
            }
            Fft(frame);
            // Skips bin 0, which is DC, and the mirrored upper half. Bins are about 10.77 Hz
            // apart, so k = 372 is the first above 4 kHz.
            for (int k = 1; k < size / 2; k++)
            {
                double hz = k * (double)Signal.Rate / size, e = frame[k].Magnitude * frame[k].Magnitude;
                weighted += hz * e;
                total += e;
                if (hz > 4000)
                    high += e;
            }
            if (start + size > pcm.Length)
                break;
        }
        return total == 0 ? (0, 0) : (weighted / total, high / total);
    }

    /// <summary>
    /// In-place forward transform; the length must be a power of two. The result is unscaled, which
    /// cancels out in Spectrum's ratios.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Reorders by reversed index bits, with j counting in reverse: for n = 8, index 1 swaps
        // with 4 and 3 with 6. Testing i < j swaps each pair only once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges transforms of half the length into ones of length len, with z stepping through
        // the powers of w.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex z = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * z;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    z *= w;
                }
            }
        }
    }
}
