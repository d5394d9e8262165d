/*
 * Tests the star-rating window: how stars light, what the rate button does for a chosen rating,
 * and which panel follows. The last two tests start from FirstGameOver, which plays an arcade game
 * to the player's death so that the window is already open. They then read the outcome from the
 * preferences store and link opener they passed in, as well as from the panels. The first test
 * opens the panel by hand and needs no game.
 */
using Coil.Engine.Persistence;
using Coil.Engine.Rendering;
using Coil.Engine.Services.Scripted;
using Coil.Game.Progress;
using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.Progress;

public class RateTests
{
    private const string Page = "https://example.org/games/coil-arena";

    /// <summary>A first game ended by a death: the rating window stands over it.</summary>
    private static ArenaScene FirstGameOver(PreferencesStore store, RecordingLinkOpener links, string? page)
    {
        // Stored before the build, so the scene finds the value from its first frame.
        store.SetInt("GDPR_Window", 0);
        var arena = FlowFixture.Build(store, links, page);
        arena.RunFrames(1);
        FlowFixture.StartArcade(arena);
        FlowFixture.KillPlayer(arena);
        // The window comes up after the death, not with it. The assertion below stops a test here
        // if it has not opened.
        arena.RunSeconds(1.1);
        Assert.True(arena.GameManager.rateMenu.activeSelf);
        return arena;
    }

    [Fact]
    public void Stars_light_up_to_the_chosen_one_and_the_window_starts_dark_at_each_opening()
    {
        var arena = FlowFixture.Build();
        var rate = arena.Ui.Rate;
        rate.Panel.SetActive(true);
        Assert.All(rate.Stars, s => Assert.Equal(Color4.Black, s.color));
        Assert.False(rate.RateButton.interactable);

        // Indexes count from zero: button 3 is the fourth star, so four light up and the fifth
        // stays dark.
        rate.StarButtons[3].Click();
        Assert.Equal([true, true, true, true, false], rate.Stars.Select(s => s.color == Color4.White).ToArray());
        Assert.True(rate.RateButton.interactable);
        Assert.True(rate.Rate.activeThanks);
        rate.StarButtons[4].Click();
        Assert.All(rate.Stars, s => Assert.Equal(Color4.White, s.color));
        Assert.False(rate.Rate.activeThanks);
        rate.StarButtons[0].Click();
        Assert.Equal(1, rate.Rate.rate);
        Assert.Equal(Color4.Black, rate.Stars[1].color);

        rate.Panel.SetActive(false);
        rate.Panel.SetActive(true);
        Assert.All(rate.Stars, s => Assert.Equal(Color4.Black, s.color));
        Assert.False(rate.RateButton.interactable);
    }

    [Theory]
    [InlineData(3, Page, true, false)]
    [InlineData(5, Page, false, true)]
    [InlineData(5, null, false, false)]
    [InlineData(5, "file:///etc/passwd", false, false)]
    public void Rating_thanks_or_opens_the_page_and_the_game_over_panel_follows_during_the_tutorial(int stars, string? page, bool thanked, bool opened)
    {
        var store = PreferencesStore.InMemory();
        var links = new RecordingLinkOpener();
        var arena = FirstGameOver(store, links, page);
        var rate = arena.Ui.Rate;

        // The rating counts from 1 and the buttons from 0, so 5 stars is button 4.
        rate.StarButtons[stars - 1].Click();
        rate.RateButton.Click();

        Assert.Equal(thanked, arena.Ui.PopUp.Panel.activeSelf);
        if (thanked)
            Assert.Equal("Thanks for rating", arena.Ui.PopUp.Text.text);
        Assert.Equal(opened ? [Page] : [], links.Opened);
        Assert.Equal(1, store.GetInt("IsRateUsShowGlobal"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt("OnTutorial", -1));
        Assert.False(rate.Panel.activeSelf);
        Assert.True(arena.GameManager.gameOverMenu.activeSelf);
    }

    [Fact]
    public void The_rate_button_does_nothing_before_a_star_is_chosen()
    {
        var store = PreferencesStore.InMemory();
        var links = new RecordingLinkOpener();
        var arena = FirstGameOver(store, links, Page);
        // With no star chosen the button is not interactable, so the handler is called directly to
        // test its own check.
        arena.Ui.Rate.Rate.ButtonRate();
        Assert.True(arena.Ui.Rate.Panel.activeSelf);
        Assert.Empty(links.Opened);
        Assert.False(store.HasKey("IsRateUsShowGlobal"));
        Assert.False(arena.GameManager.gameOverMenu.activeSelf);
    }
}
