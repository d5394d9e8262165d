/*
 * Compiles a small C library once and loads it into a worker process through LD_PRELOAD, so that
 * chosen system calls fail there while the test process itself reads files normally. RunWorker
 * starts the worker for a given number of saves and returns its exit code and output. The two
 * fault tests first make three good saves without the library, then run one more save with a fault
 * and look at what is left in the folder. The last test uses no library: it runs two workers on
 * one folder and keeps reading the file meanwhile.
 */
using System.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

/// <summary>A preloaded C library makes fsync fail with EIO in a real saving process, as a dying disk
/// does. The runtime's own flush hides that result, so only a write that checks fsync itself notices.
/// Also two processes saving into one folder at once. Needs a C compiler; skipped without one.</summary>
public class RealFsyncFailureTests
{
    /// <summary>
    /// Each override finds the C library's own function with RTLD_NEXT, as calling it by name would
    /// come back to the override. The first letters of the variable pick the fault: "fi" for files,
    /// "fo" for folders, "s" for statx, which leaves both sync calls working.
    /// </summary>
    const string Shim = """
        #define _GNU_SOURCE
        #include <dlfcn.h>
        #include <errno.h>
        #include <stdlib.h>
        #include <sys/stat.h>
        // COIL_FAULT_FSYNC=file fails fsync on files, =folder on folders, with EIO.
        static int fail(int fd) {
            const char *what = getenv("COIL_FAULT_FSYNC");
            if (!what) return 0;
            struct stat st;
            if (fstat(fd, &st) != 0) return 0;
            int folder = S_ISDIR(st.st_mode);
            return (what[0] == 'f' && what[1] == 'i' && !folder) || (what[0] == 'f' && what[1] == 'o' && folder);
        }
        int fsync(int fd) {
            if (fail(fd)) { errno = EIO; return -1; }
            int (*real)(int) = (int (*)(int))dlsym(RTLD_NEXT, "fsync");
            return real(fd);
        }
        int fdatasync(int fd) {
            if (fail(fd)) { errno = EIO; return -1; }
            int (*real)(int) = (int (*)(int))dlsym(RTLD_NEXT, "fdatasync");
            return real(fd);
        }
        // COIL_FAULT_FSYNC=statx refuses statx with EPERM, as some container sandboxes do.
        int statx(int dirfd, const char *restrict path, int flags, unsigned int mask, struct statx *restrict buffer) {
            const char *what = getenv("COIL_FAULT_FSYNC");
            if (what && what[0] == 's') { errno = EPERM; return -1; }
            int (*real)(int, const char *, int, unsigned int, struct statx *) =
                (int (*)(int, const char *, int, unsigned int, struct statx *))dlsym(RTLD_NEXT, "statx");
            return real(dirfd, path, flags, mask, buffer);
        }
        """;

    /// <summary>
    /// Compiled at most once per test process; null means it could not be built, and the tests that
    /// need it are skipped.
    /// </summary>
    static readonly Lazy<string?> ShimLibrary = new(Build);

    static string? Build()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        // The process id keeps test processes that run at the same time from overwriting each
        // other's library.
        string folder = Path.Combine(Path.GetTempPath(), "coil-fsync-shim-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string source = Path.Combine(folder, "shim.c");
        string library = Path.Combine(folder, "shim.so");
        File.WriteAllText(source, Shim);
        try
        {
            using var cc = Process.Start(new ProcessStartInfo("cc", ["-shared", "-fPIC", "-o", library, source, "-ldl"]) { RedirectStandardError = true })!;
            // Read to the end before waiting, since a compiler with many messages would block on a
            // full pipe.
            cc.StandardError.ReadToEnd();
            cc.WaitForExit();
            return cc.ExitCode == 0 ? library : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when cc cannot be started; like a failed compile, it leads
            // to a skip and not to a failure.
            return null;
        }
    }

    /// <summary>
    /// A fault may be passed only after the caller has checked that ShimLibrary.Value is not null.
    /// Without a fault the worker runs with no library loaded.
    /// </summary>
    static (int Exit, string Output, string Error) RunWorker(string folder, int saves, string? fault)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(SaveWorker.Dll.Value);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(saves.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (fault is not null)
        {
            start.Environment["LD_PRELOAD"] = ShimLibrary.Value;
            start.Environment["COIL_FAULT_FSYNC"] = fault;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "worker did not finish");
        // Input stays open until the worker has exited, because the worker stops when this pipe
        // closes and might do so before its saves are done.
        process.StandardInput.Close();
        return (process.ExitCode, output.Result, error.Result);
    }

    [SkippableTheory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_failing_fsync_fails_the_save_and_the_old_file_stays(string fault)
    {
        Skip.If(ShimLibrary.Value is null, "no C compiler to build the failing-fsync library");
        using var dir = new TempFolder();
        var first = RunWorker(dir.Path, 3, null);
        Assert.True(first.Exit == 0, first.Error);
        // Three saves leave the counter at 3, so the failing run below tries to write 4.
        string before = File.ReadAllText(dir.File("preferences.json"));

        var failing = RunWorker(dir.Path, 1, fault);

        Assert.True(failing.Exit == 1, $"the save was reported durable: exit {failing.Exit}, printed '{failing.Output}'");
        Assert.Contains("flush failed at 4", failing.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        // A file that never reached the disk is not renamed over a good one; after a failed folder
        // sync the renamed file is the one in flight.
        if (fault == "file")
            Assert.Equal(before, File.ReadAllText(dir.File("preferences.json")));
        else
            Assert.Equal(4, PreferencesStoreTests.ReadInt(dir.File("preferences.json"), "counter"));
    }

    [SkippableFact]
    public void A_system_that_refuses_to_say_what_a_file_is_still_reads_a_good_save()
    {
        Skip.If(ShimLibrary.Value is null, "no C compiler to build the failing-fsync library");
        using var dir = new TempFolder();
        Assert.Equal(0, RunWorker(dir.Path, 3, null).Exit);

        // Only statx is refused in this run, with EPERM; the sync calls go through to the real
        // functions.
        var refused = RunWorker(dir.Path, 1, "statx");

        Assert.True(refused.Exit == 0, refused.Error);
        // The save was read, not kept aside as damaged: the counter goes on from 3.
        Assert.Equal("4", refused.Output.Trim());
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Two_processes_saving_into_one_folder_never_break_each_others_saves()
    {
        using var dir = new TempFolder();
        string file = dir.File("preferences.json");
        // RunWorker blocks until its process ends, so both calls go to the pool and leave this
        // thread free to read.
        var workers = new[] { Task.Run(() => RunWorker(dir.Path, 150, null)), Task.Run(() => RunWorker(dir.Path, 150, null)) };
        int reads = 0;
        while (!workers.All(w => w.IsCompleted))
        {
            // A reader between the renames must always find a whole file (never an empty one).
            try
            {
                // A missing file is passed over, as it is before the first save lands, but a file
                // that is there has to parse.
                byte[] bytes = File.ReadAllBytes(file);
                Assert.NotNull(PreferencesFormat.TryParse(bytes));
                reads++;
            }
            catch (FileNotFoundException)
            {
            }
        }
        foreach (var (exit, _, error) in await Task.WhenAll(workers))
            Assert.True(exit == 0, error);
        // Without at least one successful read the loop would have shown nothing about the
        // renames.
        Assert.True(reads > 0);
    }
}
