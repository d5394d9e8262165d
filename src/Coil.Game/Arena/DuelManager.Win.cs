using Coil.Engine.Diagnostics;
using Coil.Engine.Ui;
using Coil.Game.Audio;
using Coil.Game.Flow;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Snakes;

namespace Coil.Game.Arena;

/// <summary>The won duel: the reward, the statistics and the win screen's two ways on.</summary>
public sealed partial class DuelManager
{
    /// <summary>Eggs a won duel pays.</summary>
    public const int EggsPerWin = 1;

    /// <summary>The win screen's line about the egg won.</summary>
    public UiText winEggsText = null!;
    /// <summary>The win screen's line with the eggs balance after the reward.</summary>
    public UiText winBalanceText = null!;

    /// <summary>The player is the last snake standing.</summary>
    public void WinDuel()
    {
        var game = GameManager.instance;
        Log.Info($"Duel won with {WholeSeconds(timingToDuel)} s left");
        gameFinishDuelUI.SetActive(true);
        AudioManager.instance?.PlayAudio(AudioNames.DuelWin);
        game.ControlsActive(false);
        game.onWin = true;
        Preferences.SetInt("level_number", Preferences.GetInt("level_number", 0) + 1);
        EggsManager.instance.IncreaseEggs(EggsPerWin);
        PlayerStatsManager.instance.SaveDuelVictories(1);
        // Nothing else would end this game: the field freezes under the win screen, and the life
        // ends here for the survival time.
        SnakeSpawner.Instance.PauseAllSnakes();
        StopTimer();
        game.EndWonGame();
        ShowReward();
        Preferences.Save();
    }

    private void ShowReward()
    {
        winEggsText.text = EggsPerWin == 1 ? "+1 egg" : "+" + EggsPerWin + " eggs";
        int balance = GamePrefs.EGGS;
        winBalanceText.text = "You have " + balance + (balance == 1 ? " egg" : " eggs");
    }

    /// <summary>The win screen's Play Again: a new duel at once.</summary>
    public void PlayAgain()
    {
        var game = GameManager.instance;
        gameFinishDuelUI.SetActive(false);
        game.RefreshPlay();
        // A refused start leaves the player where they were, not on an empty field.
        if (!game.StartUnderWay)
            gameFinishDuelUI.SetActive(true);
    }

    /// <summary>The win screen's Home: back to the menu as from a game over.</summary>
    public void GoHome()
    {
        gameFinishDuelUI.SetActive(false);
        GameManager.instance.GoToMainMenu();
    }
}
