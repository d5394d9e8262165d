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

            // Alone the game is gone within a tenth of a second; on a machine saturated by the
            // other test assemblies the runtime has taken over ten seconds to hand a signal on.
            Assert.Equal(0, harness.WaitForExit(TimeSpan.FromSeconds(30)));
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
