/*
 * Drives the `AudioManager` through the settings sliders, game flow and direct calls, and reads
 * the outcome from the fixture's scripted source, which records one-shots, main clips and stops.
 * Two stored settings matter: an on/off number for music and a volume for sound, which also sets
 * how loud the music is. A first frame is run before anything is checked. `Restart` builds a
 * second scene over the same store, which shows what a change means for the next session.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Game.Audio;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void A_fresh_install_plays_the_menu_music_at_full_volume_and_both_rows_read_100_percent()
    {
        // An empty store stands for a first start; the fixture's default store belongs to a
        // returning player.
        var fx = new AudioFixture(PreferencesStore.InMemory());
        fx.Arena.RunFrames(1);

        Assert.Equal(1f, fx.Audio.musicVolume);
        Assert.Equal(1f, fx.Audio.soundVolume);
        Assert.Equal("Music: 100%", fx.MusicRow.percent.text);
        Assert.Equal("Sound: 100%", fx.SoundRow.percent.text);
        Assert.Equal(1f, fx.MusicRow.slider.value);
        Assert.Equal(1f, fx.SoundRow.slider.value);
        Assert.Equal(AudioNames.Background, fx.Source.clip?.name);
        Assert.Equal(1f, fx.Source.MusicLoudness);
        Assert.True(fx.Source.loop);
        Assert.Equal(1f, fx.OneShotOf(AudioNames.Button, () => fx.Arena.Ui.MainMenu.SettingsButton.Click()).Volume);
    }

    [Fact]
    public void The_music_switch_off_silences_the_music_at_once_and_the_effects_after_a_restart()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);

        // The slider silences the source and stores 0, but the `musicVolume` field stays 1 for
        // this session, so the field does not tell whether music can be heard.
        fx.MusicRow.slider.Move(0f);
        Assert.Equal(0f, fx.Source.MusicLoudness);
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, fx.Store.GetInt(AudioManager.MusicKey, -1));
        Assert.Equal("Music: 0%", fx.MusicRow.percent.text);
        Assert.Equal(1f, fx.Audio.musicVolume);
        // Until the restart the effects keep their volume.
        Assert.Equal(1f, fx.OneShotOf(AudioNames.Eat, () => fx.Audio.PlayAudio(AudioNames.Eat)).Volume);

        // On the next start the stored 0 sets both volumes to zero, so the effects go quiet and
        // the sound row reads 0% although its slider was never moved.
        var next = fx.Restart();
        next.Arena.RunFrames(1);
        Assert.Equal(0f, next.Audio.musicVolume);
        Assert.Equal(0f, next.Audio.soundVolume);
        Assert.Equal("Music: 0%", next.MusicRow.percent.text);
        Assert.Equal("Sound: 0%", next.SoundRow.percent.text);
        Assert.Equal(0f, next.Source.MusicLoudness);
        Assert.Equal(0f, next.OneShotOf(AudioNames.Eat, () => next.Audio.PlayAudio(AudioNames.Eat)).Volume);
    }

    [Fact]
    public void With_the_music_switched_off_neither_a_new_track_nor_the_sound_slider_brings_the_music_back()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        fx.MusicRow.slider.Move(0f);

        // Starting a game changes the track. The clip does change, so the zero loudness comes from
        // the switch and not from a track that failed to start.
        FlowFixture.StartArcade(fx.Arena);
        Assert.Equal(AudioNames.Gameplay, fx.Source.clip?.name);
        Assert.Equal(0f, fx.Source.MusicLoudness);

        // While music is off, the sound slider reaches only the effects.
        fx.SoundRow.slider.Move(0.6f);
        Assert.Equal(0f, fx.Source.MusicLoudness);
        Assert.Equal(0.6f, fx.OneShotOf(AudioNames.Eat, () => fx.Audio.PlayAudio(AudioNames.Eat)).Volume);

        // Music comes back at the 0.6 chosen meanwhile, not at full volume.
        fx.MusicRow.slider.Move(1f);
        Assert.Equal(0.6f, fx.Source.MusicLoudness);
        Assert.Equal(1, fx.Store.GetInt(AudioManager.MusicKey, -1));
    }

    [Fact]
    public void The_sound_slider_at_035_sets_effects_and_music_to_035_and_is_kept_for_the_next_session()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);

        fx.SoundRow.slider.Move(0.35f);
        Assert.Equal("Sound: 35%", fx.SoundRow.percent.text);
        Assert.Equal(0.35f, fx.Source.MusicLoudness);
        Assert.Equal(0.35f, fx.OneShotOf(AudioNames.Button, () => fx.Arena.Ui.MainMenu.SettingsButton.Click()).Volume);
        Assert.Equal(0.35f, fx.Store.GetFloat(AudioManager.SoundKey, -1f));
        FlowFixture.StartArcade(fx.Arena);
        // The game track starts after the slider was moved, so a new track has to take the current
        // volume rather than 1.
        Assert.Equal(0.35f, fx.Source.MainClips[^1].Volume);

        var next = fx.Restart();
        next.Arena.RunFrames(1);
        Assert.Equal(0.35f, next.Audio.soundVolume);
        Assert.Equal("Sound: 35%", next.SoundRow.percent.text);
        Assert.Equal(0.35f, next.Source.MusicLoudness);
    }

    [Fact]
    public void The_music_slider_stops_only_at_off_and_on()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        // Positions between the ends snap: 0.3 goes to 0 and 0.7 to 1, and the loudness and the
        // label follow the snapped value.
        fx.MusicRow.slider.Move(0.3f);
        Assert.Equal(0f, fx.MusicRow.slider.value);
        Assert.Equal(0f, fx.Source.MusicLoudness);
        fx.MusicRow.slider.Move(0.7f);
        Assert.Equal(1f, fx.MusicRow.slider.value);
        Assert.Equal("Music: 100%", fx.MusicRow.percent.text);
    }

    /// <summary>
    /// Each case spoils one setting and leaves the other valid. A music number other than 0 or 1
    /// counts as on; a sound volume is clamped, so 7 becomes 1 and -0.5 becomes 0, while NaN falls
    /// back to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1f, 1f, 1f)]
    [InlineData(-2, 0.5f, 1f, 0.5f)]
    [InlineData(1, 7f, 1f, 1f)]
    [InlineData(1, -0.5f, 1f, 0f)]
    [InlineData(1, float.NaN, 1f, 1f)]
    public void Hand_edited_sound_settings_fall_back_to_sound_values_with_a_log_line(int music, float sound, float musicVolume, float soundVolume)
    {
        var store = FlowFixture.ReturningPlayer();
        store.SetInt(AudioManager.MusicKey, music);
        store.SetFloat(AudioManager.SoundKey, sound);
        // Capturing starts before the scene is built, so that warnings given while the settings
        // are read are not missed.
        using var log = Log.Capture();
        var fx = new AudioFixture(store);
        fx.Arena.RunFrames(1);

        Assert.Equal(musicVolume, fx.Audio.musicVolume);
        Assert.Equal(soundVolume, fx.Audio.soundVolume);
        // Music counts as on in all five cases, so its loudness equals the sound volume alone.
        Assert.Equal(soundVolume, fx.Source.MusicLoudness);
        Assert.NotEmpty(log.Find(LogLevel.Warn, "holds"));
    }

    [Fact]
    public void Names_are_matched_exactly_so_names_equal_but_for_case_are_different_clips()
    {
        var upper = AudioFixture.Tone("upper", 0.1f);
        var lower = AudioFixture.Tone("lower", 0.1f);
        var shadowed = AudioFixture.Tone("shadowed", 0.1f);
        // Two items share the name "Ping"; the first in the list wins and the later one is never
        // heard.
        var fx = new AudioFixture(clips: [new AudioItem("Ping", upper), new AudioItem("ping", lower), new AudioItem("Ping", shadowed)]);
        fx.Arena.RunFrames(1);

        fx.Audio.PlayAudio("ping");
        fx.Audio.PlayAudio("Ping");
        fx.Audio.PlayAudio("PING");
        // The results come in call order, and "PING" adds nothing because no item has exactly that
        // name.
        Assert.Equal(["lower", "upper"], fx.Source.OneShots.Select(p => p.Clip));
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_leaves_the_music_playing()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        // The number of tracks started so far; a failed background request must not add to it.
        int tracks = fx.Source.MainClips.Count;

        fx.Audio.PlayAudio("NoSuchSound");
        fx.Audio.PlayBackground("NoSuchTrack", true);
        fx.Audio.PlayAudioCourutine("NoSuchSound");
        // Frames are run so that a repeat started by mistake would have time to play.
        fx.Arena.RunFrames(30);

        Assert.Empty(fx.Source.OneShots);
        Assert.Equal(tracks, fx.Source.MainClips.Count);
        Assert.True(fx.Source.isPlaying);
        Assert.Equal(AudioNames.Background, fx.Source.clip?.name);
    }

    [Fact]
    public void A_repeated_effect_plays_once_per_clip_length_until_it_is_stopped_by_name()
    {
        var fx = new AudioFixture(clips: [new AudioItem("Tick", AudioFixture.Tone("Tick", 0.25f)), new AudioItem("Other", AudioFixture.Tone("Other", 0.25f))]);
        fx.Arena.RunFrames(1);

        fx.Audio.PlayAudioCourutine("Tick");
        fx.Audio.PlayAudioCourutine("Other");
        // A second start of the same name does not double it.
        fx.Audio.PlayAudioCourutine("Tick");
        fx.Arena.RunSeconds(1.0);
        int ticks = fx.Source.OneShots.Count(p => p.Clip == "Tick");
        // A 0.25 second clip fits four times into one second, and a fifth start may fall on the
        // edge. A doubled repeat would give about eight.
        Assert.InRange(ticks, 4, 5);

        fx.Audio.StopCourtine("Tick");
        // Counted at the stop, so the later comparison shows that the other effect keeps repeating
        // when only "Tick" is ended.
        int others = fx.Source.OneShots.Count(p => p.Clip == "Other");
        fx.Arena.RunSeconds(1.0);
        Assert.Equal(ticks, fx.Source.OneShots.Count(p => p.Clip == "Tick"));
        Assert.False(fx.Audio.IsRepeating("Tick"));
        Assert.True(fx.Source.OneShots.Count(p => p.Clip == "Other") > others);
    }

    [Fact]
    public void A_repeated_effect_whose_clip_is_missing_or_empty_plays_nothing_and_logs_once()
    {
        using var log = Log.Capture();
        // The repeat waits one clip length between plays. A clip of zero length gives no time to
        // wait, and a null clip has no length at all, so neither may start a repeat.
        var fx = new AudioFixture(clips: [new AudioItem("Empty", AudioFixture.Tone("Empty", 0f)), new AudioItem("Lost", null)]);
        fx.Arena.RunFrames(1);

        // Asking three times shows that the later refusals stay silent: the log holds one warning
        // per name.
        for (int i = 0; i < 3; i++)
        {
            fx.Audio.PlayAudioCourutine("Empty");
            fx.Audio.PlayAudioCourutine("Lost");
            fx.Arena.RunFrames(10);
        }

        Assert.Empty(fx.Source.OneShots);
        Assert.False(fx.Audio.IsRepeating("Empty"));
        Assert.False(fx.Audio.IsRepeating("Lost"));
        Assert.Single(log.Find(LogLevel.Warn, "'Empty'"));
        Assert.Single(log.Find(LogLevel.Warn, "'Lost'"));
    }

    [Fact]
    public void The_game_music_starts_with_the_players_snake_and_leaving_the_game_stops_it_before_the_menu_music()
    {
        var fx = new AudioFixture();
        fx.Arena.RunFrames(1);
        Assert.Equal(AudioNames.Background, fx.Source.MainClips[^1].Clip);

        FlowFixture.StartArcade(fx.Arena);
        Assert.Equal(AudioNames.Gameplay, fx.Source.MainClips[^1].Clip);
        Assert.Equal(1f, fx.Source.MainClips[^1].Pitch);

        // Leaving the game stops the source once and within the call itself.
        int stops = fx.Source.Stops;
        fx.Arena.GameManager.GoHomeFromGame();
        Assert.Equal(stops + 1, fx.Source.Stops);
        Assert.False(fx.Source.isPlaying);
        // The menu music does not start in the same call, so frames are run until the source plays
        // again.
        FlowFixture.RunUntil(fx.Arena, () => fx.Source.isPlaying, 240, "the menu music");
        Assert.Equal(AudioNames.Background, fx.Source.MainClips[^1].Clip);
    }
}
