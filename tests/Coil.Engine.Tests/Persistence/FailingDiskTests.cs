/*
 * Runs PreferencesStore and DurableFile against real write failures. Tmpfs mounts a small file
 * system that a test can fill up with FillDisk or remount read-only, and removes it on Dispose.
 * The store tests follow one path: save good values, make writing fail, check that memory has the
 * new values and the disk the old ones, then let writing succeed and reopen. Tmpfs must be
 * declared before the store, so that the store is closed before the unmount.
 */
using System.Diagnostics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

/// <summary>A small tmpfs stands in for a full disk and a read-only folder. Needs root (CI has it);
/// skipped with the reason where mounting is refused.</summary>
public class FailingDiskTests
{
    const string FileName = "preferences.json";

    [SkippableFact]
    public void A_full_disk_keeps_the_game_going_from_memory_and_loses_nothing_saved()
    {
        // Room for sixteen blocks of 4096 bytes: enough for a few small files and quickly filled.
        using var mount = Tmpfs.Mount("size=64k");
        using var log = Log.Capture();
        string file = Path.Combine(mount.Path, FileName);
        string filler = Path.Combine(mount.Path, "filler");

        using (var store = PreferencesStore.Open(mount.Path))
        {
            // A short interval lets several retries happen well within the ten second waits below.
            store.RetryInterval = TimeSpan.FromMilliseconds(100);
            store.SetInt("coins", 90);
            Assert.True(store.Flush());
            store.SetInt("coins", 100);
            store.SetString("unlocked", "red");
            // The second flush creates the .bak file, so both generations exist before the disk
            // fills up.
            Assert.True(store.Flush());

            FillDisk(filler);

            store.SetInt("coins", 250);
            store.SetString("unlocked", "red,blue");
            store.Save();
            Assert.False(store.Flush());
            Assert.True(store.LastWriteFailed);
            // The game reads its own latest values.
            Assert.Equal(250, store.GetInt("coins"));
            Assert.Equal("red,blue", store.GetString("unlocked"));
            // What was saved before is intact, and no temp file is left filling the disk further.
            Assert.Equal(100, PreferencesStoreTests.ReadInt(file, "coins"));
            Assert.Equal(new[] { "filler", FileName, FileName + ".bak" }.Order(StringComparer.Ordinal).ToArray(), Names(mount.Path));

            // Retries keep failing quietly: one warning for the whole streak.
            long failed = store.FailedWriteCount;
            Assert.False(store.Flush());
            // The test asks for no write while it waits, so the count grows through the store's
            // own retries.
            Assert.True(SpinWait.SpinUntil(() => store.FailedWriteCount >= failed + 3, TimeSpan.FromSeconds(10)));
            Assert.Single(log.Find(LogLevel.Warn, "cannot save preferences to " + file));

            // Space comes back: the next retry saves without being asked.
            File.Delete(filler);
            // No Flush is called here; only a background retry can clear the flag.
            Assert.True(SpinWait.SpinUntil(() => !store.LastWriteFailed, TimeSpan.FromSeconds(10)));
            Assert.Equal(250, PreferencesStoreTests.ReadInt(file, "coins"));
            Assert.Single(log.Find(LogLevel.Info, "preferences saved again to " + file));
        }

        using var reopened = PreferencesStore.Open(mount.Path);
        // The late save must be a complete, valid file, so reopening reports no recovery.
        Assert.Null(reopened.RecoveryNote);
        Assert.Equal(250, reopened.GetInt("coins"));
        Assert.Equal("red,blue", reopened.GetString("unlocked"));
    }

    [SkippableFact]
    public void A_read_only_folder_keeps_the_game_going_and_the_save_lands_once_writable()
    {
        using var mount = Tmpfs.Mount("size=256k");
        using var log = Log.Capture();
        string file = Path.Combine(mount.Path, FileName);

        using (var store = PreferencesStore.Open(mount.Path))
        {
            store.SetInt("coins", 5);
            store.SetFloat("PlayerTransparency", 0.25f);
            Assert.True(store.Flush());

            // A read-only mount stops root as well, which plain permission bits would not.
            mount.Remount("ro");

            store.SetInt("coins", 6);
            Assert.False(store.Flush());
            store.SetInt("coins", 7);
            // The failed 6 is replaced by 7 in memory, so only the latest value is there to be
            // written later.
            Assert.False(store.Flush());
            Assert.True(store.LastWriteFailed);
            Assert.Equal(7, store.GetInt("coins"));
            Assert.Equal(0.25f, store.GetFloat("PlayerTransparency"));
            Assert.Equal(5, PreferencesStoreTests.ReadInt(file, "coins"));
            // Two failed flushes still give one warning, as they belong to the same streak.
            Assert.Single(log.Find(LogLevel.Warn, "cannot save preferences to " + file));

            mount.Remount("rw");

            Assert.True(store.Flush());
            Assert.False(store.LastWriteFailed);
        }

        using var reopened = PreferencesStore.Open(mount.Path);
        Assert.Equal(7, reopened.GetInt("coins"));
        Assert.Equal(0.25f, reopened.GetFloat("PlayerTransparency"));
    }

