namespace Coil.Engine.Audio;

/// <summary>A source with nowhere to play: it keeps its settings and plays nothing. The game uses
/// it headless and where no sound device opened.</summary>
public sealed class SilentAudioSource : IAudioSource
{
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool mute { get; set; }
    public bool loop { get; set; }
    public AudioClip? clip { get; set; }
    public bool isPlaying { get; private set; }

    public void Play() => isPlaying = clip is not null;

    public void Stop() => isPlaying = false;

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
    }
}
