namespace Coil.Engine.Audio;

/// <summary>A source for tests: keeps its settings and writes down what it was asked to play.</summary>
public sealed class ScriptedAudioSource : IAudioSource
{
    /// <summary>One clip started: the main clip or a one-shot, with the loudness and speed it got.</summary>
    public readonly record struct Played(string Clip, float Volume, float Pitch, bool Muted);

    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool mute { get; set; }
    public bool loop { get; set; }
    public AudioClip? clip { get; set; }
    public bool isPlaying { get; private set; }

    /// <summary>Each start of the main clip, in order.</summary>
    public List<Played> MainClips { get; } = new();

    /// <summary>Each one-shot, in order.</summary>
    public List<Played> OneShots { get; } = new();

    public int Stops { get; private set; }

    /// <summary>What the player hears of the music now: its volume while it plays, 0 when muted or stopped.</summary>
    public float MusicLoudness => isPlaying && !mute ? volume : 0f;

    public void Play()
    {
        if (clip is null)
            return;
        isPlaying = true;
        MainClips.Add(new Played(clip.name, volume, pitch, mute));
    }

    public void Stop()
    {
        isPlaying = false;
        Stops++;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale) =>
        OneShots.Add(new Played(clip.name, volumeScale, pitch, mute));
}
