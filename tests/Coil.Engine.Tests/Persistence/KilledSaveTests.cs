/*
 * Runs a worker process that saves in a loop, kills it at a random moment and compares the counter
 * left on disk with the last number the worker printed. Eight lanes do this side by side, each
 * with its own folder and random sequence, and a lane keeps its folder from round to round so that
 * the counter carries on. In a round, AckReader collects the printed numbers until the pipe ends,
 * and only then does ReadCounter open the file. SaveWorker finds or builds the worker once and
 * shares its path with the other tests that need it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Coil.Engine.Persistence;
using Xunit.Abstractions;

namespace Coil.Engine.Tests.Persistence;

/// <summary>A real process saving in a loop, killed with SIGKILL at random moments: the preferences
/// must always read back, holding the last value the process reported as saved or the one after it.</summary>
public class KilledSaveTests(ITestOutputHelper output)
{
    const int Lanes = 8;
    const int KillsPerLane = 25;

    [Fact]
    public async Task Kills_during_saves_never_lose_or_tear_the_file()
    {
        // Resolving the path before the lanes start does any build once, and a failed build stops
        // the test here instead of inside eight lanes.
        string worker = SaveWorker.Dll.Value;
        int seed = Environment.TickCount;
        // Lane n draws its delays from seed + n, so the printed seed gives back the delays of each
        // lane. The exact point a kill hits still depends on scheduling.
        output.WriteLine($"seed {seed}");

        // RunLane blocks its thread with Thread.Sleep, so each lane is handed to the pool rather
        // than started inline.
        var results = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(worker, seed + lane))));

        int kills = results.Sum(r => r.Kills);
        int ahead = results.Sum(r => r.AheadOfAck);
        int acked = results.Sum(r => r.Acked);
        output.WriteLine($"{kills} kills, {acked} acknowledged saves, {ahead} kills landed after a save reached disk but before it was reported");
        Assert.Equal(Lanes * KillsPerLane, kills);
        // The loop really ran between kills, or the test proved nothing.
        Assert.True(acked > kills, $"only {acked} saves acknowledged over {kills} runs");
    }

    /// <summary>
    /// Acked counts only reported saves beyond what the previous round left on disk. With 10 on
    /// disk, a last report of 14 and 15 found afterwards, the round adds 4 to Acked and 1 to
    /// AheadOfAck, and the next round counts from 15.
    /// </summary>
    sealed record LaneResult(int Kills, int Acked, int AheadOfAck);

    static async Task<LaneResult> RunLane(string worker, int seed)
    {
        var random = new Random(seed);
        using var dir = new TempFolder();
        string file = dir.File("preferences.json");
        // The counter found on disk after the previous round; 0 also stands for no file yet.
        int known = 0;
        int acked = 0;
        int ahead = 0;

        for (int round = 0; round < KillsPerLane; round++)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                // The worker exits when this pipe closes, so it dies with a crashed test host too.
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(worker);
            start.ArgumentList.Add(dir.Path);

            using var process = Process.Start(start)!;
            var reader = new AckReader(process.StandardOutput);
            // Both output pipes are drained from the start, since a full pipe would block the
            // worker in the middle of its loop.
            var readTask = reader.RunAsync();
            var errTask = process.StandardError.ReadToEndAsync();
            try
            {
                // Mostly kill inside the save loop; now and then during start-up or the first save.
                if (random.Next(8) != 0)
                {
                    var first = await Task.WhenAny(reader.FirstAck, Task.Delay(TimeSpan.FromSeconds(20)));
                    // WhenAny gives back whichever task ended first, so getting the delay means 20
                    // seconds without a report. The error text is awaited only once the process
                    // has exited, because that read cannot end while the worker lives.
                    Assert.True(first == reader.FirstAck, $"worker never saved: {(process.HasExited ? await errTask : "still running")}");
                    Thread.Sleep(random.Next(0, 40));
                }
                else
                {
                    Thread.Sleep(random.Next(0, 120));
                }
                // A worker that ended on its own would make this round no kill at all, so it has
                // to be running still.
                Assert.False(process.HasExited, $"worker stopped by itself: {(process.HasExited ? await errTask : "")}");
            }
            finally
            {
                // SIGKILL on Unix; also after a failed check, so no worker outlives the test.
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                }
                // The file may be read only once the process is gone; the end of the process also
                // ends the two pipe reads.
                await process.WaitForExitAsync();
            }
            // Last is final only after this await, which also brings out a parse error or a gap in
            // the numbers found by the reader.
            await readTask;

            // A kill before the first complete line leaves Last null; the value already on disk
            // then stands in and the round adds nothing to the count.
            int lastAck = reader.Last ?? known;
            Assert.True(lastAck >= known, $"worker reported {lastAck} below the {known} already on disk");
            acked += lastAck - known;

            int onDisk = ReadCounter(dir, file, known);
            // After a last report of 14 the file may hold 14, or 15 if the kill fell between the
            // save and its report. 13 would be a lost save.
            Assert.True(onDisk == lastAck || onDisk == lastAck + 1,
                $"round {round}: file holds {onDisk}, last acknowledged {lastAck}");
            if (onDisk == lastAck + 1)
                ahead++;
            known = onDisk;
        }
        return new LaneResult(KillsPerLane, acked, ahead);
    }

    /// <summary>The counter on disk, checking the file needed no recovery and is one consistent generation.</summary>
    static int ReadCounter(TempFolder dir, string file, int known)
    {
        // No file is fine only while no earlier round left one. If the worker reported 1 in this
        // round and the file is missing, the 0 returned here fails the caller's check against 1 or
        // 2.
        if (!File.Exists(file))
        {
            Assert.Equal(0, known);
            Assert.False(File.Exists(file + ".bak"));
            return 0;
        }
        Dictionary<string, PreferenceValue>? entries = null;
        // The callback validates the bytes and keeps the parsed entries in one go. A note means
        // the file could not be used as it stood, which counts as a failure here even if the
        // backup was good.
        byte[]? content = DurableFile.ReadWithRecovery(file, b => (entries = PreferencesFormat.TryParse(b)) is not null, out string? note);
        Assert.True(content is not null && note is null, $"file needed recovery: {note}");
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal));

        int counter = entries!["counter"].Int;
        // All three entries follow from one counter: 7 goes with a half of 3.5 and a padding that
        // ends in 7. Parts of two different saves would disagree.
        Assert.Equal(counter / 2f, entries["half"].Float);
        Assert.EndsWith(counter.ToString(CultureInfo.InvariantCulture), entries["padding"].String, StringComparison.Ordinal);
        return counter;
    }

    /// <summary>Reads the worker's stdout, counting only complete lines: a kill may cut the last one.</summary>
    sealed class AckReader(StreamReader stdout)
    {
        /// <summary>
        /// Continuations run elsewhere, so whoever waits for the first report does not hold up the
        /// read loop from inside TrySetResult.
        /// </summary>
        readonly TaskCompletionSource firstAck = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly StringBuilder partial = new();
        int? last;

        public Task FirstAck => firstAck.Task;

        // Read once RunAsync has finished.
        public int? Last => last;

        public async Task RunAsync()
        {
            var buffer = new char[256];
            int read;
            while ((read = await stdout.ReadAsync(buffer)) > 0)
            {
                for (int i = 0; i < read; i++)
                {
                    // Characters are kept across reads, so "12" followed by "3\n" gives 123. Text
                    // with no newline at the end of the stream is dropped, or a cut-off 124 could
                    // count as 12.
                    if (buffer[i] != '\n')
                    {
                        partial.Append(buffer[i]);
                        continue;
                    }
                    int value = int.Parse(partial.ToString(), CultureInfo.InvariantCulture);
                    partial.Clear();
                    // Reports must rise by exactly one within a run; a failure here surfaces when
                    // the lane awaits the read task.
                    if (last is int previous)
                        Assert.Equal(previous + 1, value);
                    last = value;
                    firstAck.TrySetResult();
                }
            }
        }
    }
}

/// <summary>Finds the built crash-test worker next to this test assembly's build, building it when it
/// is missing or older than the engine the tests run against.</summary>
static class SaveWorker
{
    /// <summary>
    /// One caller runs Locate while others wait for the same path. An exception is kept as well, so
    /// after a failed build each later use fails at once without building again.
    /// </summary>
    public static readonly Lazy<string> Dll = new(Locate, LazyThreadSafetyMode.ExecutionAndPublication);

    static string Locate()
    {
        // bin/<Configuration>/<framework>/ under the test project.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        var tests = output;
        // Climbs from the output folder until a parent holds the worker project, and ends with
        // null above the root.
        while (tests is not null && !File.Exists(Path.Combine(tests.FullName, "Coil.SaveWorker", "Coil.SaveWorker.csproj")))
            tests = tests.Parent;
        if (tests is null)
            throw new InvalidOperationException($"no tests/Coil.SaveWorker above {AppContext.BaseDirectory}");

        string project = Path.Combine(tests.FullName, "Coil.SaveWorker");
        // The worker is taken from the same configuration and framework as the running tests.
        string dll = Path.Combine(project, "bin", configuration, framework, "Coil.SaveWorker.dll");
        if (IsStale(dll, project))
            Build(project, configuration);
        if (!File.Exists(dll))
            throw new InvalidOperationException($"building the worker did not produce {dll}");
        return dll;
    }

    static bool IsStale(string dll, string project)
    {
        if (!File.Exists(dll))
            return true;
        var built = File.GetLastWriteTimeUtc(dll);
        string engineHere = Path.Combine(AppContext.BaseDirectory, "Coil.Engine.dll");
        string engineThere = Path.Combine(Path.GetDirectoryName(dll)!, "Coil.Engine.dll");
        // With an older engine beside it, the worker would exercise different save code from the
        // one these tests were built with.
        if (!File.Exists(engineThere) || File.GetLastWriteTimeUtc(engineHere) > File.GetLastWriteTimeUtc(engineThere))
            return true;
        // The pattern takes in both .cs and .csproj files, and staying in the top folder leaves
        // out generated sources under obj.
        return Directory.EnumerateFiles(project, "*.cs*", SearchOption.TopDirectoryOnly).Any(f => File.GetLastWriteTimeUtc(f) > built);
    }

    static void Build(string project, string configuration)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while waiting, because a build that fills a pipe would otherwise
        // stall until the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill();
            throw new TimeoutException("building the save worker took over 3 minutes");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"building the save worker failed:\n{stdout.Result}\n{stderr.Result}");
    }
}
