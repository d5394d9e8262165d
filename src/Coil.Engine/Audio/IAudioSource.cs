namespace Coil.Engine.Audio;

/// <summary>One sound output: a main clip (the music), played from its start and repeated when
/// <see cref="loop"/> is set, and one-shots mixed over it. Implementations never throw: a source
/// without a device simply stays silent.</summary>
public interface IAudioSource
{
    /// <summary>Loudness of the main clip, 0 to 1. One-shots carry their own.</summary>
    float volume { get; set; }

    /// <summary>Playback speed as a factor (1 is normal, 2 an octave up), for the main clip and
    /// for one-shots started afterwards.</summary>
    float pitch { get; set; }

    /// <summary>Silences the main clip and every one-shot while set.</summary>
    bool mute { get; set; }

    /// <summary>Whether the main clip starts again when it ends.</summary>
    bool loop { get; set; }

    /// <summary>The main clip; set it, then <see cref="Play"/>.</summary>
    AudioClip? clip { get; set; }

    /// <summary>Whether the main clip is playing.</summary>
    bool isPlaying { get; }

    /// <summary>Plays the main clip from its start.</summary>
    void Play();

    /// <summary>Stops the main clip and the one-shots still sounding.</summary>
    void Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever sounds, at <paramref name="volumeScale"/> (0 to 1).</summary>
    void PlayOneShot(AudioClip clip, float volumeScale);
}
