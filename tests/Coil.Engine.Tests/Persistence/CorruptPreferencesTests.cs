/*
 * Feeds damaged files to PreferencesStore.Open and checks what survives. MakeGenerations lets a
 * real store write two generations once, and the tests cut, flip or replace those bytes. Most
 * cases go through OpenDamaged, which puts the file in place with or without a good backup, opens
 * the store and checks the loaded values, the recovery note and the kept copy. WithValidHeader
 * gives a handmade body a correct checksum, so that a rejection must come from the body itself.
 */
using System.Security.Cryptography;
using System.Text;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

/// <summary>Damaged preference files: each is kept aside as .corrupt-N, and the store comes back with
/// the previous generation when there is one, with defaults otherwise.</summary>
public class CorruptPreferencesTests
{
    const string FileName = "preferences.json";

    // Two real generations, written by the store itself.
    static readonly (byte[] Older, byte[] Newer) Generations = MakeGenerations();

    /// <summary>
    /// Two flushes are needed because the second turns the first save into the .bak file: the
    /// backup holds 100 and "Old", the main file 250 and "New". The transparency is set once and
    /// carries over to both. This runs from a static initialiser, so a failing assert here surfaces
    /// as a TypeInitializationException in the tests that use Generations.
    /// </summary>
    static (byte[], byte[]) MakeGenerations()
    {
        using var dir = new TempFolder();
        using var store = PreferencesStore.Open(dir.Path);
        store.SetInt("coins", 100);
        store.SetFloat("PlayerTransparency", 0.5f);
        store.SetString("PlayerName", "Old");
        Assert.True(store.Flush());
        store.SetInt("coins", 250);
        store.SetString("PlayerName", "New");
        Assert.True(store.Flush());
        return (File.ReadAllBytes(dir.File(FileName + ".bak")), File.ReadAllBytes(dir.File(FileName)));
    }

    /// <summary>
    /// These values differ from the newer generation in coins and name, so a store that salvaged
    /// parts of the damaged file would fail here.
    /// </summary>
    static void AssertOlderGeneration(PreferencesStore store)
    {
        Assert.Equal(100, store.GetInt("coins"));
        Assert.Equal("Old", store.GetString("PlayerName"));
        Assert.Equal(0.5f, store.GetFloat("PlayerTransparency"));
    }

