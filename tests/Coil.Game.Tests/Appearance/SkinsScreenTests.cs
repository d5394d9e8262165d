/*
 * Drives the skins screen through its buttons and checks that the pick, the appearance file, the
 * preview, the preferences and the menu's snake agree. Most tests start from a fresh SkinsFixture,
 * and those about colours first empty its default pick. Picked colours are kept in a file in the
 * data folder, while opacity, mask, eggs and unlocks sit in the preferences store, so a restart is
 * played by building a second fixture on the same folder and store.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Engine.Rendering;
using Coil.Game.Appearance;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Appearance;

public class SkinsScreenTests
{
    private static readonly Color4 Red = SkinsFixture.Colour("Coral");
    private static readonly Color4 Blue = SkinsFixture.Colour("Cobalt");
    private static readonly Color4 Green = SkinsFixture.Colour("Lime");

    [Fact]
    public void Red_then_blue_is_the_pick_the_file_and_a_preview_that_starts_with_blue()
    {
        var f = new SkinsFixture().FromEmptyPick();
        f.Touch("Coral");
        f.Touch("Cobalt");
        Assert.Equal([Red, Blue], f.Pick);
        Assert.Equal([Red, Blue], f.FileColours());
        // The preview begins with the colour picked last and then repeats the pick over its nine
        // segments, so Red then Blue shows as Blue, Red, Blue and so on.
        Assert.Equal([Blue, Red, Blue, Red, Blue, Red, Blue, Red, Blue], f.PreviewColours());
        Assert.True(f.Swatch("Coral").closeButton.visible);
        Assert.False(f.Swatch("Lime").closeButton.visible);
        // The two material lists run parallel to the pick, one entry per colour in the same order,
        // with the sprint list holding the glow variants.
        Assert.Equal(["Coral", "Cobalt"], f.Arena.Progress.materialOnSnake.Select(m => m.name));
        Assert.Equal(["Coral glow", "Cobalt glow"], f.Arena.Progress.materialSprintOnSnake.Select(m => m.name));

        // Closing paints the main menu's snake in the same pattern.
        f.Close();
        Assert.Equal([Blue, Red, Blue], f.Arena.Ui.MainMenu.SnakePreview.Take(3).Select(i => i.color));
    }

    [Fact]
    public void A_fourth_colour_is_refused_without_a_save_and_its_remove_button_stays_hidden()
    {
        var f = new SkinsFixture().FromEmptyPick();
        f.Touch("Coral");
        f.Touch("Cobalt");
        f.Touch("Lime");
        string saved = File.ReadAllText(f.FilePath);
        // The text alone could not reveal a save that wrote the same content again, so the write
        // time is kept too. The short sleep makes sure such a save would get a later time.
        var written = File.GetLastWriteTimeUtc(f.FilePath);
        Thread.Sleep(20);

        f.Touch("Pink");
        Assert.Equal([Red, Blue, Green], f.Pick);
        Assert.Equal(saved, File.ReadAllText(f.FilePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.FilePath));
        Assert.False(f.Swatch("Pink").closeButton.visible);
        // The material list must stay at three as well, or it would no longer match the pick.
        Assert.Equal(3, f.Arena.Progress.materialOnSnake.Count);
    }

    [Fact]
    public void A_colour_touched_twice_is_picked_twice_and_one_touch_of_its_remove_button_takes_both()
    {
        var f = new SkinsFixture().FromEmptyPick();
        f.Touch("Coral");
        f.Touch("Coral");
        Assert.Equal([Red, Red], f.Pick);
        // Each touch hangs one more action on the remove button. That is why a single click takes
        // both copies away, and why the count has to be back at 0 afterwards: a leftover action
        // would fire on a later pick.
        Assert.Equal(2, f.Swatch("Coral").closeButton.ActionCount);

        f.Remove("Coral");
        Assert.Empty(f.Pick);
        Assert.Empty(f.FileColours());
        Assert.Empty(f.Arena.Progress.materialOnSnake);
        Assert.False(f.Swatch("Coral").closeButton.visible);
        Assert.Equal(0, f.Swatch("Coral").closeButton.ActionCount);
    }

    [Fact]
    public void Removing_the_last_colour_stores_an_empty_pick_in_one_write_and_paints_the_removed_colour()
    {
        var f = new SkinsFixture().FromEmptyPick();
        f.Touch("Coral");
        f.Touch("Cobalt");
        f.Remove("Cobalt");
        // With one colour left, the preview shows it.
        Assert.All(f.PreviewColours(), c => Assert.Equal(Red, c));

        f.Remove("Coral");
        Assert.Empty(f.Pick);
        Assert.Equal("{\"Items\":[]}", File.ReadAllText(f.FilePath));
        // An empty pick has no colour to paint, so the preview stays on the one just removed.
        Assert.All(f.PreviewColours(), c => Assert.Equal(Red, c));
        // The one write kept the pick before it as the previous generation, never an empty file.
        Assert.Equal([Red], SkinsFixture.ParseColours(File.ReadAllText(f.FilePath + ".bak")));

        // The next start reads an empty pick, not a damaged file, and plays in the default colour.
        using var log = Log.Capture();
        // The log is captured before this fixture is built because the file is read while the
        // scene starts.
        var next = new SkinsFixture(f.Store, f.DataFolder);
        Assert.Empty(log.Find(LogLevel.Warn, StorageManager.FileName));
        // The default colour is filled in for play only; the file on disk keeps its empty list.
        Assert.Equal([Palette.Default], next.Pick);
        Assert.Equal("{\"Items\":[]}", File.ReadAllText(f.FilePath));
    }

    [Fact]
    public void A_saved_pick_comes_back_marked_on_its_swatches_after_a_restart()
    {
        var f = new SkinsFixture().FromEmptyPick();
        f.Touch("Lime");
        f.Touch("Cobalt");
        f.Screen.Opacity.Move(0.5f);
        f.ShowKind(SkinsManager.Type.FACES);
        f.Tile("cool").buttonImage.Click();
        f.Close();

        // Both arguments are needed: the colours come back from the folder, the opacity and the
        // mask from the store.
        var next = new SkinsFixture(f.Store, f.DataFolder);
        Assert.Equal([Green, Blue], next.Pick);
        Assert.True(next.Swatch("Lime").closeButton.visible);
        Assert.True(next.Swatch("Cobalt").closeButton.visible);
        Assert.False(next.Swatch("Turquoise").closeButton.visible);
        Assert.Equal(0.5f, next.Screen.Opacity.value);
        Assert.Equal("cool", next.Arena.Progress.skinMask!.nameMask);
        Assert.Equal("Masks/Faces/cool", next.Screen.PreviewMask.sprite);
        Assert.Equal("Masks/Faces/cool", next.Arena.Ui.MainMenu.SnakeMask.sprite);

        // The next game's snake wears them.
        var snake = FlowFixture.StartArcade(next.Arena);
        // The order of the pick carries over to the snake's materials, unlike the preview, which
        // starts from the last colour.
        Assert.Equal([Green, Blue], snake.snakeMaterialColor.Select(m => m.color));
        Assert.Equal("Masks/Faces/cool", snake.maskMat.texture);
    }

    /// <summary>
    /// Values below 0.2 are raised to it and values above 1 are lowered to 1. NaN needs a rule of
    /// its own, since comparisons with it are false and a plain clamp would let it through; here it
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.65f, 0.65f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Opacity_is_stored_and_shown_within_a_fifth_and_one(float set, float shown)
    {
        var f = new SkinsFixture();
        f.Skins.Transparency = set;
        Assert.Equal(shown, f.Store.GetFloat("PlayerTransparency"));
        Assert.Equal(shown, f.Screen.Opacity.value);
        Assert.All(f.Screen.Preview, i => Assert.Equal(shown, i.color.a));
        // Painting a new colour keeps the chosen opacity on the preview.
        f.Touch("Coral");
        Assert.All(f.Screen.Preview, i => Assert.Equal(shown, i.color.a));
    }

    [Fact]
    public void A_hand_edited_opacity_above_one_is_read_as_one()
    {
        // Writing 4 straight into the store goes round the setter and its limits, so the value has
        // to be limited on reading too.
        var f = new SkinsFixture(before: s => s.SetFloat("PlayerTransparency", 4f));
        Assert.Equal(1f, f.Screen.Opacity.value);
        Assert.Equal(1f, Coil.Game.Flow.GamePrefs.PLAYER_TRASNPARENCY);
    }

    [Fact]
    public void Each_tab_shows_its_kind_in_table_order_with_locks_where_the_rule_says()
    {
        // Unlocks are plain flags in the store. The egg key is built on the mask's name, while
        // pro3 is a number that opens pro_skull, as the checks after the loop show.
        var f = new SkinsFixture(before: s =>
        {
            s.SetInt("pro3", 1);
            s.SetInt("egg_crystal", 1);
        });
        var table = f.Skins.skinMasks;
        for (int kind = 1; kind <= 6; kind++)
        {
            f.ShowKind((SkinsManager.Type)kind);
            Assert.Equal(table.Where(m => m.type == kind).Select(m => m.nameMask), f.Skins.contentMaskObjects.Select(t => t.maskName.text));
            Assert.All(f.Skins.contentMaskObjects, t =>
            {
                // The lock is shown exactly when the unlock rule says no. It uses the mask's own
                // sprite, so it covers the picture in the same shape.
                Assert.Equal(!f.Skins.SetUnlock(t.mask), t.lockImage.visible);
                Assert.Equal(t.maskImage.sprite, t.lockImage.sprite);
            });
            // Exactly one tab carries the selected sprite: for kind 2 the row reads deselected,
            // selected, then four times deselected.
            Assert.Equal(Enumerable.Range(1, 6).Select(k => k == kind ? f.Skins.selectedSprite : f.Skins.deselectedSprite), f.Screen.TabImages.Select(i => i.sprite));
        }
        f.ShowKind(SkinsManager.Type.PRO);
        Assert.Equal(["pro_skull"], f.Skins.contentMaskObjects.Where(t => t.unlocked).Select(t => t.mask.nameMask));
        f.ShowKind(SkinsManager.Type.EGGS);
        Assert.Equal(["crystal"], f.Skins.contentMaskObjects.Where(t => t.unlocked).Select(t => t.mask.nameMask));
        Assert.DoesNotContain(f.Skins.contentMaskObjects, t => t.mask.type == 7);
    }

    [Fact]
    public void A_locked_egg_mask_priced_five_is_refused_with_three_eggs_and_bought_with_five()
    {
        var f = new SkinsFixture(before: s => s.SetInt("eggs", 3));
        f.ShowKind(SkinsManager.Type.EGGS);
        var tile = f.Tile("easter");
        Assert.Equal(5, tile.mask.eggValue);
        tile.buttonImage.Click();
        Assert.Equal("Unlock this Mask!\nPainted by hand", f.Arena.Ui.PopUp.Text.text);
        Assert.True(f.Screen.BuyButton.visible);
        Assert.Equal("5", f.Screen.BuyButton.label);
        // Three eggs against a price of five: the click changes the message only, and the eggs,
        // the lock and the worn mask stay as they were.
        f.Screen.BuyButton.Click();
        Assert.Equal("You need to get more eggs win more duels to earn eggs", f.Arena.Ui.PopUp.Text.text);
        Assert.Equal(3, f.Store.GetInt("eggs"));
        Assert.True(tile.lockImage.visible);
        Assert.NotEqual("easter", f.Arena.Progress.skinMask?.nameMask);

        // Now 3 + 2 = 5 meets the price exactly and leaves 0. The mask is still the one on offer,
        // so the same button buys it without another click on the tile.
        f.Arena.Eggs.IncreaseEggs(2);
        f.Screen.BuyButton.Click();
        Assert.Equal(0, f.Store.GetInt("eggs"));
        Assert.Equal("0", f.Screen.Eggs.text);
        Assert.Equal("easter", f.Arena.Progress.skinMask!.nameMask);
        Assert.Equal("easter", f.Store.GetString("MASK_PLAYER"));
        Assert.Equal("Masks/Eggs/easter", f.Screen.PreviewMask.sprite);
        Assert.False(tile.lockImage.visible);
        // The tile object fetched before the purchase is updated in place, without leaving the
        // tab.
        Assert.True(tile.unlocked);
        Assert.Equal(1, f.Store.GetInt("egg_easter"));
        Assert.False(f.Screen.BuyButton.visible);

        // Bought stays bought on the tab's next visit.
        f.ShowKind(SkinsManager.Type.ANIMALS);
        f.ShowKind(SkinsManager.Type.EGGS);
        Assert.True(f.Tile("easter").unlocked);
    }

    [Fact]
    public void A_locked_pro_mask_only_says_how_to_earn_it()
    {
        var f = new SkinsFixture();
        // Clicking a locked egg mask first puts the price button on show with a purchase behind
        // it, which the pro mask then has to take away.
        f.ShowKind(SkinsManager.Type.EGGS);
        f.Tile("golden").buttonImage.Click();
        Assert.True(f.Screen.BuyButton.visible);

        f.ShowKind(SkinsManager.Type.PRO);
        f.Tile("pro_flame").buttonImage.Click();
        Assert.Equal("Unlock this Mask!\nKill 5 snakes", f.Arena.Ui.PopUp.Text.text);
        // The price button keeps what it showed, but buys nothing any more.
        Assert.True(f.Screen.BuyButton.visible);
        Assert.False(f.Screen.BuyButton.Click());
        Assert.NotEqual("pro_flame", f.Arena.Progress.skinMask?.nameMask);
        // The default of 9 comes back only if no other egg count has been stored, so nothing was
        // charged.
        Assert.Equal(9, f.Store.GetInt("eggs", 9));
    }

    [Fact]
    public void An_unlocked_mask_is_worn_at_once_and_hides_the_price_button()
    {
        var f = new SkinsFixture();
        f.ShowKind(SkinsManager.Type.EGGS);
        f.Tile("golden").buttonImage.Click();
        // The pop-up is closed by hand here, so the last check shows that wearing an unlocked mask
        // does not open it again.
        f.Arena.Ui.PopUp.CloseButton.Click();
        f.ShowKind(SkinsManager.Type.ANIMALS);
        f.Tile("fox").buttonImage.Click();
        Assert.False(f.Screen.BuyButton.visible);
        Assert.Equal("fox", f.Store.GetString("MASK_PLAYER"));
        Assert.False(f.Arena.Ui.PopUp.Panel.activeSelf);
    }

    [Fact]
    public void The_preview_swings_in_only_while_the_screen_is_open_one_segment_every_fifth_of_a_second()
    {
        var f = new SkinsFixture();
        var floaters = f.Skins.colorRenderFloaters;
        Assert.Equal(1, floaters.Count(x => x.enabled));
        f.Arena.RunSeconds(0.5);
        // One segment swings from the start and others join at 0.2 and 0.4 seconds, which makes 3
        // after half a second. The ninth joins at 1.6 seconds, within the 2 seconds run by the
        // next check.
        Assert.Equal(3, floaters.Count(x => x.enabled));
        f.Arena.RunSeconds(1.5);
        Assert.All(floaters, x => Assert.True(x.enabled));
        Assert.Contains(f.Screen.PreviewRects, r => r.anchoredPosition.X > 1f);

        f.Close();
        Assert.All(floaters, x => Assert.False(x.enabled));
        // ToList takes the positions now. A lazy query would read them again after the run and
        // compare them with themselves.
        var still = f.Screen.PreviewRects.Select(r => r.anchoredPosition).ToList();
        f.Arena.RunSeconds(0.5);
        Assert.Equal(still, f.Screen.PreviewRects.Select(r => r.anchoredPosition));
    }
}
