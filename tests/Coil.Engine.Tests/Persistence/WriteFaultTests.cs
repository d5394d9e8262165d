/*
 * Drives DurableFile.Write, its recovering read and PreferencesStore through failures, and checks
 * what a reader finds, what the .bak copy holds and which temp files remain. Faults come from a
 * hook that InjectFaults installs for a folder: returning 0 lets the step go on, a positive errno
 * fails it. The hook has to be taken out with null before a clean retry can be checked, so that
 * happens in a finally. The temp-file tests call Read for its side effect, since the read is what
 * clears leftovers.
 */
using System.Text;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

/// <summary>Every step of a durable write failing (EIO, ENOSPC) or the process dying at it: the file
/// always reads back as the last durable save or the one in flight, a failure is reported as one, and
/// the next write succeeds.</summary>
public class WriteFaultTests
{
    const int EIO = 5;
    const int ENOSPC = 28;

    sealed class KilledException : Exception;

    static bool Valid(byte[] b) => b.Length > 0 && b[0] == (byte)'#';

    /// <summary>
    /// Null from the recovery becomes "none", which lacks the leading '#' that Valid asks for, so
    /// it can't be mistaken for saved content.
    /// </summary>
    static string Read(string file) =>
        Encoding.ASCII.GetString(DurableFile.ReadWithRecovery(file, Valid, out _) ?? "none"u8.ToArray());

