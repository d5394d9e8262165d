namespace Coil.Engine.Audio;

/// <summary>A sound in memory: 16-bit PCM frames at a sample rate, interleaved when there are two channels.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] data, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A sample rate must be positive");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are played");
        this.name = name;
        Data = data;
        this.frequency = frequency;
        this.channels = channels;
    }

    public string name { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>The PCM samples, channels interleaved.</summary>
    public short[] Data { get; }

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int samples => Data.Length / channels;

    /// <summary>Seconds the clip plays at pitch 1.</summary>
    public float length => samples / (float)frequency;
}
