/*
 * Puts a device link, a pipe, a folder, an oversized file or a dangling link where
 * PreferencesStore expects its file, then opens the store under a time limit. Make creates the
 * object, and the theory runs the same steps for each kind: save twice, swap the file, open, check
 * the backup's value, and save again. A second test spoils both the file and its backup, so that
 * only defaults remain.
 */
using System.Diagnostics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

/// <summary>Something other than a save where a save should be: a device, a pipe, a folder, a huge or
/// dangling file. The start must neither hang nor eat memory; the thing is kept aside, the previous
/// generation stands in, and the next save lands.</summary>
public class UnusualFilesTests
{
    const string FileName = "preferences.json";

    public static TheoryData<string> Kinds => ["link to /dev/zero", "named pipe", "folder", "huge file", "dangling link"];

    static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                break;
            case "folder":
                // The inner folder makes it non-empty, and the test later looks for it to see that
                // the contents moved along.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "huge file":
                using (var stream = new FileStream(path, FileMode.CreateNew))
                    stream.SetLength(DurableFile.MaxReadBytes + 1);
                break;
            default:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task The_start_uses_the_backup_keeps_the_thing_aside_and_saves_again(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        using var dir = new TempFolder();
        using (var first = PreferencesStore.Open(dir.Path))
        {
            first.SetInt("coins", 40);
            Assert.True(first.Flush());
            // The second save moves 40 into the backup. The main file with 41 is deleted below, so
            // reading 40 proves that the backup was used.
            first.SetInt("coins", 41);
            Assert.True(first.Flush());
        }
        File.Delete(dir.File(FileName));
        Make(kind, dir.File(FileName));
        using var log = Log.Capture();

        // A pipe used to block here for ever, a device until memory ran out.
        using var store = await Task.Run(() => PreferencesStore.Open(dir.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(40, store.GetInt("coins"));
        Assert.NotNull(store.RecoveryNote);
        Assert.Contains(log.Lines, l => l.Contains(dir.File(FileName), StringComparison.Ordinal) && l.Contains("kept it as", StringComparison.Ordinal));
        string aside = dir.File(FileName + ".corrupt-1");
        // File.Exists follows links and is false for a dangling one, so LinkTarget is used to see
        // the link itself.
        Assert.True(File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null, $"{kind} not kept aside");
        if (kind == "folder")
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));

        store.SetInt("coins", 42);
        Assert.True(store.Flush());
        Assert.Equal(42, PreferencesStoreTests.ReadInt(dir.File(FileName), "coins"));
    }

    [SkippableFact]
    public async Task A_pipe_as_the_backup_is_passed_over_too()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        using var dir = new TempFolder();
        Make("named pipe", dir.File(FileName + ".bak"));
        // This text does not parse and the backup is a pipe, so neither generation can be used.
        File.WriteAllText(dir.File(FileName), "damaged");

        using var store = await Task.Run(() => PreferencesStore.Open(dir.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(store.HasKey("coins"));
        Assert.Contains("starting from defaults", store.RecoveryNote, StringComparison.Ordinal);
        // Both objects are renamed and no new save exists yet. In ordinal order ".bak" comes
        // before ".corrupt".
        Assert.Equal([FileName + ".bak.corrupt-1", FileName + ".corrupt-1"], dir.Names());
    }
}
