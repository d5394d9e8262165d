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
        int eats = Count(fx, AudioNames.Eat);

        // A second of eating on every frame, as when sweeping up a dead body.
        for (int i = 0; i < 60; i++)
        {
            fx.Arena.Scene.World.Get<SnakePointsData>(snake.snakeHead).points += 1;
            fx.Arena.RunFrames(1);
        }
        int popped = Count(fx, AudioNames.Eat) - eats;
        Assert.InRange(popped, 8, (int)Math.Ceiling(1 / SoundCues.EatInterval) + 1);

        int kills = Count(fx, AudioNames.Kill);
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
        Assert.Equal(1, Count(fx, AudioNames.Death));
    }
}
