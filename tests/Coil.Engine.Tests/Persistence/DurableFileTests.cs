/*
 * Checks the two halves of DurableFile: Write, which replaces a file and keeps the one before it
 * as .bak, and ReadWithRecovery, which returns the first copy its validator accepts. Real files in
 * a TempFolder are used, and full folder listings show what was renamed and that no temporary file
 * stays behind. A null note means an ordinary read; a text means that the main file could not be
 * used.
 */
using System.Text;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

public class DurableFileTests
{
    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The length is tested first because an empty file would otherwise make the index throw.
    /// </summary>
    static bool StartsWithGood(byte[] b) => b.Length > 0 && b[0] == (byte)'G';

    [Fact]
    public void Each_write_replaces_the_file_and_keeps_the_previous_generation()
    {
        using var dir = new TempFolder();
        string file = dir.File("appearance.json");

        DurableFile.Write(file, B("one"));
        Assert.Equal("one", File.ReadAllText(file));
        // The first write has nothing to replace, so no backup appears.
        Assert.False(File.Exists(file + ".bak"));

        DurableFile.Write(file, B("two"));
        DurableFile.Write(file, B("three"));
        Assert.Equal("three", File.ReadAllText(file));
        // Only one older generation is kept: after three writes "one" is gone.
        Assert.Equal("two", File.ReadAllText(file + ".bak"));
        // The backup is a file of its own: the next write must not change it through a shared inode.
        DurableFile.Write(file, B("four"));
        Assert.Equal("three", File.ReadAllText(file + ".bak"));
        Assert.Equal(new[] { "appearance.json", "appearance.json.bak" }, dir.Names());
    }

    [Fact]
    public void A_write_that_cannot_happen_throws_IOException_and_leaves_nothing()
    {
        using var dir = new TempFolder();
        // Write does not create missing parent folders. ThrowsAny also accepts subclasses such as
        // DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => DurableFile.Write(dir.File("missing/sub/x.json"), B("x")));

        // A folder where the file should be: the rename fails after the temp file was written.
        string file = dir.File("taken");
        Directory.CreateDirectory(file);
        Assert.ThrowsAny<IOException>(() => DurableFile.Write(file, B("x")));
        Assert.Equal(new[] { "taken" }, dir.Names());
    }

    [Fact]
    public void A_valid_file_is_read_as_it_is()
    {
        using var dir = new TempFolder();
        string file = dir.File("f");
        // Both generations pass the validator, so reading "Gold" would mean the backup was
        // preferred to a good main file.
        DurableFile.Write(file, B("Gold"));
        DurableFile.Write(file, B("Good"));

        Assert.Equal("Good", Encoding.UTF8.GetString(DurableFile.ReadWithRecovery(file, StartsWithGood, out string? note)!));
        Assert.Null(note);
    }

    [Fact]
    public void Nothing_there_means_defaults_without_a_warning()
    {
        using var dir = new TempFolder();
        using var log = Log.Capture();
        // With neither file present the result and the note are both null, which lets a caller
        // tell a first start from a loss.
        Assert.Null(DurableFile.ReadWithRecovery(dir.File("f"), StartsWithGood, out string? note));
        Assert.Null(note);
        Assert.Empty(log.Find(LogLevel.Warn, dir.Path));
    }

    /// <summary>
    /// Columns: backup, main file, expected content, names left afterwards. With both bad, each is
    /// kept under its own name and the result is null. With only a backup, reading does not copy it
    /// back to the main name, so f.bak stays alone.
    /// </summary>
    [Theory]
    [InlineData("Good", "bad", "Good", new[] { "f.bak", "f.corrupt-1" })]
    [InlineData(null, "bad", null, new[] { "f.corrupt-1" })]
    [InlineData("bad too", "bad", null, new[] { "f.bak.corrupt-1", "f.corrupt-1" })]
    [InlineData("Good", null, "Good", new[] { "f.bak" })]
    public void Fallbacks_keep_bad_files_aside_and_use_the_backup(string? backup, string? main, string? expected, string[] namesAfter)
    {
        using var dir = new TempFolder();
        using var log = Log.Capture();
        string file = dir.File("f");
        if (main is not null)
            File.WriteAllText(file, main);
        if (backup is not null)
            File.WriteAllText(file + ".bak", backup);

        byte[]? content = DurableFile.ReadWithRecovery(file, StartsWithGood, out string? note);

        Assert.Equal(expected, content is null ? null : Encoding.UTF8.GetString(content));
        Assert.NotNull(note);
        // The main path is also the start of the .bak path, so a warning about either file
        // matches.
        Assert.NotEmpty(log.Find(LogLevel.Warn, file));
        // The main file's bytes are the same wherever they ended up: nothing is lost.
        if (main is not null)
            Assert.Equal(main, File.ReadAllText(file + ".corrupt-1"));
        // A rejected main file has moved; the backup is only renamed when it was bad too.
        Assert.Equal(namesAfter, dir.Names());
    }

    [Fact]
    public void A_validator_that_throws_counts_as_invalid()
    {
        using var dir = new TempFolder();
        string file = dir.File("f");
        File.WriteAllText(file, "x");
        // The exception must not reach the caller: the file is set aside just as if the validator
        // had returned false.
        Assert.Null(DurableFile.ReadWithRecovery(file, _ => throw new FormatException("boom"), out string? note));
        Assert.NotNull(note);
        Assert.True(File.Exists(file + ".corrupt-1"));
    }
}
