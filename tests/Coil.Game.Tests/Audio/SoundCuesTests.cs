/*
 * Plays the game through an audio fixture and counts the one-shot clips its source records, so
 * each test checks how often a sound is asked for, not how it sounds. The tests drive the arena by
 * frames or seconds, cause an event through game state or a button click, and then compare counts
 * by clip name. Recorded clips pile up for the life of a fixture. A test must therefore either
 * take a count before the event and compare against it, or expect the total for everything it has
 * played so far.
 */
using Coil.Game.Audio;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Audio;

public class SoundCuesTests
{
    private static int Count(AudioFixture fx, string name) => fx.Source.OneShots.Count(p => p.Clip == name);

    [Fact]
    public void Eating_pops_softly_at_a_bounded_rate_and_a_kill_chimes_once()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        var snake = FlowFixture.StartArcade(fx.Arena);
        fx.Arena.RunFrames(2);
        // Taken once the game is running, so clips played during the start are subtracted from the
        // later count.
        int eats = Count(fx, AudioNames.Eat);

        // A second of eating on every frame, as when sweeping up a dead body.
        for (int i = 0; i < 60; i++)
        {
            // Raising the head's points stands in for eating, one point a frame, with no food
            // entity needed.
            fx.Arena.Scene.World.Get<SnakePointsData>(snake.snakeHead).points += 1;
            fx.Arena.RunFrames(1);
        }
        int popped = Count(fx, AudioNames.Eat) - eats;
        // The upper bound is the number of intervals in one second, rounded up, plus one because a
        // sound can fall at both ends of the second. The lower bound of 8 shows that limiting the
        // rate does not silence the eating.
        Assert.InRange(popped, 8, (int)Math.Ceiling(1 / SoundCues.EatInterval) + 1);

        int kills = Count(fx, AudioNames.Kill);
        // The counter rises once and stays raised for three frames, so a sound tied to its value
        // instead of its change would be counted more than once.
        snake.killerCounter++;
        fx.Arena.RunFrames(3);
        Assert.Equal(kills + 1, Count(fx, AudioNames.Kill));
    }

    [Fact]
    public void Boosting_repeats_its_sound_and_raises_the_pitch_until_released()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        FlowFixture.StartArcade(fx.Arena);
        fx.Arena.GameManager.SnakeSpeedManager(true);
        fx.Arena.RunSeconds(1.0);

        Assert.True(Count(fx, AudioNames.Boost) >= 2);
        Assert.Equal(fx.Audio.audioSpeed, fx.Source.pitch);

        fx.Arena.GameManager.SnakeSpeedManager(false);
        fx.Arena.RunFrames(2);
        // Counted two frames after the release, so the second that follows must add nothing.
        int boosts = Count(fx, AudioNames.Boost);
        fx.Arena.RunSeconds(1.0);
        Assert.Equal(boosts, Count(fx, AudioNames.Boost));
        Assert.Equal(1f, fx.Source.pitch);
    }

    [Fact]
    public void The_players_death_sounds_once_but_leaving_a_game_is_no_death()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        FlowFixture.StartArcade(fx.Arena);
        fx.Arena.GameManager.GoHomeFromGame();
        fx.Arena.RunSeconds(3);
        Assert.Equal(0, Count(fx, AudioNames.Death));

        FlowFixture.StartArcade(fx.Arena);
        FlowFixture.KillPlayer(fx.Arena);
        fx.Arena.RunSeconds(2);
        // The count covers both games of this fixture, so exactly one also means that going home
        // added none.
        Assert.Equal(1, Count(fx, AudioNames.Death));
    }
}

public class RewardSoundsTests
{
    [Fact]
    public void The_daily_claim_and_a_mask_bought_with_eggs_each_chime_once()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);

        fx.Arena.Ui.DailyReward.Reward.GetRewardEgg(1);
        // A second claim the same day pays nothing, and sounds nothing.
        fx.Arena.Ui.DailyReward.Reward.GetRewardEgg(1);
        Assert.Single(fx.Source.OneShots, p => p.Clip == AudioNames.DailyReward);

        fx.Arena.Ui.MainMenu.SkinsButton.Click();
        fx.Arena.RunFrames(1);
        // The tab's index is one less than the enum's value.
        fx.Arena.Ui.Skins.Tabs[(int)Coil.Game.Appearance.SkinsManager.Type.EGGS - 1].Click();
        var tile = fx.Arena.Ui.Skins.Skins.contentMaskObjects.First(t => t.mask.eggValue > 0 && t.lockImage.visible);
        // The balance is set to exactly the price, the smallest sum that can buy the mask, and the
        // view is then updated because the store was written directly.
        fx.Store.SetInt("eggs", tile.mask.eggValue);
        fx.Arena.Eggs.UpdateEggsView();
        tile.buttonImage.Click();
        fx.Arena.Ui.Skins.BuyButton.Click();
        Assert.False(tile.lockImage.visible);
        Assert.Single(fx.Source.OneShots, p => p.Clip == AudioNames.Purchase);
    }

    [Fact]
    public void A_duel_ticks_each_countdown_digit_sounds_its_start_and_fanfares_a_win()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        fx.Arena.Ui.MainMenu.DuelButton.Click();
        FlowFixture.RunUntil(fx.Arena, () => fx.Arena.Duel.isOnDuel, 400, "the duel's release");
        Assert.Equal(3, fx.Source.OneShots.Count(p => p.Clip == AudioNames.CountdownTick));
        Assert.Single(fx.Source.OneShots, p => p.Clip == AudioNames.CountdownGo);

        var world = fx.Arena.Scene.World;
        // The pattern passes over empty slots as well as the player's snake.
        foreach (var bot in fx.Arena.Spawner.snakes.Where(s => s is { isPlayerSnake: false }).ToList())
        {
            ref var head = ref world.Get<SnakeHeadData>(bot!.snakeHead);
            // Both flags are set by hand, so every bot falls without a collision having to be
            // played out.
            head.isDead = true;
            head.shouldDestroy = true;
        }
        FlowFixture.RunUntil(fx.Arena, () => fx.Arena.Ui.Duel.WinPanel.activeSelf, 300, "the win screen");
        Assert.Single(fx.Source.OneShots, p => p.Clip == AudioNames.DuelWin);
    }
}
