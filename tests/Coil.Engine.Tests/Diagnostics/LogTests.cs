/*
 * Exercises the process-wide Log through in-memory captures and through its coil.log file. The
 * capture tests share the log with whatever else is writing to it, so they stamp messages with a
 * fresh GUID and count only lines carrying it. The file tests point the log at a temp folder with
 * ConfigureFile and restore the previous folder in Dispose; because that setting is global, their
 * collection turns parallel running off.
 */
using System.Text.RegularExpressions;
using Coil.Engine.Diagnostics;
using Coil.Engine.Tests.Persistence;

namespace Coil.Engine.Tests.Diagnostics;

public class LogTests
{
    static string Unique() => Guid.NewGuid().ToString("N");

    [Fact]
    public void A_capture_sees_each_level_while_alive_and_nothing_after()
    {
        string id = Unique();
        // Declared outside the using so the lines can still be read after disposal, which is how
        // the missing "late" line is proved.
        LogCapture capture;
        using (capture = Log.Capture())
        {
            Log.Info($"info {id}");
            Log.Warn($"warn {id}");
            Log.Error($"error {id}", new IOException("disk on fire"));
        }
        Log.Info($"late {id}");

        var mine = capture.Lines.Where(l => l.Contains(id, StringComparison.Ordinal)).ToList();
        // Level names are padded to one width: "INFO" takes two spaces and "ERROR" one. An
        // exception is appended as its short type name and message.
        Assert.Equal(new[] { $"INFO  info {id}", $"WARN  warn {id}", $"ERROR error {id} (IOException: disk on fire)" }, mine);
        Assert.Single(capture.Find(LogLevel.Warn, id));
        Assert.Empty(capture.Find(LogLevel.Info, "late " + id));
    }

    [Fact]
    public void Captures_see_lines_from_every_thread()
    {
        string id = Unique();
        using var outer = Log.Capture();
        using var inner = Log.Capture();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
                Log.Info($"{id} {t} {i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // 8 threads times 200 lines gives 1600 distinct texts. Both captures must hold them all,
        // so opening the inner one may not divert lines from the outer.
        foreach (var capture in new[] { outer, inner })
            Assert.Equal(1600, capture.Lines.Where(l => l.Contains(id, StringComparison.Ordinal)).Distinct().Count());
    }
}

/// <summary>These move the process-wide log file, so they run one at a time and put it back.</summary>
[Collection(nameof(LogFileTests))]
[CollectionDefinition(nameof(LogFileTests), DisableParallelization = true)]
public class LogFileTests : IDisposable
{
    /// <summary>
    /// Read during construction, before a test body moves the log. It is null when the file is off,
    /// and passing null back turns it off again.
    /// </summary>
    readonly string? previousFolder = Path.GetDirectoryName(Log.FilePath);
    readonly TempFolder dir = new();

    public void Dispose()
    {
        Log.ConfigureFile(previousFolder);
        dir.Dispose();
    }

    static string ReadShared(string file)
    {
        // The log may still have the file open for writing, so the reader has to share write
        // access or the open can fail.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_are_appended_to_coil_log_with_a_timestamp_and_each_is_on_disk_at_once()
    {
        string id = Guid.NewGuid().ToString("N");
        File.WriteAllText(dir.File("coil.log"), "from an earlier session\n");
        Log.ConfigureFile(dir.Path);

        Log.Warn($"first {id}");
        Log.Error($"second {id}", new InvalidOperationException("why"));

        string text = ReadShared(dir.File("coil.log"));
        Assert.StartsWith("from an earlier session\n", text, StringComparison.Ordinal);
        // Multiline lets ^ and $ match at line breaks. In .NET, $ stops only before \n, so a line
        // ending in \r\n would not match.
        Assert.Matches(new Regex($@"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}} WARN  first {id}$", RegexOptions.Multiline), text);
        Assert.Contains($"ERROR second {id} (InvalidOperationException: why)", text, StringComparison.Ordinal);
        Assert.Equal(dir.File("coil.log"), Log.FilePath);
    }

    [Fact]
    public void An_unwritable_log_folder_does_not_stop_logging()
    {
        // A plain file sits where a parent directory is needed, so "blocker/logs" cannot be
        // created, whatever the permissions.
        File.WriteAllText(dir.File("blocker"), "");
        string id = Guid.NewGuid().ToString("N");
        using var capture = Log.Capture();
        Log.ConfigureFile(Path.Combine(dir.Path, "blocker", "logs"));

        Log.Info($"still here {id}");
        Log.Info($"and here {id}");

        Assert.Equal(2, capture.Lines.Count(l => l.Contains(id, StringComparison.Ordinal)));
        // Two lines were logged but one warning is expected, so the failure is not reported per
        // line.
        Assert.Single(capture.Find(LogLevel.Warn, "cannot open log file"));
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void A_large_log_is_rotated_when_opened()
    {
        // 3 MiB is 3,145,728 bytes. Finding exactly that length in coil.log.1 shows the old
        // content moved whole and the new line went to a fresh file.
        File.WriteAllBytes(dir.File("coil.log"), new byte[3 * 1024 * 1024]);
        Log.ConfigureFile(dir.Path);
        Log.Info("after rotation");
        Assert.Equal(3 * 1024 * 1024, new FileInfo(dir.File("coil.log.1")).Length);
        Assert.Contains("after rotation", ReadShared(dir.File("coil.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_null_folder_turns_the_file_off()
    {
        Log.ConfigureFile(null);
        Log.Info("nowhere");
        Assert.Null(Log.FilePath);
    }
}
