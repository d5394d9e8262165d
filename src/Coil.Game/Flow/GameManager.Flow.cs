using Coil.Engine.Diagnostics;
using Coil.Game.Arena;
using Coil.Game.Deaths;
using Coil.Game.Food;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Snakes;

namespace Coil.Game.Flow;

/// <summary>What follows the player's death, playing again, and the ways back to the main menu.
/// Game over keeps the mode's state: revive, play again and home decide by it.</summary>
public partial class GameManager
{
    /// <summary>The rating window over a finished first game; the game-over panel waits for it. The
    /// in-game panel and the steering controls go now, as a game over would take them.</summary>
    public void ShowRateMenu()
    {
        ResumeGame();
        ControlsActive(false);
        gameplayMenu.SetActive(false);
        // A duel's timer would stand frozen beside the window.
        StopDuelTimer();
        rateMenu.SetActive(true);
    }

    /// <summary>Game over: the in-game panels go, the game-over panel comes unless the player has
    /// already left, and the survival time is counted and saved.</summary>
    public void LooseWithAI()
    {
        ResumeGame();
        _gameEnded = true;
        if (state == STATE.IN_DUEL)
        {
            Log.Info("Duel lost");
            PlayerStatsManager.instance.SaveDuelLooses(1);
        }
        parentControl.SetActive(false);
        gameplayMenu.SetActive(false);
        StopDuelTimer();
        if (state != STATE.GO_TO_HOME_FROM_GAMEPLAY && state != STATE.IN_MENU)
        {
            DeathRecorder.instance?.OnGameOver();
            gameOverMenu.SetActive(true);
        }
        IncreaseSurvivingTime();
        if (CountsForRecords)
            PlayerStatsManager.instance.SaveSurvivalTime(SurvivalTimeTicks);
        Preferences.Save();
    }

    /// <summary>Play again: the current mode restarts after the 2-s overlay; a duel restarts at once.</summary>
    public void RefreshPlay()
    {
        if (!CanStart(nameof(RefreshPlay)))
            return;
        switch (state)
        {
            case STATE.IN_GAME:
                _startSequence = StartSequence(ShowLoadingMenuWithVideo(StartArcade), nameof(ShowLoadingMenuWithVideo));
                break;
            case STATE.TEAM2X2:
                _startSequence = StartSequence(ShowLoadingMenuWithVideo(() => StartTeam(STATE.TEAM2X2)), nameof(ShowLoadingMenuWithVideo));
                break;
            case STATE.TEAM3X3:
                _startSequence = StartSequence(ShowLoadingMenuWithVideo(() => StartTeam(STATE.TEAM3X3)), nameof(ShowLoadingMenuWithVideo));
                break;
            case STATE.IN_DUEL:
                PlayDuel();
                break;
        }
    }

    /// <summary>The reward of a revive video: a new start of the same mode (a custom match stays custom).</summary>
    public void Revive()
    {
        switch (state)
        {
            case STATE.IN_GAME:
                if (CanStart(nameof(Revive)))
                    StartArcade();
                break;
            case STATE.TEAM2X2:
                PlayWithTeam2x2();
                break;
            case STATE.TEAM3X3:
                PlayWithTeam3x3();
                break;
            case STATE.IN_DUEL:
                PlayDuel();
                break;
        }
    }

    /// <summary>Home from the game-over panel. The arcade arena keeps running behind the menu; the
    /// other modes clear theirs and the population starts again after the overlay.</summary>
    public void GoToMainMenu()
    {
        CancelStart();
        StartSequence(ShowLoadingMenuWithVideo(), nameof(ShowLoadingMenuWithVideo));
        switch (state)
        {
            case STATE.IN_GAME when _matchInPlay.IsCustom:
                // The custom field does not stay behind the menu: the standard arena fills it again.
                SnakeSpawner.Instance.DestroyAllSnakes();
                RestoreStandardArena(wipeFood: true);
                state = STATE.IN_MENU;
                EnableCameraFollow();
                gameOverMenu.SetActive(false);
                gameplayMenu.SetActive(false);
                Population.instance.RefillStandardArena();
                StartSequence(ShowLoadingMenu(mainMenu, BackgroundMusic), nameof(ShowLoadingMenu));
                break;
            case STATE.IN_GAME:
                state = STATE.IN_MENU;
                EnableCameraFollow();
                gameOverMenu.SetActive(false);
                gameplayMenu.SetActive(false);
                StartSequence(ShowLoadingMenu(mainMenu, BackgroundMusic), nameof(ShowLoadingMenu));
                break;
            case STATE.TEAM2X2:
            case STATE.TEAM3X3:
                SnakeSpawner.Instance.DestroyAllSnakes();
                state = STATE.IN_MENU;
                gameOverMenu.SetActive(false);
                gameplayMenu.SetActive(false);
                StartSequence(ShowLoadingMenu(Population.instance.Initialize, mainMenu, BackgroundMusic), nameof(ShowLoadingMenu));
                break;
            case STATE.IN_DUEL:
                SnakeSpawner.Instance.DestroyAllSnakes();
                FoodSpawner.Instance.foodSpawnType = FoodSpawnType.Normal;
                EnableCameraFollow();
                state = STATE.IN_MENU;
                gameOverMenu.SetActive(false);
                gameplayMenu.SetActive(false);
                StartSequence(ShowLoadingMenu(Population.instance.Initialize, mainMenu, BackgroundMusic), nameof(ShowLoadingMenu));
                break;
        }
    }

    /// <summary>Leaves a running game at once. The menu arena stays empty until the next mode start;
    /// the player's snake dies as any other, and its game over shows no panel.</summary>
    public void GoHomeFromGame()
    {
        ResumeGame();
        StartSequence(ShowLoadingMenuWithVideo1(), nameof(ShowLoadingMenuWithVideo1));
        if (IsDuelMode)
            FinishDuel();
        state = STATE.GO_TO_HOME_FROM_GAMEPLAY;
        SnakeSpawner.Instance.DestroyAllSnakes();
        if (_matchInPlay.IsCustom)
            RestoreStandardArena(wipeFood: true);
        parentControl.SetActive(false);
        gameOverMenu.SetActive(false);
    }

    /// <summary>Home wins over a play again still under way: left running, it would put the player
    /// into a game behind the menu.</summary>
    private void CancelStart()
    {
        if (!StartUnderWay)
            return;
        StopSequence(_startSequence!);
        _startSequence = null;
        // The arcade start may already have asked the spawner for the player's snake.
        SnakeSpawner.Instance.StopSequence(nameof(SnakeSpawner.StartGameWithAI));
        searchUI.SetActive(false);
        ControlsActive(false);
        Log.Info("Home: the start under way was stopped");
    }

    private void EnableCameraFollow()
    {
        if (CameraFollow is { } follow)
            follow.enabled = true;
    }
}
