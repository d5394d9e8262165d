using Coil.Game.Arena;
using Coil.Game.Deaths;

namespace Coil.Game.Flow;

/// <summary>The duel's steps in the game flow, called from the mode starts and the game's end.</summary>
public partial class GameManager
{
    /// <summary>The searching overlay is over: place the camera, spawn the four snakes, count down.</summary>
    private void InitDuel() => DuelManager.instance.Init();

    /// <summary>Game over in any mode: the duel's timer panel goes and the duel stops counting.</summary>
    private void StopDuelTimer() => DuelManager.instance.StopTimer();

    /// <summary>The player leaves a running duel.</summary>
    private void FinishDuel() => DuelManager.instance.FinishDuel();

    /// <summary>A won duel ends the player's game: the in-game panel and the controls go, and the
    /// survival time stops here although the snake stays on the frozen field.</summary>
    public void EndWonGame()
    {
        ControlsActive(false);
        gameplayMenu.SetActive(false);
        _gameEnded = true;
        MarkLifeEnd();
        DeathRecorder.instance?.OnLifeWon();
    }
}
