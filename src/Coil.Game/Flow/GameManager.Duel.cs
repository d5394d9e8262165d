namespace Coil.Game.Flow;

/// <summary>The duel's steps in the game flow. Called from the mode starts and the game's end;
/// empty until the duel fills them.</summary>
public partial class GameManager
{
    /// <summary>The searching overlay is over: place the camera, spawn the four snakes, count down.</summary>
    private void InitDuel()
    {
        // Filled by the duel: places the camera, spawns the four snakes and starts the round's countdown.
    }

    /// <summary>Game over in any mode: the duel's timer panel goes and the duel stops counting.</summary>
    private void StopDuelTimer()
    {
        // Filled by the duel: hides the timer panel and stops the round's clock.
    }

    /// <summary>The player leaves a running duel.</summary>
    private void FinishDuel()
    {
        // Filled by the duel: ends the running round when the player goes home.
    }
}
