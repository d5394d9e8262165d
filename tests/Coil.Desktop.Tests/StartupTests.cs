/*
 * Starts the built game as a child process and judges it from outside, by its exit code, its
 * captured output and sometimes the files it leaves. Most tests go through Run, which hands the
 * game the per-test folder _dataDir. Tests that need another data folder, or none, call
 * DesktopHarness.StartProcess themselves and repeat the same wait. The codes expected here are 0
 * for help, 2 for a refused option or named data folder, 3 for graphics that cannot start and 5
 * for a folder already in use.
 */
using System.Text;
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>The built program's exit codes and messages when it cannot or should not open a window. Needs no X server.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder. xUnit builds a new instance for each test case, so
    /// no two cases share a folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"coil-startup-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A run can end without the folder ever being created, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Returns only after the game has ended by itself. After 30 seconds it is killed and
    /// Assert.Fail throws, with the output so far in the message.
    /// </summary>
    private (int ExitCode, string Output) Run(string? display, IDictionary<string, string>? extraEnv, params string[] args)
    {
        var output = new StringBuilder();
        using var process = DesktopHarness.StartProcess(DesktopHarness.GameDll(), display, _dataDir, args, output, extraEnv);
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"CoilArena {string.Join(' ', args)} did not exit within 30 s:\n{output}");
        }

        // The wait with a timeout can return before redirected output has been fully delivered.
        // This second call waits for the end of the streams too, so the last lines are not missing
        // from the text.
        process.WaitForExit();
        return (process.ExitCode, output.ToString());
    }

    /// <summary>
    /// Tries display numbers 150 to 189 and takes the first that looks free; First throws if none
    /// does. Where X11 cannot be asked, a number with a lock file is passed over.
    /// </summary>
    [Fact]
    public void Display_that_does_not_answer_gives_a_clear_error_and_exit_code_3()
    {
        // Leftover lock or socket files of killed servers do not matter: nothing may answer there.
        var unused = Enumerable.Range(150, 40).First(n => X11.IsAvailable ? !X11.CanConnect($":{n}") : !File.Exists($"/tmp/.X{n}-lock"));
        // An empty runtime folder keeps SDL from finding the developer's Wayland session instead.
        var runtime = Directory.CreateTempSubdirectory("coil-runtime-");
        try
        {
            var (code, output) = Run($":{unused}", new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime.FullName });

            Assert.Equal(3, code);
            Assert.Contains("could not open the game window", output, StringComparison.Ordinal);
            Assert.Contains($"DISPLAY=:{unused}", output, StringComparison.Ordinal);
            // The log lies in the folder Run passed in, so finding it also shows that logging was
            // working before the graphics failed.
            var log = File.ReadAllText(Path.Combine(_dataDir, "logs", "coil.log"));
            Assert.Contains("Could not start the graphics", log, StringComparison.Ordinal);
        }
        finally
        {
            runtime.Delete(recursive: true);
        }
    }

    /// <summary>
    /// One case for each kind of refusal: an unknown name, a value that does not parse, and an
    /// option given without the one it depends on.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--seed=abc", "--seed expects a whole number")]
    [InlineData("--after-seconds=1", "only applies to --screenshot")]
    public void Bad_command_line_exits_with_code_2_before_opening_anything(string arg, string message)
    {
        var (code, output) = Run(display: null, extraEnv: null, arg);

        Assert.Equal(2, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains("--help", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_code_0()
    {
        var (code, output) = Run(display: null, extraEnv: null, "--help");

        Assert.Equal(0, code);
        // This list is kept by hand, so a new option is checked only once it is added here.
        // Substring matching suffices because no name contains another: --quit-after-seconds holds
        // "-after-seconds" with just one dash.
        foreach (var option in new[] { "--data-dir", "--seed", "--autoplay", "--play", "--screenshot", "--after-seconds", "--quit-after-seconds", "--trace-player", "--view-size", "--help" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Data_dir_that_cannot_be_created_is_refused_with_code_2()
    {
        // A folder cannot be created beneath a regular file, so this fails whatever rights the
        // test user has.
        var blocker = Path.Combine(Path.GetTempPath(), $"coil-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            var output = new StringBuilder();
            using var process = DesktopHarness.StartProcess(DesktopHarness.GameDll(), null, Path.Combine(blocker, "data"), [], output);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));
            process.WaitForExit();

            Assert.Equal(2, process.ExitCode);
            Assert.Contains("cannot use --data-dir", output.ToString(), StringComparison.Ordinal);
            // The message has to name the parent that is in the way, not the "data" path that was
            // asked for.
            Assert.Contains($"{blocker} is a file, not a folder", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Dispose removes only _dataDir, so the blocker has to be deleted here.
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Short_help_flag_shows_the_usage()
    {
        var (code, output) = Run(display: null, extraEnv: null, "-h");

        Assert.Equal(0, code);
        Assert.Contains("--data-dir DIR", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_named_by_the_environment_follows_the_same_rule_as_the_option()
    {
        var blocker = Path.Combine(Path.GetTempPath(), $"coil-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            var output = new StringBuilder();
            // With null for the data folder, COIL_DATA_DIR is the only folder this test names, and
            // the error must blame the variable instead of the option.
            using var process = DesktopHarness.StartProcess(DesktopHarness.GameDll(), null, null, [], output,
                new Dictionary<string, string> { ["COIL_DATA_DIR"] = Path.Combine(blocker, "data") });
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));
            process.WaitForExit();

            Assert.Equal(2, process.ExitCode);
            Assert.Contains("cannot use COIL_DATA_DIR", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_exits_with_code_5()
    {
        Directory.CreateDirectory(_dataDir);
        // The test itself plays the first game by holding the lock. The using declaration keeps it
        // until the method ends, so it is still held while Run waits.
        using var held = Coil.Engine.Persistence.DataFolderLock.TryAcquire(_dataDir);
        Assert.NotNull(held);

        var (code, output) = Run(display: null, extraEnv: null);

        Assert.Equal(5, code);
        Assert.Contains("another Coil Arena is already running with the data folder", output, StringComparison.Ordinal);
        // The refused game must not have written preferences into a folder that belongs to
        // another.
        Assert.False(File.Exists(Path.Combine(_dataDir, "preferences.json")));
    }

    [Fact]
    public void A_default_data_folder_that_cannot_be_written_warns_that_progress_will_not_be_saved()
    {
        var blocker = Path.Combine(Path.GetTempPath(), $"coil-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            // No display: the game stops right after its start-up checks, which is all this needs.
            var output = new StringBuilder();
            // This moves the default folder to share/coil-arena beneath the blocker. Unlike a
            // folder named by option or variable, it only brings a warning, so no exit code is
            // checked.
            var home = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(blocker, "share") };
            using var process = DesktopHarness.StartProcess(DesktopHarness.GameDll(), null, dataDir: null, [], output, home);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));
            process.WaitForExit();

            Assert.Contains($"Progress will not be saved: {Path.Combine(blocker, "share", "coil-arena")} cannot be written", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Data_dir_naming_a_file_says_so_in_plain_words()
    {
        // Here the named path is itself the file, where the earlier test had a file as its parent;
        // the wording differs accordingly.
        var file = Path.Combine(Path.GetTempPath(), $"coil-file-{Guid.NewGuid():N}");
        File.WriteAllText(file, "not a folder");
        try
        {
            var output = new StringBuilder();
            using var process = DesktopHarness.StartProcess(DesktopHarness.GameDll(), null, file, [], output);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));
            process.WaitForExit();

            Assert.Equal(2, process.ExitCode);
            Assert.Contains($"cannot use --data-dir '{file}': that is a file, not a folder", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
