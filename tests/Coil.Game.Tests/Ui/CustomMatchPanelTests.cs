/*
 * Drives the custom match panel through its buttons and seed field, and checks the settings it
 * holds, stores and starts a match with. Each test builds an arena on a preferences store, and the
 * panel's settings are read from that store's keys. Clicks cover the normal route, while the
 * theory writes odd values straight into the store to check what the panel makes of them.
 */
using Coil.Engine.Persistence;
using Coil.Game.Arena;
using Coil.Game.Services;
using Coil.Game.Tests.TestSupport;
using Coil.Game.Ui;

namespace Coil.Game.Tests.Ui;

public class CustomMatchPanelTests
{
    [Fact]
    public void Choices_are_kept_for_the_next_run_and_Start_plays_them()
    {
        var store = FlowFixture.ReturningPlayer();
        var arena = FlowFixture.Build(store);
        var panel = arena.Ui!.CustomMatch;
        // MatchSettings compares by value, so a new instance stands for the defaults here and in
        // the later checks.
        Assert.Equal(new MatchSettings(), panel.Settings);

        arena.Ui.MainMenu.CustomButton!.Click();
        Assert.True(panel.Panel.activeSelf);
        panel.FewerBots10.Click();
        panel.FewerBots10.Click();
        panel.MoreBots.Click();
        panel.NextSizes.Click();
        panel.NextSizes.Click();
        panel.FoodButton.Click();
        // Typed letters are dropped and the digits joined, giving 1234; a stored seed with a
        // letter in it is instead refused whole.
        panel.SeedField.Submit("12a34");
        var chosen = new MatchSettings { Bots = 30, Mix = SizeMix.Big, Food = FoodValue.OnePoint, Seed = 1234 };
        Assert.Equal(chosen, panel.Settings);
        Assert.Equal("30", panel.Bots.text);
        Assert.Equal("Big snakes", panel.Sizes.text);
        Assert.Equal("1 point per item", panel.Food.text);
        Assert.Equal("1234", panel.SeedField.text);

        arena.RunSeconds(3);
        panel.StartButton.Click();
        Assert.False(panel.Panel.activeSelf);
        // Null as the earlier snake means that any living player's snake ends the wait.
        var player = FlowFixture.WaitForNewPlayer(arena, null);
        Assert.Equal(chosen, arena.GameManager.PlayerMatch);
        Assert.True(player.isPlayerSnake);

        // The next run of the game opens the panel as it was left.
        var again = FlowFixture.Build(store);
        // The second scene has its own data folder and panel and shares the store, which is how
        // the choices reach it.
        Assert.Equal(chosen, again.Ui!.CustomMatch.Settings);
    }

    [Fact]
    public void The_counts_stop_at_the_ends_of_the_range_and_an_empty_seed_is_random()
    {
        var arena = FlowFixture.Build();
        var panel = arena.Ui!.CustomMatch;
        // Repeated clicks must land exactly on the limit, not beyond it, and the single-step
        // button that would pass it is disabled.
        for (int i = 0; i < 10; i++)
            panel.MoreBots10.Click();
        Assert.Equal(MatchSettings.MaxBots, panel.Settings.Bots);
        Assert.False(panel.MoreBots.interactable);
        for (int i = 0; i < 10; i++)
            panel.FewerBots10.Click();
        Assert.Equal(MatchSettings.MinBots, panel.Settings.Bots);
        Assert.False(panel.FewerBots.interactable);
        Assert.True(panel.MoreBots.interactable);

        panel.PreviousSizes.Click();
        Assert.Equal(SizeMix.Even, panel.Settings.Mix);
        panel.SeedField.Submit("no digits");
        Assert.Null(panel.Settings.Seed);
        Assert.Equal("", panel.SeedField.text);
        // The "unset" fallback tells a stored empty seed from a key that was never written.
        Assert.Equal("", Preferences.GetString(CustomMatchPrefs.KeySeed, "unset"));
    }

    /// <summary>
    /// Each row is a label, an edit to the store and the settings expected from it. Counts out of
    /// range are clamped (500 gives MaxBots, -3 gives MinBots), while unreadable values give the
    /// default for that setting. Mix names ignore case, and "007" is read as 7.
    /// </summary>
    public static TheoryData<string, Action<PreferencesStore>, MatchSettings> HandEdited => new()
    {
        { "too many snakes", s => s.SetInt(CustomMatchPrefs.KeyBots, 500), new MatchSettings { Bots = MatchSettings.MaxBots } },
        { "no snakes", s => s.SetInt(CustomMatchPrefs.KeyBots, -3), new MatchSettings { Bots = MatchSettings.MinBots } },
        { "a count written as text", s => s.SetString(CustomMatchPrefs.KeyBots, "many"), new MatchSettings() },
        { "an unknown mix", s => s.SetString(CustomMatchPrefs.KeySizes, "huge"), new MatchSettings() },
        { "a mix in capitals", s => s.SetString(CustomMatchPrefs.KeySizes, "SMALL"), new MatchSettings { Mix = SizeMix.Small } },
        { "an unknown food value", s => s.SetString(CustomMatchPrefs.KeyFood, "5"), new MatchSettings() },
        { "a seed with letters", s => s.SetString(CustomMatchPrefs.KeySeed, "12x"), new MatchSettings() },
        { "a seed too long", s => s.SetString(CustomMatchPrefs.KeySeed, "99999999999"), new MatchSettings() },
        { "a good seed", s => s.SetString(CustomMatchPrefs.KeySeed, "007"), new MatchSettings { Seed = 7 } },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_hand_edited_setting_falls_back_to_one_the_panel_offers(string what, Action<PreferencesStore> edit, MatchSettings expected)
    {
        var store = FlowFixture.ReturningPlayer();
        // The edit has to come before the build, because the settings are checked without any
        // further step.
        edit(store);
        var arena = FlowFixture.Build(store);
        // Comparing inside Assert.True lets a failure print the row's label.
        Assert.True(expected == arena.Ui!.CustomMatch.Settings, what);
    }
}
