/*
 * Checks the egg balance through a built scene: what grants and purchases do to the stored number,
 * to the texts on the two screens and to the pop-up. Started prepares the store, builds the scene
 * on it and runs one frame, and each test then calls the scene's Eggs object and compares the
 * store with the screen.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Game.Appearance;
using Coil.Game.SceneSetup;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Progress;

public class EggsTests
{
    private static (ArenaScene arena, PreferencesStore store) Started(int? balance = null)
    {
        var store = FlowFixture.ReturningPlayer();
        // The balance must be in the store before the scene is built on it. Without one, the
        // screens show 9.
        if (balance is int b)
            store.SetInt("eggs", b);
        var arena = FlowFixture.Build(store);
        arena.RunFrames(1);
        return (arena, store);
    }

    [Fact]
    public void A_fresh_balance_of_nine_shows_on_both_screens_before_anything_changes_it()
    {
        var (arena, _) = Started();
        Assert.Equal("9", arena.Eggs.eggsMainMenu.text);
        Assert.Equal("9", arena.Eggs.eggsSkinsMenu.text);
    }

    [Fact]
    public void A_grant_adds_to_the_balance_saves_it_and_sets_the_eggs_won_statistic_to_its_size()
    {
        var (arena, store) = Started();
        arena.Eggs.IncreaseEggs(5);
        Assert.Equal(14, store.GetInt("eggs"));
        Assert.Equal(5, store.GetInt("KEY_EGGS_COUNTER"));
        Assert.Equal("14", arena.Eggs.eggsMainMenu.text);
        Assert.Equal("14", arena.Eggs.eggsSkinsMenu.text);

        // The second grant adds to the balance, 14 + 2 = 16, but replaces the statistic: it reads
        // 2, not 7.
        arena.Eggs.IncreaseEggs(2);
        Assert.Equal(16, store.GetInt("eggs"));
        Assert.Equal(2, store.GetInt("KEY_EGGS_COUNTER"));
    }

    [Fact]
    public void A_balance_at_the_top_of_the_range_stays_there_instead_of_wrapping_round()
    {
        var (arena, store) = Started(int.MaxValue - 1);
        // Plain int addition would wrap to a negative balance here.
        arena.Eggs.IncreaseEggs(3);
        Assert.Equal(int.MaxValue, store.GetInt("eggs"));
    }

    /// <summary>
    /// The id doubles as the store key under which a purchase is recorded as 1.
    /// </summary>
    private static SkinMask EggMask(string? id, int price) =>
        new() { nameMask = "easter", id = id, eggValue = price, type = (int)SkinsManager.Type.EGGS };

    /// <summary>
    /// A balance equal to the price is enough and leaves 0. With 3 against 5 nothing is taken,
    /// nothing is recorded and the pop-up explains why.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false, 3)]
    [InlineData(5, 5, true, 0)]
    [InlineData(12, 5, true, 7)]
    public void Spending_takes_the_price_and_records_the_purchase_only_when_the_balance_covers_it(int balance, int price, bool sold, int after)
    {
        var (arena, store) = Started(balance);
        Assert.Equal(sold, arena.Eggs.DecreaseEggs(EggMask("egg_easter", price)));
        Assert.Equal(after, store.GetInt("eggs"));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), arena.Eggs.eggsMainMenu.text);
        Assert.Equal(sold ? 1 : 0, store.GetInt("egg_easter"));
        var popUp = arena.Ui.PopUp;
        Assert.Equal(!sold, popUp.Panel.activeSelf);
        if (!sold)
            Assert.Equal("You need to get more eggs win more duels to earn eggs", popUp.Text.text);
    }

    [Fact]
    public void A_priced_mask_without_an_id_is_not_sold_because_nothing_could_record_it()
    {
        // A balance of 20 covers the price of 5, so only the missing id can cause the refusal.
        // Null and empty ids each log one warning.
        var (arena, store) = Started(20);
        using var log = Log.Capture();
        Assert.False(arena.Eggs.DecreaseEggs(EggMask(null, 5)));
        Assert.False(arena.Eggs.DecreaseEggs(EggMask("", 5)));
        Assert.Equal(20, store.GetInt("eggs"));
        Assert.Equal(2, log.Find(LogLevel.Warn, "no id").Count);
    }
}
