using Coil.Engine.Audio;

namespace Coil.Game.Audio;

/// <summary>One named clip of the audio manager's list. The clip may be missing (a file that did
/// not load); such an item plays nothing.</summary>
public sealed class AudioItem(string name, AudioClip? clip)
{
    public string name { get; } = name;
    public AudioClip? clip { get; } = clip;
}
