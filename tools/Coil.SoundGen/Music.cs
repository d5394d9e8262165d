/*
 * Turns chord and melody tables into two looped pieces, with one signal per part. Each method
 * walks its bars, converting bar and beat positions to seconds and adding notes through
 * Instruments, then lays the melody over them. Only when the parts are complete are they summed
 * into a mix with their own gains, followed by echo and reverb. Gameplay also pumps its bass and
 * pads with Duck before mixing. Parts, send and mix share one length because Signal.Mix indexes
 * both signals alike and would run off the end of a shorter one.
 */
namespace Coil.SoundGen;

/// <summary>The two music loops. Each is a whole number of bars, rendered into a looping signal,
/// so the last bar runs on into the first without a seam.</summary>
internal static class Music
{
    /// <summary>The menus: slow, in D major, pads, a soft electric piano and a flute-like tune.</summary>
    public static Signal Background()
    {
        const double bpm = 80, beat = 60 / bpm, bar = 4 * beat;
        // Each bar takes its own entry in chords, so raising this count needs more entries there.
        // At 0.75 s a beat, 12 bars of 3 s make 36 s, exactly 793,800 samples.
        const int bars = 12;
        var pads = Signal.Seconds(bars * bar, loop: true);
        var bass = Signal.Seconds(bars * bar, loop: true);
        var keys = Signal.Seconds(bars * bar, loop: true);
        var tune = Signal.Seconds(bars * bar, loop: true);

        (int Root, int[] Pad)[] chords =
        [
            (38, [57, 61, 62, 66]), // Dmaj7
            (35, [57, 59, 62, 66]), // Bm7
            (43, [55, 59, 62, 66]), // Gmaj7
            (45, [57, 61, 64, 69]), // A
            (38, [57, 61, 62, 66]), // Dmaj7
            (42, [57, 61, 64, 66]), // F#m7
            (43, [55, 59, 62, 66]), // Gmaj7
            (45, [57, 62, 64, 69]), // Asus4
            (35, [57, 59, 62, 66]), // Bm7
            (43, [55, 59, 62, 66]), // Gmaj7
            (40, [55, 59, 62, 64]), // Em7
            (45, [57, 61, 64, 67]), // A7
        ];
        // Indexes into a pad, so each chord must hold at least four notes. For the first chord,
        // step 3 picks 66 and sounds 78, an octave up.
        int[] arpeggio = [0, 1, 2, 3, 2, 1, 3, 1];
        for (int b = 0; b < bars; b++)
        {
            double t0 = b * bar;
            var (root, pad) = chords[b];
            // The pad is held for the whole bar and takes 1.4 s more to release, so it crossfades
            // with the next chord's 0.9 s attack. In bar 11 that release wraps onto bar 0.
            foreach (var note in pad)
            {
                // Three slightly detuned voices per note make the pad breathe.
                foreach (var cents in (double[])[-7, 0, 6])
                    Instruments.Tone(pads, Dsp.SoftSaw, t0, bar, note, 0.06f, attack: 0.9, release: 1.4, detuneCents: cents);
            }
            // The root fills three beats and the fifth above it (root + 7) takes the fourth.
            // Stopping 0.05 s early starts the release just before the next note enters.
            Instruments.Tone(bass, Dsp.Triangle, t0, 3 * beat - 0.05, root, 0.5f, attack: 0.03, release: 0.35);
            Instruments.Tone(bass, Dsp.Triangle, t0 + 3 * beat, beat - 0.05, root + 7, 0.35f, attack: 0.03, release: 0.3);
            for (int i = 0; i < 8; i++)
            {
                int note = pad[arpeggio[i]] + 12;
                float amp = i % 2 == 0 ? 0.2f : 0.14f;
                Instruments.Bell(keys, t0 + i * beat / 2, note, amp, decay: 0.55, ratio: 1.0, index: 1.1, length: 1.6);
            }
        }

        // (bar, beat, beats long, note): a tune in D major pentatonic over the second and third rounds.
        (int Bar, double Beat, double Beats, int Note)[] melody =
        [
            (4, 0, 2, 78), (4, 2, 1, 81), (4, 3, 1, 83),
            (5, 0, 3, 81), (5, 3, 1, 76),
            (6, 0, 2, 78), (6, 2, 2, 74),
            (7, 0, 4, 76),
            (8, 0, 1, 74), (8, 1, 1, 78), (8, 2, 2, 83),
            (9, 0, 2, 81), (9, 2, 1, 78), (9, 3, 1, 74),
            (10, 0, 2, 76), (10, 2, 1, 79), (10, 3, 1, 78),
            (11, 0, 2, 76), (11, 2, 2, 73),
        ];
        // Bars count from 0. The entry (4, 2, 1, 81) starts at 4 * 3 + 2 * 0.75 = 13.5 s and is
        // held for 0.67 s. The last note releases until 36.37 s, so its final 0.37 s lands on the
        // start of the loop.
        foreach (var (b, at, beats, note) in melody)
            Instruments.Tone(tune, Dsp.Triangle, b * bar + at * beat, beats * beat - 0.08, note, 0.22f, attack: 0.06, release: 0.45, vibrato: 0.004);

        var mix = Signal.Seconds(bars * bar, loop: true);
        mix.Mix(pads, 1f);
        mix.Mix(bass, 0.6f);
        mix.Mix(keys, 0.7f);
        mix.Mix(tune, 0.8f);
        Dsp.Echo(keys, mix, 3 * beat / 4, 0.35f, 0.25f);
        Dsp.Echo(tune, mix, beat, 0.3f, 0.2f);
        // The reverb gets its own blend, built from the parts rather than from mix, which leaves
        // the bass out and lets each part's share differ from its dry gain.
        var send = Signal.Seconds(bars * bar, loop: true);
        send.Mix(pads, 1f);
        send.Mix(keys, 0.8f);
        send.Mix(tune, 0.8f);
        Dsp.Reverb(send, mix, 0.35f, size: 1.6f, feedback: 0.82f);
        return mix;
    }

