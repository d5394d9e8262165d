namespace Coil.SoundGen;

/// <summary>Sound-making pieces: wavetables, noise, envelopes and a small reverb. Everything is a
/// pure function of its inputs and a fixed seed, so the same build writes the same files.</summary>
internal static class Dsp
{
    public const int TableSize = 4096;

    /// <summary>A soft sawtooth: harmonics falling faster than a real saw's, so pads stay warm.</summary>
    public static readonly float[] SoftSaw = Table(k => 1f / MathF.Pow(k, 1.35f), 12);

    /// <summary>Odd harmonics only: a rounded square for leads.</summary>
    public static readonly float[] SoftSquare = Table(k => k % 2 == 1 ? 1f / MathF.Pow(k, 1.2f) : 0.12f / k, 11);

    /// <summary>Odd harmonics falling with the square: a flute-like triangle.</summary>
    public static readonly float[] Triangle = Table(k => k % 2 == 1 ? 1f / (k * k) : 0f, 9);

    public static readonly float[] Sine = Table(k => k == 1 ? 1f : 0f, 1);

    public static float MidiToHz(double note) => (float)(440.0 * Math.Pow(2.0, (note - 69.0) / 12.0));

    /// <summary>Reads a table at a phase in cycles, interpolating.</summary>
    public static float Read(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        float a = table[i & (TableSize - 1)], b = table[(i + 1) & (TableSize - 1)];
        return a + (b - a) * f;
    }

    /// <summary>Attack, then hold, then an exponential-ish release to zero at <paramref name="duration"/> + <paramref name="release"/>.</summary>
    public static float Envelope(double t, double attack, double duration, double release)
    {
        if (t < 0)
            return 0f;
        if (t < attack)
            return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / attack));
        if (t < duration)
            return 1f;
        double r = (t - duration) / release;
        if (r >= 1)
            return 0f;
        // A raised-cosine tail: no corner where it meets zero.
        return (float)(0.5 + 0.5 * Math.Cos(Math.PI * r));
    }

    /// <summary>A deterministic white-noise source (xorshift32).</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>A state-variable filter in the trapezoidal form, stable at any cutoff; read the
    /// low, band or high output after each step.</summary>
    public sealed class Svf
    {
        private float _ic1, _ic2;

        public float Low { get; private set; }
        public float Band { get; private set; }
        public float High { get; private set; }

        public void Step(float x, float cutoffHz, float q = 0.7f)
        {
            float g = MathF.Tan(MathF.PI * MathF.Min(cutoffHz, Signal.Rate * 0.45f) / Signal.Rate);
            float k = 1f / q;
            float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
            float v3 = x - _ic2;
            float v1 = a1 * _ic1 + a2 * v3;
            float v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            Low = v2;
            Band = v1;
            High = x - k * v1 - v2;
        }
    }

    /// <summary>A small room: four damped comb filters into two all-passes. Wet signal only.</summary>
    public static void Reverb(Signal dry, Signal into, float gain, float size = 1f, float feedback = 0.78f)
    {
        int[] combs = [(int)(1116 * size / 2), (int)(1188 * size / 2), (int)(1277 * size / 2), (int)(1356 * size / 2)];
        int[] allpasses = [278, 110];
        var combLines = combs.Select(n => new float[n]).ToArray();
        var combAt = new int[combs.Length];
        var combLow = new float[combs.Length];
        var apLines = allpasses.Select(n => new float[n]).ToArray();
        var apAt = new int[allpasses.Length];
        var wet = new Signal(dry.Length, dry.Loop);
        Array.Copy(dry.Data, wet.Data, dry.Length);
        wet.Filter(x =>
        {
            float sum = 0f;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combLines[c];
                float y = line[combAt[c]];
                combLow[c] = y * 0.6f + combLow[c] * 0.4f;
                line[combAt[c]] = x * 0.25f + combLow[c] * feedback;
                combAt[c] = (combAt[c] + 1) % line.Length;
                sum += y;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                var line = apLines[a];
                float buffered = line[apAt[a]];
                float y = buffered - sum * 0.5f;
                line[apAt[a]] = sum + buffered * 0.5f;
                apAt[a] = (apAt[a] + 1) % line.Length;
                sum = y;
            }
            return sum;
        });
        into.Mix(wet, gain);
    }

    /// <summary>An echo: the signal repeated every <paramref name="delaySeconds"/>, each repeat
    /// <paramref name="feedback"/> as loud and a little darker.</summary>
    public static void Echo(Signal dry, Signal into, double delaySeconds, float feedback, float gain)
    {
        var line = new float[(int)Math.Round(delaySeconds * Signal.Rate)];
        int at = 0;
        float low = 0f;
        var wet = new Signal(dry.Length, dry.Loop);
        Array.Copy(dry.Data, wet.Data, dry.Length);
        wet.Filter(x =>
        {
            float y = line[at];
            low = low * 0.35f + y * 0.65f;
            line[at] = x + low * feedback;
            at = (at + 1) % line.Length;
            return y;
        });
        into.Mix(wet, gain);
    }

    private static float[] Table(Func<int, float> harmonic, int count)
    {
        var table = new float[TableSize];
        for (int k = 1; k <= count; k++)
        {
            float a = harmonic(k);
            if (a == 0f)
                continue;
            for (int i = 0; i < TableSize; i++)
                table[i] += a * MathF.Sin(2f * MathF.PI * k * i / TableSize);
        }
        float peak = table.Max(MathF.Abs);
        for (int i = 0; i < TableSize; i++)
            table[i] /= peak;
        return table;
    }
}
