/*
 * Plays the sponsor break from the menu button to the payment, and checks the order and wording of
 * the cards it shows. The first test drives a whole scene through FlowFixture, with a preferences
 * store whose egg count is the proof of payment. Its two breaks depend on each other: the first is
 * closed early and uses up the tip card, so the second shows a mask. The other test calls
 * SponsorCards directly with a small mask table and needs no scene.
 */
using Coil.Engine.Transforms;
using Coil.Game.Appearance;
using Coil.Game.Flow;
using Coil.Game.Services;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Services;

/// <summary>The local rewarded videos: sponsor breaks drawn by the game, run headless.</summary>
public class SponsorBreakTests
{
    [Fact]
    public void A_break_covers_the_menu_counts_down_while_the_arena_runs_and_pays_only_when_watched_to_the_end()
    {
        var store = FlowFixture.ReturningPlayer();
        var arena = FlowFixture.Build(store, seed: 4);
        var menu = arena.Ui.MainMenu;
        var screen = arena.Ui.SponsorBreak.Break;
        double ready = SponsorBreakService.DefaultStartSeconds + SponsorBreakService.DefaultLoadSeconds;
        // Just short of the first load, a click must be refused and return false.
        arena.RunSeconds(ready - 0.2);
        Assert.False(menu.FreeEggsButton.Click());
        FlowFixture.RunUntil(arena, () => menu.FreeEggsButton.interactable, 30, "the first break to load");
        // The later movement check needs a living bot. The property pattern also skips empty
        // slots, which are null.
        FlowFixture.RunUntil(arena, () => arena.Spawner.snakes.Any(s => s is { isPlayerSnake: false }), 600, "AI snakes behind the menu");

        // Closed early: nothing is paid, and the next break needs its loading time again.
        Assert.True(menu.FreeEggsButton.Click());
        arena.RunFrames(2);
        Assert.True(screen.IsRunning);
        Assert.True(arena.Ui.SponsorBreak.Panel.activeSelf);
        Assert.True(menu.Panel.activeSelf);
        Assert.Equal("5", screen.countdown.text);
        Assert.Equal(SponsorCardKind.Tip, screen.Card.Kind);
        Assert.Equal(screen.Card.Text, screen.cardText.text);
        // The bot's position is taken before the wait and compared after it, which shows that the
        // arena keeps moving behind the break.
        var ai = arena.Spawner.snakes.First(s => s is { isPlayerSnake: false, isDestroyed: false })!;
        var at = arena.Scene.World.Get<Position>(ai.snakeHead).Value;
        arena.RunSeconds(1);
        Assert.False(arena.Scene.Paused);
        Assert.NotEqual(at, arena.Scene.World.Get<Position>(ai.snakeHead).Value);
        screen.closeButton.Click();
        arena.RunFrames(2);
        Assert.False(arena.Ui.SponsorBreak.Panel.activeSelf);
        // Nine is also the default given to GetInt, so this holds whether the count is stored as 9
        // or not stored.
        Assert.Equal(9, store.GetInt("eggs", 9));
        Assert.False(arena.Ui.PopUp.Panel.activeSelf);
        Assert.False(menu.FreeEggsButton.interactable);
        Assert.Equal(VideoButtons.LoadingText, menu.FreeEggsReason.text);

        // Watched to the end: the countdown runs down, the break goes by itself and pays.
        FlowFixture.RunUntil(arena, () => menu.FreeEggsButton.interactable, 180, "the next break to load");
        Assert.True(menu.FreeEggsButton.Click());
        arena.RunFrames(2);
        Assert.Equal(SponsorCardKind.Mask, screen.Card.Kind);
        Assert.NotNull(screen.cardPicture.sprite);
        // About 1.6 seconds are left, which the countdown shows as 2 and not as 1.
        arena.RunSeconds(SponsorBreak.DefaultSeconds - 1.6);
        Assert.True(screen.IsRunning);
        Assert.Equal("2", screen.countdown.text);
        Assert.InRange(screen.Progress, 0.6f, 0.8f);
        FlowFixture.RunUntil(arena, () => !screen.IsRunning, 120, "the end of the break");
        arena.RunFrames(2);
        Assert.False(arena.Ui.SponsorBreak.Panel.activeSelf);
        // The starting 9 eggs plus the 2 named in the pop-up.
        Assert.Equal(11, store.GetInt("eggs", 9));
        Assert.Equal("You got 2 Eggs!", arena.Ui.PopUp.Text.text);
    }

    [Fact]
    public void Cards_take_turns_between_tips_and_masks_that_can_be_seen()
    {
        // One row for each case: free, bought with eggs, hidden, earned by an achievement, and
        // without a sprite. Only the first, second and fourth may appear on a card.
        var table = new List<SkinMask>
        {
            new() { nameMask = "fox", url = "Animals", type = 1, description = "Quick and clever", maskSprite = "Masks/Animals/fox" },
            new() { nameMask = "golden_egg", url = "Eggs", id = "egg0", type = 6, eggValue = 12, maskSprite = "Masks/Eggs/golden_egg" },
            new() { nameMask = "secret", url = "Hidden", type = SkinsManager.HIDDEN_MASK_TYPE, maskSprite = "Masks/Hidden/secret" },
            new() { nameMask = "pro_star", url = "Pro", id = "pro0", type = 5, description = "First kill", maskSprite = "Masks/Pro/pro_star" },
            new() { nameMask = "lost", url = "Animals", type = 1 },
        };
        var cards = new SponsorCards { masks = () => table };

        // ToList draws the eight cards once, in order; without it each later query would call Next
        // again.
        var shown = Enumerable.Range(0, 8).Select(cards.Next).ToList();

        Assert.All(shown.Where((_, i) => i % 2 == 0), c => Assert.Equal(SponsorCardKind.Tip, c.Kind));
        var masks = shown.Where((_, i) => i % 2 == 1).ToList();
        Assert.All(masks, c => Assert.Equal(SponsorCardKind.Mask, c.Kind));
        // Turns 1, 3, 5 and 7 go to masks. Four turns over three showable masks must show all
        // three, with one repeated.
        Assert.Equal(3, masks.Select(c => c.Picture).Distinct().Count());
        Assert.DoesNotContain(masks, c => c.Picture is null || c.Picture.Contains("Hidden"));
        // The title is made from nameMask: golden_egg becomes Golden Egg. The price comes from
        // eggValue.
        Assert.Contains(masks, c => c is { Title: "Mask: Golden Egg", Text: "Buy it for 12 eggs on the skins screen." });
        Assert.Contains(masks, c => c.Text == "Unlocked by the achievement \"First kill\".");
        Assert.Contains(masks, c => c.Text == "Quick and clever. Free to wear: pick it on the skins screen.");
        Assert.Equal(4, shown.Where(c => c.Kind == SponsorCardKind.Tip).Select(c => c.Text).Distinct().Count());

        // Without a mask to show, the turn goes to a tip.
        var tipsOnly = new SponsorCards { masks = () => [] };
        // Turn 1 is odd and would normally be a mask.
        Assert.Equal(SponsorCardKind.Tip, tipsOnly.Next(1).Kind);
    }
}
