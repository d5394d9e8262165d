using Coil.Desktop.Tests.Harness;
using Coil.Engine.Persistence;

namespace Coil.Desktop.Tests;

/// <summary>Logout, shutdown and Ctrl-C reach the game as signals: each saves what the autosave had not
/// written yet and exits cleanly, at once.</summary>
public sealed class ShutdownSignalTests
{
    [SkippableTheory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("SIGHUP")]
    public void A_signal_saves_the_latest_progress_and_exits_cleanly(string signal)
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        Skip.If(IgnoredFromTheStart(signal), $"{signal} is ignored by whatever started these tests (nohup, or a shell's background job), so the game inherits it ignored and rightly keeps it so");
        using var harness = DesktopHarness.StartXvfb();
        var trace = Path.Combine(harness.DataDir, "player-trace.txt");
        harness.StartGame("--seed", "5", "--autoplay", "--trace-player", trace);
        try
        {
            // The player's snake is in play, so its game has counted a level, which the autosave
            // may not have written yet.
            Assert.True(SpinWait.SpinUntil(() => TraceShowsAPlayer(trace), TimeSpan.FromSeconds(30)), harness.LogText);
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal[3..], harness.Game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            Assert.Equal(0, harness.WaitForExit(TimeSpan.FromSeconds(10)));
            Assert.Contains($"{signal} received: saving and quitting", harness.LogText, StringComparison.Ordinal);
            Assert.Contains("Coil Arena stopped after", harness.LogText, StringComparison.Ordinal);
            Assert.DoesNotContain("unsaved changes", harness.LogText, StringComparison.Ordinal);
            var saved = PreferencesFormat.TryParse(File.ReadAllBytes(Path.Combine(harness.DataDir, "preferences.json")));
            Assert.NotNull(saved);
            Assert.True(saved.TryGetValue("level_count", out var levels) && levels.Int >= 1, "the level count of the game in play was not saved");
        }
        finally
        {
            Artifacts.SaveLog($"{nameof(A_signal_saves_the_latest_progress_and_exits_cleanly)}-{signal}", harness);
        }
    }

    // A signal ignored when a process starts stays ignored in the processes it starts, and the
    // runtime keeps it so: nohup ignores SIGHUP, a shell's background jobs ignore SIGINT.
    private static bool IgnoredFromTheStart(string signal)
    {
        int number = signal switch
        {
            "SIGHUP" => 1,
            "SIGINT" => 2,
            "SIGTERM" => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "not a signal this test sends"),
        };
        const string Status = "/proc/self/status";
        if (!File.Exists(Status))
        {
            return false;
        }

        var line = File.ReadLines(Status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
    }

    private static bool TraceShowsAPlayer(string trace)
    {
        try
        {
            using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains(" x=", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
