/*
 * Checks what PreferencesStore keeps, what it returns for missing or mistyped keys, and when its
 * changes reach the disk. Tests of persistence either dispose a store and open a second one on the
 * same folder, or read preferences.json directly through ReadDisk, which goes past the store's own
 * memory. Because writes happen in the background, a test calls Flush or polls before it looks at
 * the file, and uses SaveCount to tell how many writes took place. ReadInt and ReadDisk also serve
 * as the way to inspect a file from outside a store.
 */
using System.Diagnostics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

public class PreferencesStoreTests
{
    /// <summary>
    /// Values that a careless text round trip or comparison would lose: -0f equals 0f, NaN does not
    /// equal itself, float.Epsilon is the smallest step above zero, and the last one lies just
    /// below MaxValue. The literal 16777217f is rounded to 16777216, as a float has 24 significant
    /// bits.
    /// </summary>
    static readonly float[] Floats =
    {
        0f, -0f, 1f, 0.1f, 1f / 3f, -2.5e-7f, float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777217f, 3.4028233E+38f,
    };

    [Fact]
    public void Values_of_every_type_survive_a_restart()
    {
        using var dir = new TempFolder();
        // No Flush is called in this block, so the values have to be on disk by the time Dispose
        // returns and the second store opens.
        using (var store = PreferencesStore.Open(dir.Path))
        {
            store.SetInt("eggs", 9);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            for (int i = 0; i < Floats.Length; i++)
                store.SetFloat($"f{i}", Floats[i]);
            store.SetString("PlayerName", "You");
            store.SetString("odd", "quote \" backslash \\ newline \n tab \t snake \U0001F40D é");
            store.SetString("empty", "");
            store.SetString("", "empty key");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using (var store = PreferencesStore.Open(dir.Path))
        {
            // A null note shows that the file was read normally and not replaced by a backup or
            // defaults.
            Assert.Null(store.RecoveryNote);
            Assert.Equal(9, store.GetInt("eggs"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            // Bits are compared because == would accept 0f for -0f and reject NaN. The default of
            // 42f is not in the list, so a missing key cannot pass.
            for (int i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat($"f{i}", 42f)));
            Assert.Equal("You", store.GetString("PlayerName"));
            Assert.Equal("quote \" backslash \\ newline \n tab \t snake \U0001F40D é", store.GetString("odd"));
            // HasKey together with a non-empty default tells a stored empty string from a missing
            // key.
            Assert.True(store.HasKey("empty"));
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.Equal("empty key", store.GetString(""));
            Assert.False(store.HasKey("gone"));
            Assert.Equal(-1, store.GetInt("gone", -1));
        }
    }

    [Fact]
    public void DeleteAll_survives_a_restart()
    {
        using var dir = new TempFolder();
        using (var store = PreferencesStore.Open(dir.Path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            // The values are put on disk first, so DeleteAll has to replace saved data and not
            // merely drop changes that were never written.
            Assert.True(store.Flush());
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
        }
        using (var store = PreferencesStore.Open(dir.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
        }
    }

    [Fact]
    public void A_read_of_the_wrong_type_gives_the_default_for_that_key_alone_and_logs_once()
    {
        using var log = Log.Capture();
        using var store = PreferencesStore.InMemory();
        // The log is searched for this key below, and the random part keeps unrelated warnings
        // from matching.
        string key = "mixed-" + Guid.NewGuid().ToString("N");
        store.SetInt(key, 5);
        store.SetFloat("speed", 1.5f);
        store.SetString("name", "Ann");

        // Even the int 5 is not converted to 5f: a read of another type returns the caller's
        // default, or 0f when none is given.
        Assert.Equal(2.5f, store.GetFloat(key, 2.5f));
        Assert.Equal("def", store.GetString(key, "def"));
        Assert.Equal(0f, store.GetFloat(key));
        Assert.Equal(-3, store.GetInt("speed", -3));
        Assert.Equal(-4, store.GetInt("name", -4));
        // The key itself and its neighbours are untouched.
        Assert.Equal(5, store.GetInt(key));
        Assert.Equal(1.5f, store.GetFloat("speed"));
        Assert.Equal("Ann", store.GetString("name"));
        // Three reads of this key had the wrong type, yet they leave a single warning.
        Assert.Single(log.Find(LogLevel.Warn, key));

        // A set of another type replaces the value; its reads work from then on.
        store.SetString(key, "now text");
        Assert.Equal("now text", store.GetString(key));
        // The key holds text now, so the int read that worked before falls back to its default of
        // 7.
        Assert.Equal(7, store.GetInt(key, 7));
    }

    [Fact]
    public void Save_writes_soon_without_blocking_and_Flush_puts_everything_on_disk()
    {
        using var dir = new TempFolder();
        using var store = PreferencesStore.Open(dir.Path);
        string file = dir.File("preferences.json");

        store.SetInt("coins", 10);
        store.Save();
        // Save returns before the write is done, so the test waits for the counter to move before
        // it opens the file.
        Assert.True(SpinWait.SpinUntil(() => store.SaveCount >= 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(10, ReadInt(file, "coins"));

        store.SetInt("coins", 11);
        store.SetString("skin", "green");
        Assert.True(store.Flush());
        Assert.Equal(11, ReadInt(file, "coins"));
        Assert.Equal("green", ReadDisk(file)["skin"].String);
        Assert.False(store.LastWriteFailed);
        // Nothing left behind but the file and its backup.
        Assert.Equal(new[] { "preferences.json", "preferences.json.bak" }, dir.Names());
    }

    [Fact]
    public void A_value_written_every_frame_is_not_written_every_frame()
    {
        using var dir = new TempFolder();
        using var store = PreferencesStore.Open(dir.Path);

        // Half a second of frames under the default interval: no write at all.
        var clock = Stopwatch.StartNew();
        // The loop is bounded by time, not by frames, since Thread.Sleep(2) can take much longer
        // than 2 ms.
        for (int frame = 0; clock.ElapsedMilliseconds < 500; frame++)
        {
            store.SetFloat("PlayerTransparency", frame * 0.01f);
            Thread.Sleep(2);
        }
        Assert.Equal(0, store.SaveCount);
        Assert.False(File.Exists(dir.File("preferences.json")));
        // Flush still writes the last value.
        store.SetFloat("PlayerTransparency", 0.75f);
        Assert.True(store.Flush());
        Assert.Equal(0.75f, ReadDisk(dir.File("preferences.json"))["PlayerTransparency"].Float);
    }

    [Fact]
    public void Unsaved_changes_reach_the_disk_by_themselves_merged_into_few_writes()
    {
        using var dir = new TempFolder();
        using var store = PreferencesStore.Open(dir.Path);
        var interval = TimeSpan.FromMilliseconds(200);
        // The shorter interval lets several automatic writes fit into the one-second loop.
        store.AutoSaveInterval = interval;

        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            store.SetInt("frame", ++frames);
            Thread.Sleep(1);
        }
        // The count is read before the clock, so a write that lands between the two reads cannot
        // break the upper bound. At 1.01 seconds and 200 ms the quotient is cut to 5, which allows
        // 6 writes.
        long writesDuringLoop = store.SaveCount;
        var elapsed = clock.Elapsed;

        // At most one write per interval, however many frames changed the value.
        Assert.InRange(writesDuringLoop, 1, (long)(elapsed / interval) + 1);
        Assert.True(frames > 5 * writesDuringLoop, $"{frames} frames, {writesDuringLoop} writes");
        // The last change lands without any Save or Flush.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(dir.File("preferences.json")) && ReadInt(dir.File("preferences.json"), "frame") == frames, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Setting_the_same_value_again_is_not_a_change()
    {
        using var dir = new TempFolder();
        using var store = PreferencesStore.Open(dir.Path);
        store.SetInt("a", 1);
        store.SetFloat("nan", float.NaN);
        Assert.True(store.Flush());
        long saves = store.SaveCount;

        store.SetInt("a", 1);
        // NaN != NaN under ==, so a plain comparison would take this for a change and cause
        // another write.
        store.SetFloat("nan", float.NaN);
        Assert.True(store.Flush());
        Assert.Equal(saves, store.SaveCount);
    }

    [Fact]
    public void The_in_memory_store_keeps_values_and_touches_no_file()
    {
        using var store = PreferencesStore.InMemory();
        store.SetInt("a", 3);
        store.Save();
        // With no file to write, Flush still reports success and SaveCount stays at 0.
        Assert.True(store.Flush());
        Assert.Equal(3, store.GetInt("a"));
        Assert.Null(store.FilePath);
        Assert.Equal(0, store.SaveCount);
    }

    [Fact]
    public void The_game_thread_and_the_writer_share_the_store_safely()
    {
        using var dir = new TempFolder();
        using var store = PreferencesStore.Open(dir.Path);
        store.AutoSaveInterval = TimeSpan.Zero;
        // Each thread writes only keys with its own number and reads the counter of its neighbour,
        // so reads and writes overlap while the final values stay predictable.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                store.SetInt($"t{t}", i);
                store.SetString($"s{t}-{i % 50}", "v" + i);
                if (i % 100 == 0)
                    store.Save();
                _ = store.GetInt($"t{(t + 1) % 4}");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.True(store.Flush());

        var disk = ReadDisk(dir.File("preferences.json"));
        for (int t = 0; t < 4; t++)
            Assert.Equal(1999, disk[$"t{t}"].Int);
        // Four counters plus 50 strings per thread, as i % 50 reuses the same 50 names: 204
        // entries.
        Assert.Equal(4 + 4 * 50, disk.Count);
    }

    /// <summary>
    /// Throws instead of returning null, so a damaged file fails the test with its path in the
    /// message.
    /// </summary>
    internal static Dictionary<string, PreferenceValue> ReadDisk(string file) =>
        PreferencesFormat.TryParse(File.ReadAllBytes(file)) ?? throw new InvalidDataException($"{file} does not parse");

    internal static int ReadInt(string file, string key) => ReadDisk(file)[key].Int;
}