    /// <summary>
    /// Neither generation holds -1, so getting it back shows that the caller's default was used.
    /// </summary>
    static void AssertDefaults(PreferencesStore store)
    {
        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("PlayerName"));
        Assert.Equal(-1, store.GetInt("coins", -1));
    }

    /// <summary>Puts <paramref name="damaged"/> in place (and the older generation as backup when asked),
    /// opens the store and checks the damaged bytes were kept aside untouched.</summary>
    static void OpenDamaged(byte[] damaged, bool withBackup, string what)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(FileName), damaged);
        if (withBackup)
            File.WriteAllBytes(dir.File(FileName + ".bak"), Generations.Older);

        // The store is closed before the kept file is checked, so the asserts below see what
        // remains after Dispose too.
        using (var store = PreferencesStore.Open(dir.Path))
        {
            // The message names the case, since a single test may run through hundreds of them in
            // a loop.
            Assert.True(store.RecoveryNote is not null, $"{what}: no recovery reported");
            if (withBackup)
                AssertOlderGeneration(store);
            else
                AssertDefaults(store);
        }
        Assert.True(File.Exists(dir.File(FileName + ".corrupt-1")), $"{what}: not kept aside");
        Assert.Equal(damaged, File.ReadAllBytes(dir.File(FileName + ".corrupt-1")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_truncation_of_a_saved_file_is_detected(bool withBackup)
    {
        // Length 0 is included: an empty file counts as damage, not as a missing one. The full
        // length is left out because that file is valid.
        byte[] full = Generations.Newer;
        for (int length = 0; length < full.Length; length++)
            OpenDamaged(full[..length], withBackup, $"truncated to {length}");
    }

    [Theory]
    [InlineData(0x01, true)]
    [InlineData(0x80, false)]
    [InlineData(0x20, true)]
    public void A_flipped_bit_anywhere_in_a_saved_file_is_detected(byte mask, bool withBackup)
    {
        byte[] full = Generations.Newer;
        for (int position = 0; position < full.Length; position++)
        {
            // Generations is shared by the tests, so the flip must be made on a copy.
            byte[] damaged = (byte[])full.Clone();
            // XOR with a one-bit mask changes a single bit: 0x01 turns '0' into '1'. Mask 0x20
            // switches the case of a letter, so a checksum compared without regard to case would
            // let 'a' become 'A' unnoticed.
            damaged[position] ^= mask;
            OpenDamaged(damaged, withBackup, $"bit 0x{mask:x2} flipped at {position}");
        }
    }

    /// <summary>
    /// The checksum matches in these cases, so only the shape check can refuse them. Among them are
    /// a bare value without its type object, 3000000000 which exceeds int.MaxValue, two types in
    /// one entry, numbers written as text, a null string, a repeated key and a missing closing
    /// brace.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"coins\":5}")]
    [InlineData("{\"coins\":{}}")]
    [InlineData("{\"coins\":{\"i\":\"5\"}}")]
    [InlineData("{\"coins\":{\"i\":1.5}}")]
    [InlineData("{\"coins\":{\"i\":3000000000}}")]
    [InlineData("{\"coins\":{\"i\":1,\"s\":\"x\"}}")]
    [InlineData("{\"coins\":{\"x\":1}}")]
    [InlineData("{\"coins\":{\"f\":\"fast\"}}")]
    [InlineData("{\"coins\":{\"f\":\"1.5\"}}")]
    [InlineData("{\"coins\":{\"s\":null}}")]
    [InlineData("{\"coins\":{\"i\":1},\"coins\":{\"i\":2}}")]
    [InlineData("{\"coins\":{\"i\":1}")]
    public void A_well_checksummed_file_of_the_wrong_shape_is_rejected(string body)
    {
        // Both outcomes are checked: with a backup the older values must come back whole, without
        // one no part of the rejected body may be loaded.
        OpenDamaged(WithValidHeader(body), withBackup: true, body);
        OpenDamaged(WithValidHeader(body), withBackup: false, body);
    }

    /// <summary>
    /// The first body has 0xff in a key, a byte that never occurs in UTF-8. The second has 0xc3 in
    /// a value, which opens a two-byte character but is followed by a quote.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xff, (byte)'"', (byte)':', (byte)'{', (byte)'"', (byte)'i', (byte)'"', (byte)':', (byte)'1', (byte)'}', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'k', (byte)'"', (byte)':', (byte)'{', (byte)'"', (byte)'s', (byte)'"', (byte)':', (byte)'"', 0xc3, (byte)'"', (byte)'}', (byte)'}' })]
    public void A_checksummed_body_that_is_not_valid_text_is_reported_not_thrown(byte[] body)
    {
        string hash = Convert.ToHexStringLower(SHA256.HashData(body));
        // The header is built by hand because WithValidHeader encodes a string, and encoding a
        // string as UTF-8 cannot produce these bytes.
        byte[] file = [.. Encoding.ASCII.GetBytes($"coil-prefs 1 {hash}\n"), .. body];
        Assert.Null(PreferencesFormat.TryParse(file));
        OpenDamaged(file, withBackup: true, "invalid UTF-8");
    }

    /// <summary>
    /// These bodies are plain ASCII and pass a byte-level UTF-8 check. The half surrogate only
    /// appears when the JSON escape is decoded, once in a value and once in a key.
    /// </summary>
    [Theory]
    [InlineData("{\"k\":{\"s\":\"\\ud800\"}}")]
    [InlineData("{\"\\udc00x\":{\"i\":1}}")]
    public void A_checksummed_body_with_a_lone_surrogate_is_reported_not_thrown(string body)
    {
        Assert.Null(PreferencesFormat.TryParse(WithValidHeader(body)));
        OpenDamaged(WithValidHeader(body), withBackup: false, body);
    }

    /// <summary>
    /// The second and third cases hold a well-formed body, which must not be accepted without a
    /// header line that vouches for it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\":{\"i\":5}}")]
    [InlineData("\n{\"coins\":{\"i\":5}}")]
    [InlineData("not a preferences file at all")]
    public void Files_without_a_proper_header_are_rejected(string content)
    {
        OpenDamaged(Encoding.UTF8.GetBytes(content), withBackup: true, content);
    }

    [Fact]
    public void A_file_from_a_newer_format_is_kept_aside_not_misread()
    {
        string body = "{\"coins\":{\"i\":5}}";
        // The hash is right for this body, so the version number in the header is the only reason
        // to refuse it.
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        OpenDamaged(Encoding.UTF8.GetBytes($"coil-prefs 2 {hash}\n{body}"), withBackup: true, "version 2");
    }

    [Fact]
    public void Recovery_is_logged_and_names_the_kept_file()
    {
        using var dir = new TempFolder();
        using var log = Log.Capture();
        File.WriteAllBytes(dir.File(FileName), Generations.Newer[..20]);
        File.WriteAllBytes(dir.File(FileName + ".bak"), Generations.Older);

        using var store = PreferencesStore.Open(dir.Path);

        // Each message must appear exactly once: one says where the damaged file went, the other
        // which file was loaded in its place.
        Assert.Single(log.Find(LogLevel.Warn, dir.File(FileName + ".corrupt-1")));
        Assert.Single(log.Find(LogLevel.Warn, "using the previous version from " + dir.File(FileName + ".bak")));
    }

    [Fact]
    public void Earlier_kept_files_are_not_overwritten()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(FileName + ".corrupt-1"), "first");
        File.WriteAllText(dir.File(FileName + ".corrupt-2"), "second");
        File.WriteAllText(dir.File(FileName), "third");

        // Opening alone performs the recovery, so the block has nothing to do but close the store.
        using (PreferencesStore.Open(dir.Path))
        {
        }

        Assert.Equal("first", File.ReadAllText(dir.File(FileName + ".corrupt-1")));
        Assert.Equal("second", File.ReadAllText(dir.File(FileName + ".corrupt-2")));
        // Numbers 1 and 2 are taken, so the damaged file gets the next free one.
        Assert.Equal("third", File.ReadAllText(dir.File(FileName + ".corrupt-3")));
    }

    [Fact]
    public void A_damaged_backup_with_no_main_file_is_kept_aside_and_defaults_are_used()
    {
        using var dir = new TempFolder();
        // Dropping the last byte is enough to break the checksum.
        File.WriteAllBytes(dir.File(FileName + ".bak"), Generations.Older[..^1]);

        using (var store = PreferencesStore.Open(dir.Path))
        {
            AssertDefaults(store);
            Assert.NotNull(store.RecoveryNote);
        }
        // The kept name is built on the backup's own name, so it cannot collide with a kept main
        // file.
        Assert.Equal(Generations.Older[..^1], File.ReadAllBytes(dir.File(FileName + ".bak.corrupt-1")));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(FileName + ".bak"), Generations.Older);
        using var store = PreferencesStore.Open(dir.Path);
        AssertOlderGeneration(store);
        // Nothing was damaged, yet a note is set, because the backup may be one save behind.
        Assert.NotNull(store.RecoveryNote);
    }

    [Fact]
    public void After_a_recovery_the_store_saves_normally_and_keeps_the_good_backup()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(FileName), Generations.Newer[..^3]);
        File.WriteAllBytes(dir.File(FileName + ".bak"), Generations.Older);

        using (var store = PreferencesStore.Open(dir.Path))
        {
            AssertOlderGeneration(store);
            store.SetInt("coins", 101);
            Assert.True(store.Flush());
        }
        // The first save after recovery had no main file to demote: the good backup stays.
        Assert.Equal(Generations.Older, File.ReadAllBytes(dir.File(FileName + ".bak")));
        using (var store = PreferencesStore.Open(dir.Path))
        {
            // The repaired main file opens like any other, and the note from the earlier recovery
            // does not come back.
            Assert.Null(store.RecoveryNote);
            Assert.Equal(101, store.GetInt("coins"));
        }
    }

    /// <summary>
    /// The header is one ASCII line with the format name, version 1 and the lowercase hex SHA-256
    /// of the body. The hash covers the bytes after the newline only, not the header.
    /// </summary>
    static byte[] WithValidHeader(string body)
    {
        byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
        string hash = Convert.ToHexStringLower(SHA256.HashData(bodyBytes));
        return [.. Encoding.ASCII.GetBytes($"coil-prefs 1 {hash}\n"), .. bodyBytes];
    }
}
