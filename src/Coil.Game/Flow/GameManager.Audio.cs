using Coil.Game.Audio;

namespace Coil.Game.Flow;

/// <summary>The music calls of the game flow.</summary>
public partial class GameManager
{
    /// <summary>Plays <paramref name="name"/> as the background music, at normal speed.</summary>
    private static void PlayBackground(string name) => AudioManager.instance.PlayBackground(name, true);

    /// <summary>Stops the music and the effects still sounding.</summary>
    private static void StopAudio() => AudioManager.instance.StopAudio();
}