    [SkippableFact]
    public void DurableFile_on_a_full_disk_throws_and_keeps_the_old_file()
    {
        using var mount = Tmpfs.Mount("size=64k");
        string file = Path.Combine(mount.Path, "appearance.json");
        DurableFile.Write(file, "old"u8);
        FillDisk(Path.Combine(mount.Path, "filler"));

        // No free block is left for the 8192 new bytes, so the write fails before the old file is
        // replaced.
        Assert.ThrowsAny<IOException>(() => DurableFile.Write(file, new byte[8192]));

        Assert.Equal("old", File.ReadAllText(file));
        Assert.DoesNotContain(Names(mount.Path), n => n.Contains(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ordinal sorting makes the listing independent of directory order and culture.
    /// </summary>
    static string[] Names(string folder) =>
        Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    static void FillDisk(string filler)
    {
        // A buffer size of 1 turns off FileStream's buffering, so each block reaches the disk at
        // once and the error is raised inside the try, not later on Dispose.
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            // The limit stops at about 4 GB, should the size option not take effect.
            for (int i = 0; i < 1_000_000; i++)
                stream.Write(block);
        }
        catch (IOException)
        {
            // Running out of space is the goal here, so the exception ends the method normally.
            return;
        }
        throw new InvalidOperationException("the small tmpfs never filled up");
    }

    /// <summary>A tmpfs mounted on a fresh folder for one test and always unmounted afterwards.</summary>
    sealed class Tmpfs : IDisposable
    {
        /// <summary>
        /// Private, so that an instance exists only after a successful mount and Dispose has
        /// something to unmount.
        /// </summary>
        Tmpfs(string path) => Path = path;

        public string Path { get; }

        public static Tmpfs Mount(string options)
        {
            Skip.IfNot(OperatingSystem.IsLinux(), "tmpfs mounts need Linux");
            string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "coil-tmpfs-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            var (code, text) = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
            if (code != 0)
            {
                // Skip.If throws and no Tmpfs exists yet to clean up, so the folder has to be
                // removed first.
                Directory.Delete(path);
                Skip.If(true, $"cannot mount a tmpfs here (needs root): {text}");
            }
            return new Tmpfs(path);
        }

        public void Remount(string mode)
        {
            var (code, text) = Run("mount", "-o", "remount," + mode, Path);
            // Mounting has already worked at this point, so a refused remount is an error and not
            // a reason to skip.
            if (code != 0)
                throw new InvalidOperationException($"remount {mode} failed: {text}");
        }

        public void Dispose()
        {
            var (code, _) = Run("umount", Path);
            // A plain umount fails while something still uses the mount; -l detaches it at once
            // and finishes when it is no longer busy.
            if (code != 0)
                Run("umount", "-l", Path);
            try
            {
                // Not recursive: a folder that is still mounted or not empty stays, and the
                // IOException is swallowed so that it cannot hide the test's own result.
                Directory.Delete(Path);
            }
            catch (IOException)
            {
            }
        }

        static (int Code, string Text) Run(string program, params string[] args)
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList passes each argument as it is, so paths need no quoting.
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            try
            {
                using var process = Process.Start(start)!;
                string stdout = process.StandardOutput.ReadToEnd();
                string stderr = process.StandardError.ReadToEnd();
                process.WaitForExit();
                return (process.ExitCode, (stdout + stderr).Trim());
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                // Process.Start throws this when the program cannot be started, for instance when
                // it is not installed. Code -1 makes Mount treat that like a refused mount and
                // skip the test.
                return (-1, $"{program}: {e.Message}");
            }
        }
    }
}
