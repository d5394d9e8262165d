/*
 * Checks how the player's picked colours survive on disk and what is used when the file is
 * missing, empty, damaged or cannot be written. Most tests build an arena on a fresh data folder,
 * put a file there or save through StorageManager.Singleton, and build again on the same folder to
 * stand for a restart. Saving through the singleton comes after a build, which ties it to that
 * folder. The loaded pick is read from arena.Progress. The last tests leave the file aside and
 * cover how a pick is turned into snake materials, palette entries and preview images.
 */
using System.Text;
using Coil.Engine.Diagnostics;
using Coil.Engine.Rendering;
using Coil.Game.Appearance;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Appearance;

public class AppearanceFileTests
{
    private static readonly Color4 Red = new(1, 0, 0, 1);
    private static readonly Color4 Blue = new(0, 0, 1, 1);
    private static readonly Color4 Green = new(0, 1, 0, 1);

    [Fact]
    public void Saved_colours_come_back_in_order_after_a_restart_in_the_documented_format()
    {
        string folder = TestArena.NewDataFolder();
        TestArena.Build(dataFolder: folder);
        StorageManager.Singleton.SaveColors([Red, Blue, Green]);
        string text = File.ReadAllText(Path.Combine(folder, StorageManager.FileName), Encoding.UTF8);
        // Pins the names, the order of the channels and the plain whole numbers, since a change in
        // any of them would make existing saves unreadable or different.
        Assert.StartsWith("{\"Items\":[{\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}", text, StringComparison.Ordinal);

        var arena = TestArena.Build(dataFolder: folder);
        Assert.Equal([Red, Blue, Green], arena.Progress.colorOnSnake);
        // Progress and skins must share one list object, so that a change made through one is seen
        // by the other.
        Assert.Same(arena.Progress.colorOnSnake, arena.Skins.colorOnSnake);
        Assert.Equal(3, arena.Progress.materialOnSnake.Count);
    }

    [Fact]
    public void A_first_start_uses_the_default_colour_and_writes_nothing()
    {
        string folder = TestArena.NewDataFolder();
        var arena = TestArena.Build(dataFolder: folder);
        Assert.Equal([Palette.Default], arena.Progress.colorOnSnake);
        // The default is held in memory only; a file appears once something is saved.
        Assert.False(File.Exists(Path.Combine(folder, StorageManager.FileName)));
    }

