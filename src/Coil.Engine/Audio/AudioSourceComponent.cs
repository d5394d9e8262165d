using Coil.Engine.Scene;

namespace Coil.Engine.Audio;

/// <summary>Puts a sound output on a scene object, for the components beside it to play through.</summary>
public sealed class AudioSourceComponent(IAudioSource source) : SceneComponent
{
    public IAudioSource source { get; } = source;
}
