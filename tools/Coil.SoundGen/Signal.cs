namespace Coil.SoundGen;

/// <summary>A mono signal being rendered. A loop wraps writes past its end onto its start, so a
/// note ringing over the seam is heard at the start and the loop joins as if it had always played.</summary>
internal sealed class Signal
{
    public const int Rate = 22050;

    public Signal(int length, bool loop)
    {
        Data = new float[length];
        Loop = loop;
    }

    public static Signal Seconds(double seconds, bool loop) => new((int)Math.Round(seconds * Rate), loop);

    public float[] Data { get; }
    public bool Loop { get; }
    public int Length => Data.Length;

    public void Add(long index, float value)
    {
        if (Loop)
        {
            long i = index % Data.Length;
            Data[i < 0 ? i + Data.Length : i] += value;
        }
        else if (index >= 0 && index < Data.Length)
        {
            Data[index] += value;
        }
    }

    /// <summary>Adds <paramref name="other"/> scaled by <paramref name="gain"/>.</summary>
    public void Mix(Signal other, float gain)
    {
        for (int i = 0; i < Data.Length; i++)
            Data[i] += other.Data[i] * gain;
    }

    public float Peak()
    {
        float peak = 0f;
        foreach (var v in Data)
            peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    public double Rms()
    {
        double sum = 0;
        foreach (var v in Data)
            sum += v * (double)v;
        return Math.Sqrt(sum / Data.Length);
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Data.Length; i++)
            Data[i] *= gain;
    }

    /// <summary>Runs a filter over the signal: for a loop twice, keeping the second pass, so its
    /// state at the seam is the state the loop really has there.</summary>
    public void Filter(Func<float, float> step)
    {
        int passes = Loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool keep = pass == passes - 1;
            for (int i = 0; i < Data.Length; i++)
            {
                float y = step(Data[i]);
                if (keep)
                    Data[i] = y;
            }
        }
    }

    /// <summary>Removes the signal's DC: a 20 Hz high-pass.</summary>
    public void BlockDc()
    {
        float r = 1f - 2f * MathF.PI * 20f / Rate;
        float x1 = 0f, y1 = 0f;
        Filter(x =>
        {
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            return y;
        });
    }

    /// <summary>A short fade at each end of a one-shot, so it starts and stops at silence.</summary>
    public void FadeEnds(double inSeconds, double outSeconds)
    {
        int fadeIn = (int)(inSeconds * Rate), fadeOut = (int)(outSeconds * Rate);
        for (int i = 0; i < fadeIn && i < Data.Length; i++)
            Data[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut && i < Data.Length; i++)
            Data[Data.Length - 1 - i] *= i / (float)fadeOut;
    }

    public short[] ToPcm16()
    {
        var pcm = new short[Data.Length];
        for (int i = 0; i < Data.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(Data[i] * 32767f), -32767f, 32767f);
        return pcm;
    }
}