    [Fact]
    public void An_empty_file_gives_opaque_green_and_saves_it_at_once()
    {
        string folder = TestArena.NewDataFolder();
        // A file of zero length is a case of its own: it loads as green and is written back, while
        // damaged text is moved aside.
        File.WriteAllText(Path.Combine(folder, StorageManager.FileName), "");
        var arena = TestArena.Build(dataFolder: folder);
        Assert.Equal([Green], arena.Progress.colorOnSnake);
        Assert.Contains("\"g\":1", File.ReadAllText(Path.Combine(folder, StorageManager.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_items_array_leaves_the_pick_empty_until_the_default_stands_in()
    {
        string folder = TestArena.NewDataFolder();
        File.WriteAllText(Path.Combine(folder, StorageManager.FileName), "{\"Items\":[]}");
        var arena = TestArena.Build(dataFolder: folder);
        // An empty array is valid content, so the file is accepted and the pick starts empty. The
        // default arrives with the first frame, together with its one material.
        Assert.Empty(arena.Progress.colorOnSnake);
        arena.RunFrames(1);
        Assert.Equal([Palette.Default], arena.Progress.colorOnSnake);
        Assert.Single(arena.Progress.materialOnSnake);
    }

    /// <summary>
    /// The cases mix text that is not JSON with JSON that breaks a rule: a channel of 7, a channel
    /// given as text, a missing colour or alpha, a null list, a lower-case key, and four colours
    /// where three is the most the other tests save.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"Items\":[{\"color\":{\"r\":7,\"g\":0,\"b\":0,\"a\":1}}]}")]
    [InlineData("{\"Items\":[{\"color\":{\"r\":\"NaN\",\"g\":0,\"b\":0,\"a\":1}}]}")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"Items\":[{}]}")]
    [InlineData("{\"Items\":[{\"color\":{\"r\":1,\"g\":0,\"b\":0}}]}")]
    [InlineData("{\"Items\":null}")]
    [InlineData("{\"items\":[]}")]
    [InlineData("{\"Items\":[{\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}]}")]
    public void A_damaged_file_is_kept_aside_and_the_default_colour_is_used(string content)
    {
        string folder = TestArena.NewDataFolder();
        string path = Path.Combine(folder, StorageManager.FileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();
        var arena = TestArena.Build(dataFolder: folder);
        Assert.Equal([Palette.Default], arena.Progress.colorOnSnake);
        Assert.False(File.Exists(path));
        // The bad file is renamed with its content intact, so the player's data can still be
        // examined.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
        Assert.Contains(log.Lines, l => l.Contains("SnakeStorage.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"Items\":[{\"color\":")]
    [InlineData("")]
    public void A_damaged_file_falls_back_to_the_previous_save_and_is_kept_aside(string damage)
    {
        string folder = TestArena.NewDataFolder();
        string path = Path.Combine(folder, StorageManager.FileName);
        TestArena.Build(dataFolder: folder);
        StorageManager.Singleton.SaveColors([Red, Blue]);
        // The second save turns the first into the previous save. That is why red and blue come
        // back below, and not the green that was in the damaged file.
        StorageManager.Singleton.SaveColors([Green]);
        // The added character makes the second case a file with one bad character instead of an
        // empty one.
        File.WriteAllText(path, damage + "\u0001");

        var arena = TestArena.Build(dataFolder: folder);
        Assert.Equal([Red, Blue], arena.Progress.colorOnSnake);
        Assert.Equal(damage + "\u0001", File.ReadAllText(path + ".corrupt-1"));
    }

    [SkippableFact]
    public async Task A_link_to_a_device_in_place_of_the_file_is_kept_aside_and_the_previous_save_used()
    {
        // The device path used below exists on Linux, so other systems skip the test.
        Skip.IfNot(OperatingSystem.IsLinux());
        string folder = TestArena.NewDataFolder();
        string path = Path.Combine(folder, StorageManager.FileName);
        TestArena.Build(dataFolder: folder);
        StorageManager.Singleton.SaveColors([Red]);
        StorageManager.Singleton.SaveColors([Green]);
        // A link cannot be created while a file holds the path.
        File.Delete(path);
        File.CreateSymbolicLink(path, "/dev/zero");

        // Reading the device used to allocate until memory ran out.
        var arena = await Task.Run(() => TestArena.Build(dataFolder: folder)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal([Red], arena.Progress.colorOnSnake);
        // The link itself was moved, not the data behind it: the file set aside still points to
        // the device.
        Assert.Equal("/dev/zero", new FileInfo(path + ".corrupt-1").LinkTarget);
    }

    [Fact]
    public void A_colour_save_that_fails_is_reported_and_retried_until_it_lands()
    {
        string folder = TestArena.NewDataFolder();
        string path = Path.Combine(folder, StorageManager.FileName);
        var arena = TestArena.Build(dataFolder: folder);
        // A folder in the file's place makes every write's final rename fail.
        Directory.CreateDirectory(Path.Combine(path, "in-the-way"));

        StorageManager.Singleton.SaveColors([Blue]);
        // The failure is reported by a flag, not thrown to the caller, and the shared save status
        // shows it too.
        Assert.True(StorageManager.Singleton.LastWriteFailed);
        Assert.True(Coil.Game.Services.SaveStatus.Failing);
        // Retries are counted in frames. The folder still blocks the path, so this retry fails as
        // well and the flag must stay set.
        arena.RunFrames(StorageManager.RetryFrames);
        Assert.True(StorageManager.Singleton.LastWriteFailed);

        Directory.Delete(path, recursive: true);
        // The extra frame makes sure that a retry falls due after the path is free. Nobody calls
        // SaveColors again, so the blue read back at the end comes from that retry.
        arena.RunFrames(StorageManager.RetryFrames + 1);
        Assert.False(StorageManager.Singleton.LastWriteFailed);
        Assert.False(Coil.Game.Services.SaveStatus.Failing);
        Assert.Equal([Blue], TestArena.Build(dataFolder: folder).Progress.colorOnSnake);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_still_reads()
    {
        string folder = TestArena.NewDataFolder();
        // The encoder argument true puts the byte order mark in front of the text.
        File.WriteAllText(Path.Combine(folder, StorageManager.FileName), "{\"Items\":[{\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}]}", new UTF8Encoding(true));
        Assert.Equal([Red], TestArena.Build(dataFolder: folder).Progress.colorOnSnake);
    }

    [Fact]
    public void An_emptied_pick_builds_the_players_snake_in_the_default_colour_without_refilling_the_pick()
    {
        var arena = TestArena.Build();
        // The first frame is when an empty pick gets its default, so it has to pass before the
        // lists are cleared. No frame runs afterwards, which leaves the pick empty when the snake
        // is created.
        arena.RunFrames(1);
        // Colours, materials and sprint materials belong together, so all three are emptied.
        arena.Progress.colorOnSnake.Clear();
        arena.Progress.materialOnSnake.Clear();
        arena.Progress.materialSprintOnSnake.Clear();
        var snake = arena.Spawner.CreateNewSnake(250, "You", new System.Numerics.Vector3(5, 0, 5), null, null, true, "", false)!;
        Assert.Empty(arena.Progress.colorOnSnake);
        Assert.Equal(Palette.Default.r, snake.snakeMaterialColor[0].color.r);
        Assert.Single(snake.sprintMat);
    }

    [Fact]
    public void A_saved_colour_finds_its_palette_entry_whatever_its_alpha_and_an_unknown_one_takes_entry_zero()
    {
        var arena = TestArena.Build();
        var skins = arena.Skins;
        // The match ignores alpha: entry 5 is found even at 0.3.
        Assert.Equal(5, skins.GetMaterialForColor(skins.snankeColors[5].WithAlpha(0.3f)));
        // Zero is also the index of a real entry, so a caller cannot tell a miss from a match on
        // the first colour.
        Assert.Equal(0, skins.GetMaterialForColor(new Color4(0.123f, 0.456f, 0.789f)));
    }

    /// <summary>
    /// Each digit is the position in the pick of the colour an image shows. Two colours alternate
    /// starting with the second. Three colours repeat in order for six images, but the last row
    /// swaps the first two, giving 1 0 2.
    /// </summary>
    [Theory]
    [InlineData(1, "0 0 0 0 0 0 0 0 0")]
    [InlineData(2, "1 0 1 0 1 0 1 0 1")]
    [InlineData(3, "0 1 2 0 1 2 1 0 2")]
    public void A_nine_image_preview_follows_the_pick(int count, string expected)
    {
        var pick = new List<Color4> { Red, Blue, Green }.Take(count).ToList();
        var images = Enumerable.Range(0, 9).Select(i => new Coil.Engine.Ui.UiImage("p" + i)).ToArray();
        SkinsManager.PaintPreview(images, pick);
        var shown = string.Join(' ', images.Select(i => pick.IndexOf(i.color)));
        Assert.Equal(expected, shown);
    }
}
