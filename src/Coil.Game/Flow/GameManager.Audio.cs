namespace Coil.Game.Flow;

/// <summary>The music calls of the game flow; empty until the audio manager fills them.</summary>
public partial class GameManager
{
    /// <summary>Plays <paramref name="name"/> as the looping background music.</summary>
    private void PlayBackground(string name)
    {
        // Filled by the audio: plays the named clip as the looping background music.
    }

    /// <summary>Stops every sound.</summary>
    private void StopAudio()
    {
        // Filled by the audio: stops the music and every effect.
    }
}
