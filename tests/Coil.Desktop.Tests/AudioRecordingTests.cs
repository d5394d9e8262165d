using System.Globalization;
using System.Text;
using Coil.Desktop.Tests.Harness;
using Coil.Engine.Audio;
using Coil.Engine.Persistence;

namespace Coil.Desktop.Tests;

/// <summary>
/// What the game really plays: OpenAL's file backend records the game's output into a WAV
/// (kept with the artefacts), which is then measured. Four short runs on their own displays, side
/// by side on one display: the menu, a game, a game with music and sound at 0, and a game with
/// the sound at 0.25.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioRecordingTests
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private sealed record Recording(string Name, short[] Samples, int Rate)
    {
        /// <summary>RMS from the first sound to the end, so a slow start-up adds no silence.</summary>
        public double Loudness
        {
            get
            {
                int first = Array.FindIndex(Samples, s => Math.Abs((int)s) > 16);
                if (first < 0)
                    return 0;
                double sum = 0;
                for (int i = first; i < Samples.Length; i++)
                    sum += Samples[i] / 32768.0 * (Samples[i] / 32768.0);
                return Math.Sqrt(sum / (Samples.Length - first));
            }
        }

        public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s));

        public override string ToString() =>
            $"{Name}: {Samples.Length / (double)Rate:0.0} s, peak {Peak}, RMS {20 * Math.Log10(Math.Max(Loudness, 1e-9)):0.0} dBFS";
    }

    /// <summary>Runs the game on <paramref name="display"/> with its own data folder and records it.</summary>
    private static Recording Record(string display, string name, (int Music, float Sound)? settings, params string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"coil-audio-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        var file = Artifacts.PathFor($"audio-{name}.wav");
        File.Delete(file);
        if (settings is { } s)
        {
            using var store = PreferencesStore.Open(dataDir);
            store.SetInt("mute", s.Music);
            store.SetFloat("PREFS_SOUND_TOGGLE", s.Sound);
        }
        var config = Path.Combine(dataDir, "alsoft.conf");
        File.WriteAllText(config, string.Join('\n',
            "[general]", "drivers=wave", "channels=mono", "sample-type=int16", "frequency=22050",
            "[wave]", "file=" + file, ""));
        var output = new StringBuilder();
        using var game = DesktopHarness.StartProcess(DesktopHarness.GameDll(), display, dataDir, ["--seed", "5", .. args], output,
            new Dictionary<string, string> { ["ALSOFT_CONF"] = config });
        var logFile = Path.Combine(dataDir, "logs", "coil.log");
        try
        {
            if (!game.WaitForExit(ExitTimeout))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail($"the {name} run did not end within {ExitTimeout.TotalSeconds} s");
            }
            game.WaitForExit();
            string log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
            Assert.True(game.ExitCode == 0, $"the {name} run ended with {game.ExitCode}:\n{output}\n{log}");
            Assert.True(log.Contains("Sound: 12 clips loaded", StringComparison.Ordinal), log);
            var clip = WaveFile.Read(name, File.ReadAllBytes(file));
            return new Recording(name, clip.Data, clip.frequency);
        }
        finally
        {
            File.WriteAllText(Artifacts.PathFor($"audio-{name}.log"), output + (File.Exists(logFile) ? "\n--- coil.log ---\n" + File.ReadAllText(logFile) : ""));
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [SkippableFact]
    public void The_menu_and_a_game_are_heard_and_follow_the_sound_settings()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);

        // One X server for the four windows: servers started side by side could race for a display.
        using var harness = DesktopHarness.StartXvfb();
        var display = harness.Display;
        var runs = new[]
        {
            Task.Run(() => Record(display, "menu", null, "--quit-after-seconds", "3")),
            Task.Run(() => Record(display, "game", null, "--play", "--autoplay", "--quit-after-seconds", "5")),
            Task.Run(() => Record(display, "silent", (0, 0f), "--play", "--autoplay", "--quit-after-seconds", "5")),
            Task.Run(() => Record(display, "quiet", (1, 0.25f), "--play", "--autoplay", "--quit-after-seconds", "5")),
        };
        Task.WaitAll(runs);
        var (menu, game, silent, quiet) = (runs[0].Result, runs[1].Result, runs[2].Result, runs[3].Result);
        var summary = string.Join("; ", menu, game, silent, quiet);

        Assert.True(menu.Loudness > 0.02, summary);
        Assert.True(game.Loudness > 0.02, summary);
        Assert.True(silent.Samples.Length > silent.Rate, summary);
        Assert.True(silent.Peak <= 16, summary);
        // A quarter of the volume is 12 dB down; timing differs between runs, so allow some slack.
        double ratio = game.Loudness / quiet.Loudness;
        Assert.True(ratio is > 2.5 and < 7, $"loud/quiet {ratio.ToString("0.00", CultureInfo.InvariantCulture)}; {summary}");
        Assert.True(game.Peak > quiet.Peak, summary);
    }
}