    /// <summary>
    /// Three rows per step: two errnos that the write must report, and -1 for a kill. Taking the
    /// steps from the enum brings a new one under test without an edit here.
    /// </summary>
    public static TheoryData<WriteStep, int> Faults()
    {
        var data = new TheoryData<WriteStep, int>();
        foreach (var step in Enum.GetValues<WriteStep>())
        {
            data.Add(step, EIO);
            data.Add(step, ENOSPC);
            data.Add(step, -1); // killed at the step
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_at_any_step_leaves_the_last_durable_save_or_the_one_in_flight(WriteStep step, int errno)
    {
        using var dir = new TempFolder();
        string file = dir.File("prefs");
        DurableFile.Write(file, "#one"u8);
        // The second write moves "#one" into the backup, so file and backup differ and the checks
        // can tell which of them was replaced.
        DurableFile.Write(file, "#two"u8);
        bool hit = false;
        DurableFile.InjectFaults(dir.Path, (s, _) =>
        {
            // Only the first arrival at the step fails; a later one gets 0 and goes on.
            if (s != step || hit)
                return 0;
            hit = true;
            return errno > 0 ? errno : throw new KilledException();
        });
        try
        {
            if (errno > 0)
            {
                var error = Assert.Throws<IOException>(() => DurableFile.Write(file, "#three"u8));
                Assert.Contains(errno.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message, StringComparison.Ordinal);
            }
            else
            {
                Assert.Throws<KilledException>(() => DurableFile.Write(file, "#three"u8));
            }
        }
        finally
        {
            DurableFile.InjectFaults(dir.Path, null);
        }
        Assert.True(hit, $"{step} never ran");

        // Only once the new file has its name is "three" what a reader finds.
        string expected = step == WriteStep.SyncFolder ? "#three" : "#two";
        Assert.Equal(expected, Read(file));
        // The backup moves forward (to the same bytes as the file) before the file is replaced.
        Assert.Equal(step > WriteStep.RenameBackup ? "#two" : "#one", File.ReadAllText(file + ".bak"));
        // A killed writer gets no chance to tidy up, so temp files are ruled out only after a
        // reported error.
        if (errno > 0)
            Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        // Whatever was left behind, the retry lands.
        DurableFile.Write(file, "#four"u8);
        Assert.Equal("#four", Read(file));
        Assert.Equal(expected, File.ReadAllText(file + ".bak"));
    }

    [Fact]
    public void Temp_files_of_writers_that_died_are_cleared_at_the_next_read_and_a_live_writers_kept()
    {
        using var dir = new TempFolder();
        string file = dir.File("prefs");
        DurableFile.Write(file, "#one"u8);
        string dead = file + ".99999999-7.tmp";
        string deadBackup = file + ".99999999-7.bak.tmp";
        // The number before the dash is the writer's process id. This process is running, so its
        // temp must survive.
        string live = file + $".{Environment.ProcessId}-999.tmp";
        foreach (var temp in new[] { dead, deadBackup, live })
            File.WriteAllText(temp, "#half");

        Assert.Equal("#one", Read(file));

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(deadBackup));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void Fixed_name_temps_of_earlier_versions_are_cleared_only_by_the_folders_owner_and_only_when_no_writer_has_them()
    {
        using var dir = new TempFolder();
        string file = dir.File("prefs");
        DurableFile.Write(file, "#one"u8);
        string temp = file + ".tmp";
        string backupTemp = file + ".bak.tmp";
        // Not derived from the name prefs, so clearing that file's leftovers must not touch it.
        string others = dir.File("other.tmp");
        foreach (var leftover in new[] { temp, backupTemp, others })
            File.WriteAllText(leftover, "#half");

        // Without the folder's lock an earlier version could be saving right now.
        Assert.Equal("#one", Read(file));
        Assert.True(File.Exists(temp) && File.Exists(backupTemp));

        using (DataFolderLock.TryAcquire(dir.Path))
        {
            // An earlier version in the middle of a write holds its temp file exclusively.
            using (new FileStream(temp, FileMode.Open, FileAccess.Write, FileShare.None))
            {
                // The backup temp has no open handle and goes, while the held one stays until a
                // read after the stream is closed.
                Assert.Equal("#one", Read(file));
                Assert.True(File.Exists(temp));
                Assert.False(File.Exists(backupTemp));
            }

            Assert.Equal("#one", Read(file));
            Assert.False(File.Exists(temp));
        }

        Assert.True(File.Exists(others));
        Assert.Equal("#one", Read(file));
    }

    [Fact]
    public void A_folder_or_link_named_like_an_old_temp_is_left_alone()
    {
        using var dir = new TempFolder();
        string file = dir.File("prefs");
        DurableFile.Write(file, "#one"u8);
        string target = dir.File("keep");
        File.WriteAllText(target, "mine");
        Directory.CreateDirectory(file + ".tmp");
        File.CreateSymbolicLink(file + ".bak.tmp", target);

        // With the folder's lock held, missing ownership no longer protects these two names; only
        // their being a folder and a link does.
        using (DataFolderLock.TryAcquire(dir.Path))
            Assert.Equal("#one", Read(file));

        Assert.True(Directory.Exists(file + ".tmp"));
        Assert.NotNull(new FileInfo(file + ".bak.tmp").LinkTarget);
        Assert.Equal("mine", File.ReadAllText(target));
    }

    [Fact]
    public void A_failing_sync_makes_the_store_report_failure_keep_the_old_file_and_retry()
    {
        using var dir = new TempFolder();
        string file = dir.File("preferences.json");
        using var store = PreferencesStore.Open(dir.Path);
        store.RetryInterval = TimeSpan.FromMilliseconds(50);
        store.SetInt("coins", 1);
        Assert.True(store.Flush());

        int failures = 3;
        // Only SyncTemp steps reach the decrement, which gives 2, 1 and 0 for three EIO results;
        // then -1 lets the write through. Interlocked, because the store's own retries may run on
        // another thread than the test.
        DurableFile.InjectFaults(dir.Path, (s, _) => s == WriteStep.SyncTemp && Interlocked.Decrement(ref failures) >= 0 ? EIO : 0);
        try
        {
            store.SetInt("coins", 2);
            Assert.False(store.Flush());
            Assert.True(store.LastWriteFailed);
            Assert.Equal(1, PreferencesStoreTests.ReadInt(file, "coins"));
            // The retries go on by themselves until the disk takes the data.
            Assert.True(SpinWait.SpinUntil(() => !store.LastWriteFailed, TimeSpan.FromSeconds(10)));
        }
        finally
        {
            DurableFile.InjectFaults(dir.Path, null);
        }
        Assert.Equal(2, PreferencesStoreTests.ReadInt(file, "coins"));
    }
}
