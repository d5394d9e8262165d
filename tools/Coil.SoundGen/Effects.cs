namespace Coil.SoundGen;

/// <summary>The one-shot effects. Each starts and ends at silence; their loudness is set in
/// <see cref="Clips"/>.</summary>
internal static class Effects
{
    private const double Tau = 2 * Math.PI;

    /// <summary>A button: a short, soft wooden tick.</summary>
    public static Signal Button()
    {
        var s = Signal.Seconds(0.07, loop: false);
        var noise = new Dsp.Noise(11);
        var filter = new Dsp.Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Signal.Rate;
            filter.Step(noise.Next(), 3000f, 1.5f);
            double tone = Math.Sin(Tau * (1100 - 2500 * t) * t) * Math.Exp(-t / 0.012);
            s.Data[i] = (float)(tone * 0.8 + filter.Band * Math.Exp(-t / 0.004) * 0.6);
        }
        return s;
    }

    /// <summary>Eating: a small, round upward "pop", short enough to run a dozen a second without
    /// turning into a buzz.</summary>
    public static Signal Eat()
    {
        var s = Signal.Seconds(0.075, loop: false);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Signal.Rate;
            double hz = 520 + 380 * (1 - Math.Exp(-t / 0.015));
            phase += hz / Signal.Rate;
            double env = Math.Min(1, t / 0.003) * Math.Exp(-t / 0.02);
            s.Data[i] = (float)(env * (Math.Sin(Tau * phase) + 0.12 * Math.Sin(2 * Tau * phase)));
        }
        return s;
    }

    /// <summary>Boosting: an airy swell of filtered noise over a rising hum; repeated while the boost is held.</summary>
    public static Signal Boost()
    {
        var s = Signal.Seconds(0.42, loop: false);
        var noise = new Dsp.Noise(23);
        var filter = new Dsp.Svf();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Signal.Rate, x = t / 0.42;
            double swell = Math.Sin(Math.PI * x);
            swell *= swell;
            filter.Step(noise.Next(), (float)(700 + 1800 * x), 1.2f);
            double hz = 140 + 60 * x;
            phase += hz / Signal.Rate;
            s.Data[i] = (float)(swell * (filter.Band * 1.6 + 0.35 * Math.Sin(Tau * phase)));
        }
        return s;
    }

    /// <summary>A kill by the player: a bright rising pair of bell notes.</summary>
    public static Signal Kill()
    {
        var s = Signal.Seconds(0.8, loop: false);
        var dry = Signal.Seconds(0.8, loop: false);
        Instruments.Bell(dry, 0.0, 76, 0.6f, decay: 0.18, ratio: 3.5, index: 1.2, length: 0.5);
        Instruments.Bell(dry, 0.09, 83, 0.7f, decay: 0.3, ratio: 3.5, index: 1.4, length: 0.7);
        Instruments.Bell(dry, 0.09, 88, 0.25f, decay: 0.2, ratio: 1.0, index: 0.5, length: 0.6);
        s.Mix(dry, 1f);
        Dsp.Reverb(dry, s, 0.25f);
        return s;
    }

    /// <summary>The player's death: a falling, darkening tone over a low thud.</summary>
    public static Signal Death()
    {
        var s = Signal.Seconds(1.1, loop: false);
        var filter = new Dsp.Svf();
        double phase = 0, phase2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Signal.Rate;
            double hz = 330 * Math.Pow(0.35, t / 0.9);
            phase += hz / Signal.Rate;
            phase2 += hz * 1.007 / Signal.Rate;
            float saw = Dsp.Read(Dsp.SoftSaw, phase) + Dsp.Read(Dsp.SoftSaw, phase2);
            filter.Step(saw, (float)(2400 * Math.Exp(-t / 0.35) + 200), 0.9f);
            double env = Math.Min(1, t / 0.01) * Math.Exp(-t / 0.5);
            double thudHz = 55 + 60 * Math.Exp(-t / 0.05);
            double thud = Math.Sin(Tau * thudHz * t) * Math.Exp(-t / 0.18);
            s.Data[i] = (float)(env * filter.Low * 0.5 + thud * 0.7);
        }
        return s;
    }

    /// <summary>A countdown digit: a clean short beep.</summary>
    public static Signal CountdownTick()
    {
        var s = Signal.Seconds(0.22, loop: false);
        Instruments.Bell(s, 0, 81, 1f, decay: 0.07, ratio: 2.0, index: 0.4, length: 0.22);
        return s;
    }

    /// <summary>The countdown's end: the beep an octave up, longer.</summary>
    public static Signal CountdownGo()
    {
        var s = Signal.Seconds(0.5, loop: false);
        Instruments.Bell(s, 0, 93, 0.8f, decay: 0.16, ratio: 2.0, index: 0.5, length: 0.5);
        Instruments.Bell(s, 0, 81, 0.5f, decay: 0.16, ratio: 2.0, index: 0.3, length: 0.5);
        return s;
    }

    /// <summary>A won duel: a major arpeggio ending on a held chord.</summary>
    public static Signal DuelWin()
    {
        var s = Signal.Seconds(1.8, loop: false);
        var dry = Signal.Seconds(1.8, loop: false);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
            Instruments.Bell(dry, i * 0.11, run[i], 0.45f, decay: 0.25, ratio: 1.0, index: 1.2, length: 0.6);
        foreach (var note in (int[])[72, 76, 79, 84])
            Instruments.Tone(dry, Dsp.SoftSquare, 0.44, 0.55, note, 0.12f, attack: 0.02, release: 0.6, vibrato: 0.004);
        s.Mix(dry, 1f);
        Dsp.Reverb(dry, s, 0.3f);
        return s;
    }

    /// <summary>The daily reward: a sparkle of rising bells.</summary>
    public static Signal DailyReward()
    {
        var s = Signal.Seconds(1.2, loop: false);
        var dry = Signal.Seconds(1.2, loop: false);
        int[] run = [79, 83, 86, 91, 95];
        for (int i = 0; i < run.Length; i++)
            Instruments.Bell(dry, i * 0.07, run[i], 0.4f, decay: 0.22, ratio: 3.5, index: 0.8, length: 0.7);
        s.Mix(dry, 1f);
        Dsp.Reverb(dry, s, 0.35f);
        return s;
    }

    /// <summary>A purchase: two quick metallic notes and a shimmer, like a till.</summary>
    public static Signal Purchase()
    {
        var s = Signal.Seconds(0.9, loop: false);
        var dry = Signal.Seconds(0.9, loop: false);
        Instruments.Bell(dry, 0.0, 84, 0.5f, decay: 0.08, ratio: 2.76, index: 1.5, length: 0.3);
        Instruments.Bell(dry, 0.08, 91, 0.6f, decay: 0.3, ratio: 2.76, index: 1.8, length: 0.75);
        var noise = new Dsp.Noise(37);
        var filter = new Dsp.Svf();
        for (int i = 0; i < dry.Length; i++)
        {
            double t = i / (double)Signal.Rate - 0.08;
            filter.Step(noise.Next(), 6500f, 0.7f);
            if (t > 0)
                dry.Data[i] += (float)(filter.High * 0.12 * Math.Exp(-t / 0.15) * Math.Min(1, t / 0.005));
        }
        s.Mix(dry, 1f);
        Dsp.Reverb(dry, s, 0.2f);
        return s;
    }
}