    /// <summary>A game: 120 beats a minute in A minor, four-on-the-floor drums, a pulsing bass,
    /// a plucked arpeggio and a lead in the second half.</summary>
    public static Signal Gameplay()
    {
        const double bpm = 120, beat = 60 / bpm, bar = 4 * beat;
        // The chord choice below relies on 16 bars: three rounds of cycle, then the four bars of
        // ending. A 17th bar would index past ending.
        const int bars = 16;
        var drums = Signal.Seconds(bars * bar, loop: true);
        var bass = Signal.Seconds(bars * bar, loop: true);
        var pads = Signal.Seconds(bars * bar, loop: true);
        var arp = Signal.Seconds(bars * bar, loop: true);
        var lead = Signal.Seconds(bars * bar, loop: true);
        // The fixed seed keeps the drums the same from run to run, which a byte comparison of the
        // rendered clip depends on.
        var noise = new Dsp.Noise(0xC011A);

        (int Root, int[] Pad)[] cycle =
        [
            (45, [57, 60, 64, 69]), // Am
            (41, [57, 60, 65, 69]), // F
            (48, [55, 60, 64, 67]), // C
            (43, [55, 59, 62, 67]), // G
        ];
        (int Root, int[] Pad)[] ending =
        [
            (41, [57, 60, 65, 69]), // F
            (43, [55, 59, 62, 67]), // G
            (45, [57, 60, 64, 69]), // Am
            (40, [56, 59, 64, 68]), // E
        ];
        int[] bassSteps = [0, 0, 12, 0, 0, 12, 0, 7];
        int[] arpSteps = [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 3, 1, 2, 0, 1];
        for (int b = 0; b < bars; b++)
        {
            double t0 = b * bar;
            var (root, pad) = b < 12 ? cycle[b % 4] : ending[b - 12];
            // Roots of 43 and up drop an octave to keep the bass low: 45 becomes 33 and 48 becomes
            // 36, while 40 and 41 stay.
            int bassRoot = root < 43 ? root : root - 12;

            for (int i = 0; i < 4; i++)
                Instruments.Kick(drums, t0 + i * beat, 0.9f, noise);
            // Parts enter in stages: snare at bar 2, arpeggio at bar 4, extra hats and the lead at
            // bar 8.
            if (b >= 2)
            {
                Instruments.Snare(drums, t0 + beat, 0.42f, noise);
                Instruments.Snare(drums, t0 + 3 * beat, 0.42f, noise);
            }
            // Off-beat eighths are the louder ones. The last eighth of every fourth bar uses decay
            // 0.09, which Hat turns into 0.54 s instead of 0.108 s, so it rings into the next bar.
            for (int i = 0; i < 8; i++)
                Instruments.Hat(drums, t0 + i * beat / 2, i % 2 == 1 ? 0.36f : 0.16f, i == 7 && b % 4 == 3 ? 0.09 : 0.018, noise);
            if (b >= 8)
            {
                // Only the odd sixteenths are added, since the even ones coincide with the eighths
                // above.
                for (int i = 0; i < 16; i += 2)
                    Instruments.Hat(drums, t0 + (i + 1) * beat / 4, 0.1f, 0.012, noise);
            }
            // The fill's first hit falls on the same instant as the regular beat-four snare and
            // adds to it; the four hits grow from 0.18 to 0.36.
            if (b == bars - 1)
            {
                // A fill into the top of the loop.
                for (int i = 0; i < 4; i++)
                    Instruments.Snare(drums, t0 + 3 * beat + i * beat / 4, 0.18f + 0.06f * i, noise);
            }

            for (int i = 0; i < 8; i++)
                Instruments.Pluck(bass, Dsp.SoftSaw, t0 + i * beat / 2, beat / 2 - 0.04, bassRoot + bassSteps[i], 0.5f, decay: 0.16);

            foreach (var note in pad)
            {
                foreach (var cents in (double[])[-8, 7])
                    Instruments.Tone(pads, Dsp.SoftSaw, t0, bar - 0.1, note, 0.035f, attack: 0.25, release: 0.5, detuneCents: cents);
            }

            if (b >= 4)
            {
                for (int i = 0; i < 16; i++)
                {
                    int note = pad[arpSteps[i] % pad.Length] + 12;
                    float amp = i % 4 == 0 ? 0.2f : 0.12f;
                    Instruments.Bell(arp, t0 + i * beat / 4, note, amp, decay: 0.12, ratio: 2.0, index: 0.9, length: 0.35);
                }
            }
        }

        (int Bar, double Beat, double Beats, int Note)[] melody =
        [
            (8, 0, 1.5, 76), (8, 1.5, 0.5, 74), (8, 2, 1, 72), (8, 3, 1, 69),
            (9, 0, 1, 72), (9, 1, 1, 74), (9, 2, 2, 76),
            (10, 0, 1.5, 79), (10, 1.5, 0.5, 76), (10, 2, 1, 74), (10, 3, 1, 72),
            (11, 0, 3, 74), (11, 3, 1, 71),
            (12, 0, 1, 69), (12, 1, 1, 72), (12, 2, 1.5, 77), (12, 3.5, 0.5, 76),
            (13, 0, 1, 74), (13, 1, 2, 79), (13, 3, 1, 74),
            (14, 0, 2, 76), (14, 2, 1, 72), (14, 3, 1, 69),
            (15, 0, 2, 71), (15, 2, 1, 68), (15, 3, 1, 71),
        ];
        foreach (var (b, at, beats, note) in melody)
            Instruments.Tone(lead, Dsp.SoftSquare, b * bar + at * beat, beats * beat - 0.05, note, 0.16f, attack: 0.012, release: 0.18, vibrato: 0.003);

        // The bass and pads dip under each kick, which gives the groove its push.
        Duck(bass, beat, 0.45f);
        // Ducking scales the samples in place, so it must come after the last note is written and
        // before the parts feed mix and send.
        Duck(pads, beat, 0.35f);

        var mix = Signal.Seconds(bars * bar, loop: true);
        mix.Mix(drums, 0.75f);
        mix.Mix(bass, 0.55f);
        mix.Mix(pads, 1f);
        mix.Mix(arp, 0.6f);
        mix.Mix(lead, 0.8f);
        Dsp.Echo(arp, mix, 3 * beat / 4, 0.3f, 0.22f);
        Dsp.Echo(lead, mix, 3 * beat / 4, 0.25f, 0.18f);
        var send = Signal.Seconds(bars * bar, loop: true);
        send.Mix(pads, 1f);
        send.Mix(arp, 0.6f);
        send.Mix(lead, 0.8f);
        send.Mix(drums, 0.15f);
        Dsp.Reverb(send, mix, 0.22f, size: 1.2f, feedback: 0.75f);
        return mix;
    }

    /// <summary>
    /// Lowers the signal at the start of each beat and lets it recover, assuming kicks on every
    /// beat from sample 0.
    /// </summary>
    private static void Duck(Signal s, double beat, float depth)
    {
        // A whole number of samples keeps the dips aligned with the kicks: 0.5 s is exactly
        // 11,025, and 64 periods fill the loop. A tempo that needed rounding here would drift away
        // from them.
        int period = (int)Math.Round(beat * Signal.Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (i % period) / (double)Signal.Rate;
            // The 4 ms ramp starts each dip at zero, avoiding a click. With depth 0.45 the gain
            // falls to about 0.57 at 4 ms and is back above 0.99 by the end of the beat.
            double dip = depth * Math.Exp(-t / 0.09) * Math.Min(1, t / 0.004);
            s.Data[i] *= (float)(1 - dip);
        }
    }
}
