using Coil.Engine.Audio;
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Services;

namespace Coil.Game.Audio;

/// <summary>Plays the music and the effects by name through the one audio source beside it, and
/// applies the sound settings: the music switch ("mute", 1 for on) and the sound volume
/// ("PREFS_SOUND_TOGGLE"), which the effects and the music share.</summary>
public sealed class AudioManager : SceneComponent
{
    public const string MusicKey = "mute";
    public const string SoundKey = "PREFS_SOUND_TOGGLE";

    public static AudioManager instance = null!;

    /// <summary>The pitch <see cref="Accelerate"/> sets: one semitone up, so the music stays in tune with itself.</summary>
    public float audioSpeed = 1.0595f;

    /// <summary>The named clips; a name is looked up exactly (ordinal), the first match wins.</summary>
    public List<AudioItem> audioItems = new();

    public IAudioSource audioSource = null!;

    /// <summary>Volume of the effects and of the music, 0 to 1.</summary>
    public float soundVolume;

    /// <summary>The music switch as read at start (0 or 1); moving the music slider does not change it.</summary>
    public float musicVolume;

    public OptionsMusic settingMusic = null!;
    public OptionsMusic settingSounds = null!;

    // The switch as it stands now, so a new track or a louder sound slider does not bring back
    // music the player switched off.
    private bool _musicOn = true;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Reads the settings at creation, so that a track asked for before the first frame
    /// already plays at the stored volume; the rows show them before the first frame.</summary>
    public override void Awake()
    {
        instance = this;
        audioSource = sceneObject.GetComponent<AudioSourceComponent>()?.source ?? new SilentAudioSource();
        musicVolume = ReadMusicSwitch();
        _musicOn = musicVolume != 0f;
        soundVolume = ReadSoundVolume();
        if (musicVolume == 0f)
            soundVolume = 0f;
    }

    public override void Start()
    {
        instance = this;
        settingMusic.SetSetting(musicVolume);
        settingSounds.SetSetting(soundVolume);
    }

    /// <summary>The named clip once, as a one-shot at the sound volume.</summary>
    public void PlayAudio(string name)
    {
        if (Clip(name) is { } clip)
            audioSource.PlayOneShot(clip, soundVolume);
    }

    /// <summary>The named clip again and again, each time it ends, until <see cref="StopCourtine"/>
    /// with the same name. A name already repeating goes on as it is, so no repetition doubles up
    /// and every one stops by its name.</summary>
    public void PlayAudioCourutine(string name)
    {
        string sequence = RepeatSequence(name);
        if (!IsSequenceRunning(sequence))
            StartSequence(Repeat(name), sequence);
    }

    public void StopCourtine(string name) => StopSequence(RepeatSequence(name));

    /// <summary>Whether the named clip is being repeated.</summary>
    public bool IsRepeating(string name) => IsSequenceRunning(RepeatSequence(name));

    /// <summary>Plays the named clip as the source's main clip, from its start. An unknown name
    /// leaves the current track playing.</summary>
    public void PlayBackground(string name, bool normalSpeed)
    {
        if (Clip(name) is not { } clip)
            return;
        audioSource.volume = MusicLoudness(soundVolume);
        audioSource.clip = clip;
        audioSource.Play();
        if (normalSpeed)
            NormalSpeed();
    }

    public void NormalSpeed() => audioSource.pitch = 1f;

    public void Accelerate() => audioSource.pitch = audioSpeed;

    /// <summary>Stops the music and the one-shots still sounding, back at pitch 1.</summary>
    public void StopAudio()
    {
        audioSource.Stop();
        NormalSpeed();
    }

    /// <summary>Silences the source for the rest of the session; nothing unmutes it.</summary>
    public void mute() => audioSource.mute = true;

    /// <summary>The music switch: any value but 0 is on. It does not touch <see cref="musicVolume"/>.</summary>
    public void SetVolumeMusic(UiSlider slider)
    {
        float v = slider.value;
        _musicOn = v != 0f;
        audioSource.volume = MusicLoudness(soundVolume);
        settingMusic.SetSetting(v);
        Preferences.SetInt(MusicKey, v != 0f ? 1 : 0);
    }

    /// <summary>The sound volume of the effects and the music.</summary>
    public void SetVolumeSound(UiSlider slider)
    {
        float v = slider.value;
        audioSource.volume = MusicLoudness(v);
        settingSounds.SetSetting(v);
        soundVolume = v;
        Preferences.SetFloat(SoundKey, v);
    }

    private float MusicLoudness(float volume) => _musicOn ? volume : 0f;

    private IEnumerator<Wait> Repeat(string name)
    {
        while (true)
        {
            var clip = Clip(name);
            if (clip is null)
                yield break;
            // A clip without length would be waited on for no time, for ever, in one frame.
            if (!(clip.length > 0f))
            {
                ReportOnce(name, $"Sound '{name}' has no length; it is not repeated");
                yield break;
            }
            audioSource.PlayOneShot(clip, soundVolume);
            yield return Wait.ForSeconds(clip.length);
        }
    }

    private AudioClip? Clip(string name)
    {
        foreach (var item in audioItems)
        {
            if (string.Equals(item.name, name, StringComparison.Ordinal))
            {
                if (item.clip is null)
                    ReportOnce(name, $"Sound '{name}' has no clip; nothing is played");
                return item.clip;
            }
        }
        ReportOnce(name, $"Sound '{name}' is not in the list; nothing is played");
        return null;
    }

    private void ReportOnce(string name, string line)
    {
        if (_reported.Add(name))
            Log.Warn(line);
    }

    private static string RepeatSequence(string name) => "repeat " + name;

    private static float ReadMusicSwitch()
    {
        int stored = Preferences.GetInt(MusicKey, 1);
        if (stored is 0 or 1)
            return stored;
        Log.Warn($"Setting '{MusicKey}' holds {stored}; the music is taken as on");
        return 1f;
    }

    private static float ReadSoundVolume()
    {
        float stored = Preferences.GetFloat(SoundKey, 1f);
        if (stored is >= 0f and <= 1f)
            return stored;
        float fixedVolume = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
        Log.Warn($"Setting '{SoundKey}' holds {stored}; the sound volume is taken as {fixedVolume}");
        return fixedVolume;
    }
}
