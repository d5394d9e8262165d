namespace Coil.SoundGen;

/// <summary>Notes written into a signal. Times are seconds, pitches MIDI note numbers, loudness 0 to 1.</summary>
internal static class Instruments
{
    private const double Tau = 2 * Math.PI;

    /// <summary>A held wavetable tone with a soft attack and release and an optional late vibrato.</summary>
    public static void Tone(Signal s, float[] table, double start, double duration, double note, float amp,
        double attack, double release, double vibrato = 0, double detuneCents = 0)
    {
        double hz = Dsp.MidiToHz(note + detuneCents / 100.0);
        long first = (long)Math.Ceiling(start * Signal.Rate);
        long count = (long)((duration + release) * Signal.Rate) + 1;
        double phase = 0;
        for (long k = 0; k < count; k++)
        {
            double t = (first + k) / (double)Signal.Rate - start;
            float env = Dsp.Envelope(t, attack, duration, release);
            double vib = 1 + vibrato * Math.Sin(Tau * 5.2 * t) * Math.Min(1, Math.Max(0, (t - 0.25) / 0.4));
            phase += hz * vib / Signal.Rate;
            s.Add(first + k, amp * env * Dsp.Read(table, phase));
        }
    }

    /// <summary>A plucked note: bright at the start, mellowing to a sine as it decays.</summary>
    public static void Pluck(Signal s, float[] table, double start, double duration, double note, float amp, double decay)
    {
        double hz = Dsp.MidiToHz(note);
        long first = (long)Math.Ceiling(start * Signal.Rate);
        long count = (long)((duration + 0.08) * Signal.Rate) + 1;
        double phase = 0;
        for (long k = 0; k < count; k++)
        {
            double t = (first + k) / (double)Signal.Rate - start;
            float env = Dsp.Envelope(t, 0.004, duration, 0.08) * (float)Math.Exp(-t / decay);
            float bright = (float)Math.Exp(-t / (decay * 0.35));
            phase += hz / Signal.Rate;
            float v = Dsp.Read(table, phase) * bright + Dsp.Read(Dsp.Sine, phase) * (1f - bright);
            s.Add(first + k, amp * env * v);
        }
    }

    /// <summary>A two-operator FM bell or electric piano: <paramref name="ratio"/> sets the colour,
    /// <paramref name="index"/> the brightness, which fades faster than the tone.</summary>
    public static void Bell(Signal s, double start, double note, float amp, double decay, double ratio = 1.0, double index = 1.5, double length = 0)
    {
        double hz = Dsp.MidiToHz(note);
        if (length <= 0)
            length = decay * 5;
        long first = (long)Math.Ceiling(start * Signal.Rate);
        long count = (long)(length * Signal.Rate);
        for (long k = 0; k < count; k++)
        {
            double t = (first + k) / (double)Signal.Rate - start;
            double i = index * Math.Exp(-t / (decay * 0.4));
            double env = Math.Min(1, t / 0.003) * Math.Exp(-t / decay);
            // The last 30 ms fade to silence so a cut-off bell makes no click.
            double tail = Math.Min(1, (length - t) / 0.03);
            double v = Math.Sin(Tau * hz * t + i * Math.Sin(Tau * hz * ratio * t));
            s.Add(first + k, (float)(amp * env * tail * v));
        }
    }

    /// <summary>A bass drum: a sine falling from about 120 Hz to 45 Hz, with a soft click.</summary>
    public static void Kick(Signal s, double start, float amp, Dsp.Noise noise)
    {
        long first = (long)Math.Ceiling(start * Signal.Rate);
        long count = (long)(0.45 * Signal.Rate);
        double phase = 0;
        for (long k = 0; k < count; k++)
        {
            double t = k / (double)Signal.Rate;
            double hz = 45 + 80 * Math.Exp(-t / 0.035);
            phase += hz / Signal.Rate;
            double env = Math.Min(1, t / 0.0015) * Math.Exp(-t / 0.16) * Math.Min(1, (0.45 - t) / 0.05);
            double click = noise.Next() * Math.Exp(-t / 0.002) * 0.15;
            s.Add(first + k, (float)(amp * (env * Math.Sin(Tau * phase) + click)));
        }
    }

    /// <summary>A snare: band-passed noise over a short tone.</summary>
    public static void Snare(Signal s, double start, float amp, Dsp.Noise noise)
    {
        long first = (long)Math.Ceiling(start * Signal.Rate);
        long count = (long)(0.3 * Signal.Rate);
        var filter = new Dsp.Svf();
        for (long k = 0; k < count; k++)
        {
            double t = k / (double)Signal.Rate;
            filter.Step(noise.Next(), 2200f, 0.8f);
            double fade = Math.Min(1, t / 0.001) * Math.Min(1, (0.3 - t) / 0.04);
            double body = Math.Sin(Tau * 185 * t) * Math.Exp(-t / 0.045) * 0.45;
            double rattle = filter.Band * Math.Exp(-t / 0.075) * 1.4;
            s.Add(first + k, (float)(amp * fade * (body + rattle)));
        }
    }

    /// <summary>A hi-hat: high-passed noise, closed (short) or open (long).</summary>
    public static void Hat(Signal s, double start, float amp, double decay, Dsp.Noise noise)
    {
        long first = (long)Math.Ceiling(start * Signal.Rate);
        double length = decay * 6;
        long count = (long)(length * Signal.Rate);
        var filter = new Dsp.Svf();
        for (long k = 0; k < count; k++)
        {
            double t = k / (double)Signal.Rate;
            filter.Step(noise.Next(), 7000f, 0.6f);
            double env = Math.Min(1, t / 0.0008) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / 0.01);
            s.Add(first + k, (float)(amp * env * filter.High));
        }
    }
}
