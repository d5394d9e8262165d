/*
 * Measures the shipped WAV files sample by sample: peak, offset, loudness, loop seams, silent ends
 * and the headroom when music and an effect overlap. It then renders the clips again with the
 * generator to catch files that no longer match it, and checks how the library treats bad files.
 * `IsLoop` splits the names into two music loops and the effects, which follow different rules.
 */
using Coil.Engine.Audio;
using Coil.Game.Assets;
using Coil.Game.Audio;
using Coil.SoundGen;

namespace Coil.Game.Tests.Audio;

/// <summary>The clips that ship: all there, clean, at sensible levels, and what the generator makes.</summary>
public class ShippedClipsTests
{
    private static readonly string Folder = Path.Combine(AssetPaths.DefaultRoot, "Audio");

    public static TheoryData<string> Names => new(AudioNames.All);

    /// <summary>
    /// A name not listed here is judged as an effect, so a new music track has to be added or it
    /// fails the 2.5 second limit.
    /// </summary>
    private static bool IsLoop(string name) => name is AudioNames.Background or AudioNames.Gameplay;

    private static AudioClip Load(string name) => WaveFile.Read(name, File.ReadAllBytes(Path.Combine(Folder, name + ".wav")));

    /// <summary>
    /// Turns an amplitude ratio into decibels: 1 gives 0 and 0.5 gives about -6. Silence gives
    /// minus infinity, which fails the loudness range.
    /// </summary>
    private static double Db(double v) => 20 * Math.Log10(v);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_clip_stays_below_full_scale_has_no_DC_and_sits_at_its_level(string name)
    {
        var clip = Load(name);
        var x = clip.Data.Select(s => s / 32768.0).ToArray();
        Assert.Equal(1, clip.channels);

        double peak = x.Max(Math.Abs);
        // -1 dB is a peak of about 0.89 of full scale.
        Assert.True(Db(peak) < -1.0, $"{name}: peak {Db(peak):0.0} dBFS");
        double dc = x.Average();
        Assert.True(Math.Abs(dc) < 0.001, $"{name}: DC {dc:0.00000}");

        // Loudness over the loudest 100 ms, which is what a player compares between sounds.
        int window = Math.Min(clip.frequency / 10, x.Length);
        // The window moves by a quarter of its length, so a short burst is not split between two
        // windows. A clip under 100 ms is measured as one window of its full length.
        double loudest = 0;
        for (int start = 0; start + window <= x.Length; start += window / 4)
            loudest = Math.Max(loudest, Math.Sqrt(x.Skip(start).Take(window).Sum(v => v * v) / window));
        // The eat, boost and button sounds may be 8 dB quieter than the rest.
        double low = name == AudioNames.Eat || name == AudioNames.Boost || name == AudioNames.Button ? -32 : -24;
        Assert.InRange(Db(loudest), low, -9);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_loop_lasts_at_least_30_seconds_and_joins_without_a_jump_and_an_effect_starts_and_ends_at_silence(string name)
    {
        var clip = Load(name);
        var x = clip.Data;
        if (IsLoop(name))
        {
            Assert.True(clip.length >= 30f, $"{name}: {clip.length} s");
            // The seam is a step like any other: no bigger than the loop's steps almost everywhere.
            var steps = new int[x.Length - 1];
            for (int i = 1; i < x.Length; i++)
                steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
            Array.Sort(steps);
            // Taking the 99.9% point ignores rare large steps: in 30 seconds at 22050 Hz about 661
            // of them lie above it.
            int typical = steps[(int)(steps.Length * 0.999)];
            int seam = Math.Abs(x[0] - x[^1]);
            Assert.True(seam <= typical, $"{name}: the seam steps {seam}, 99.9% of steps are at most {typical}");
            // And no change of slope either: the seam continues the last samples' line.
            int bend = Math.Abs(x[0] - 2 * x[^1] + x[^2]);
            Assert.True(bend <= typical, $"{name}: the seam bends by {bend}");
        }
        else
        {
            Assert.InRange(clip.length, 0.03f, 2.5f);
            // 33 of 32768 is about a thousandth of full scale. The cast to int matters because
            // `Math.Abs` on a short throws for -32768.
            Assert.True(Math.Abs((int)x[0]) <= 33 && Math.Abs((int)x[^1]) <= 33, $"{name}: ends at {x[0]} and {x[^1]}");
        }
    }

    [Fact]
    public void The_loudest_music_and_the_loudest_effect_together_stay_below_full_scale()
    {
        double Peak(string name) => Load(name).Data.Max(v => Math.Abs(v / 32768.0));
        double music = AudioNames.All.Where(IsLoop).Max(Peak);
        double effect = AudioNames.All.Where(n => !IsLoop(n)).Max(Peak);
        // Adding the two peaks assumes they fall on the same sample, which is the worst case: 0.5
        // and 0.4 would pass with 0.9.
        Assert.True(music + effect < 0.95, $"music {music:0.000} + effect {effect:0.000} would clip when they meet");
    }

    [Fact]
    public void The_shipped_clips_are_the_generators_output()
    {
        foreach (var clip in Clips.All)
        {
            var made = Clips.Render(clip).ToPcm16();
            var shipped = Load(clip.Name).Data;
            // Equal lengths are checked first because the loop below indexes both arrays together.
            Assert.Equal(made.Length, shipped.Length);
            // Another machine's maths library may round a last bit differently; more is a stale file.
            int worst = 0;
            for (int i = 0; i < made.Length; i++)
                worst = Math.Max(worst, Math.Abs(made[i] - shipped[i]));
            Assert.True(worst <= 2, $"{clip.Name}.wav differs from the generator by up to {worst}; run tools/Coil.SoundGen");
        }
    }

    [Fact]
    public void The_library_loads_every_shipped_name_and_leaves_out_a_missing_or_broken_file()
    {
        // The comparison includes order, so the library has to keep the order of `AudioNames.All`.
        Assert.Equal(AudioNames.All, AudioLibrary.Shipped.Select(i => i.name));
        Assert.All(AudioLibrary.Shipped, i => Assert.NotNull(i.clip));

        string dir = Path.Combine(Path.GetTempPath(), "coil-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // One good file, one that is not a WAV, and "Death", which is never created. Loading skips
        // the last two instead of throwing.
        File.Copy(Path.Combine(Folder, "Eat.wav"), Path.Combine(dir, "Eat.wav"));
        File.WriteAllText(Path.Combine(dir, "Kill.wav"), "not a sound");
        var items = AudioLibrary.Load(dir, ["Eat", "Kill", "Death"]);
        Assert.Equal(["Eat"], items.Select(i => i.name));
    }
}
