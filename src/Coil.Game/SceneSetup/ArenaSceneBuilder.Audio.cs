/*
 * Puts the audio source, the manager and the sound cues on one object, then ties the sliders of
 * the sound settings to the manager's volumes. BuildAudio must run before BuildSoundSettings,
 * which takes the manager back from the arena. Button clicks reach the manager through its static
 * instance and stay silent while there is none.
 */
using Coil.Engine.Audio;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Audio;

namespace Coil.Game.SceneSetup;

/// <summary>The audio manager with its one source and its clips, the player's sound cues, and the
/// two rows of the sound settings.</summary>
public static partial class ArenaSceneBuilder
{
    private static void BuildAudio(ArenaScene arena)
    {
        var holder = arena.Scene.CreateObject("AudioManager");
        var source = arena.Options.AudioSource ?? new SilentAudioSource();
        // Both tracks are loops.
        source.loop = true;
        holder.AddComponent(new AudioSourceComponent(source));
        var audio = holder.AddComponent(new AudioManager());
        audio.audioItems.AddRange(arena.Options.AudioClips ?? AudioLibrary.Shipped);
        holder.AddComponent(new SoundCues());
        arena.Audio = audio;
    }

    private static (OptionsMusic Music, OptionsMusic Sound) BuildSoundSettings(ArenaScene arena, SceneObject soundPanel)
    {
        var audio = arena.Audio;
        OptionsMusic Row(string name, string label, bool wholeNumbers) =>
            soundPanel.AddChild(name).AddComponent(new OptionsMusic
            {
                nameOption = label,
                percent = new UiText(name + ".percent"),
                slider = new UiSlider(name + ".slider", 0f, 1f, wholeNumbers),
            });

        // On a range of 0 to 1, whole numbers leave just 0 and 1, so music is switched on or off
        // while sound can take values between.
        var music = Row("settingMusic", "Music", wholeNumbers: true);
        var sound = Row("settingSounds", "Sound", wholeNumbers: false);
        audio.settingMusic = music;
        audio.settingSounds = sound;
        // The handler drops the event's argument and passes the slider itself, which is what the
        // manager's volume methods take.
        music.slider.ValueChanged += _ => audio.SetVolumeMusic(music.slider);
        sound.slider.ValueChanged += _ => audio.SetVolumeSound(sound.slider);
        return (music, sound);
    }

    /// <summary>Every menu button made here clicks audibly.</summary>
    private static void PlayButtonSound() => AudioManager.instance?.PlayAudio(AudioNames.Button);
}
