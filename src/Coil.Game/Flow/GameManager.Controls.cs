using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Flow;

/// <summary>The steering layout, the boost, and the pause of a running game.</summary>
public partial class GameManager
{
    /// <summary>Raised when the game is paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Shows the layout the two control settings choose: MODE 1 = joystick, 0 = arrow;
    /// HAND 1 = right, 0 = left; any other pair gets the right-hand joystick.</summary>
    public void SetControls()
    {
        int mode = Preferences.GetInt("PREFS_JOYSTICK_CONTROL_MODE", 0);
        int hand = Preferences.GetInt("PREFS_JOYSTICK_CONTROL_HAND", 0);
        controlMode = (mode, hand) switch
        {
            (0, 0) => CONTROL_MODE.ARROW_LEFT,
            (1, 0) => CONTROL_MODE.LEFT,
            (0, 1) => CONTROL_MODE.ARROW_RIGHT,
            _ => CONTROL_MODE.RIGHT,
        };
        controlLeft.SetActive(false);
        controlRight.SetActive(false);
        arrow.SetActive(false);
        switch (controlMode)
        {
            case CONTROL_MODE.ARROW_LEFT:
                arrow.SetActive(true);
                arrowBoostLeft.SetActive(true);
                arrowBoostRight.SetActive(false);
                break;
            case CONTROL_MODE.LEFT:
                controlLeft.SetActive(true);
                break;
            case CONTROL_MODE.ARROW_RIGHT:
                arrow.SetActive(true);
                arrowBoostRight.SetActive(true);
                arrowBoostLeft.SetActive(false);
                break;
            default:
                controlRight.SetActive(true);
                break;
        }
    }

    /// <summary>Shows or hides every steering control; the layout inside stays.</summary>
    public void ControlsActive(bool active) => parentControl.SetActive(active);

    /// <summary>The boost control: pressed (true) starts the sprint of the player's snake, released
    /// (false) lets it wind down. Nothing happens without a player's snake, and a press is ignored
    /// for a snake already gone or while the game is paused.</summary>
    public void SnakeSpeedManager(bool anyValue)
    {
        var snake = SnakeSpawner.Instance.playerSnake;
        if (snake is null)
            return;
        if (!anyValue)
        {
            snake.sprinting = false;
            return;
        }
        if (snake.isDestroyed || scene.Paused)
            return;
        SnakeSpawner.Instance.StartSprint(snake);
    }

    /// <summary>A game of any mode is being played, the player's snake is alive and its game has not ended.</summary>
    public bool IsGameRunning
    {
        get
        {
            if (state is not (STATE.IN_GAME or STATE.TEAM2X2 or STATE.TEAM3X3 or STATE.IN_DUEL))
                return false;
            // A duel's snake stays on the field after its time-out or its win.
            if (_gameEnded)
                return false;
            var spawner = SnakeSpawner.Instance;
            var snake = spawner.playerSnake;
            if (snake is null || snake.isDestroyed || spawner.playerStayDead)
                return false;
            if ((uint)snake.snakeId >= (uint)spawner.snakes.Length || spawner.snakes[snake.snakeId] != snake)
                return false;
            return World.Has<SnakeHeadData>(snake.snakeHead) && !World.Get<SnakeHeadData>(snake.snakeHead).shouldDestroy;
        }
    }

    public bool IsPaused => scene.Paused;

    /// <summary>Freezes a running game: no frame advances, so nothing moves, no timer runs and no
    /// survival time passes. Returns whether the game is now paused.</summary>
    public bool PauseGame()
    {
        if (scene.Paused)
            return true;
        if (!IsGameRunning)
        {
            LogIgnored(nameof(PauseGame), "no game is running");
            return false;
        }
        scene.Paused = true;
        pauseMenu.SetActive(true);
        PauseChanged?.Invoke(true);
        return true;
    }

    public void ResumeGame()
    {
        if (!scene.Paused)
            return;
        pauseMenu.SetActive(false);
        scene.Paused = false;
        PauseChanged?.Invoke(false);
    }

    /// <summary>Home from the pause panel: the game goes on only long enough to be left.</summary>
    public void HomeFromPause()
    {
        ResumeGame();
        GoHomeFromGame();
    }

    /// <summary>Pauses a running game or resumes a paused one (a key of the desktop).</summary>
    public void TogglePause()
    {
        if (scene.Paused)
            ResumeGame();
        else
            PauseGame();
    }
}
