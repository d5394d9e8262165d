using Coil.Engine.Diagnostics;
using Coil.Engine.Transforms;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;

namespace Coil.Desktop.Input;

/// <summary>
/// Starting an arcade game and asking after the player's snake, as the
/// desktop needs them until the main menu's Play button does the starting.
/// </summary>
internal static class ArcadeStart
{
    /// <summary>
    /// The game manager's own start when its panels exist; before the menus are
    /// built, the spawner's arcade start. The rating window that a first game
    /// ends with holds back every start and cannot be seen before the menus
    /// are drawn, so it is answered "Not now" first, as a player would.
    /// </summary>
    public static void Start(ArenaScene arena)
    {
        if (arena.Ui?.Rate is { } rate && rate.Panel.activeInHierarchy && rate.DeclineButton.interactable)
        {
            Log.Info("The rating window is declined to start a game");
            rate.DeclineButton.Click();
            if (arena.Ui.GameOver.Panel.activeInHierarchy)
            {
                // The game-over panel behind it stays up until the next press of Play again.
                return;
            }
        }

        // Through the drawn buttons when they are up, as a player would press them.
        if (arena.Ui is { } ui)
        {
            // A first run's consent and tutorial are answered as a player would before starting.
            if (ui.Consent.Panel.activeInHierarchy)
            {
                ui.Consent.AcceptButton.Click();
            }

            if (ui.Tutorial.Panel.activeInHierarchy)
            {
                ui.Tutorial.CloseButton.Click();
            }

            if (ui.GameOver.Panel.activeInHierarchy && ui.GameOver.PlayAgainButton.Click())
            {
                Log.Info("Play again pressed");
                return;
            }

            if (ui.MainMenu.Panel.activeInHierarchy && ui.MainMenu.PlayButton.Click())
            {
                Log.Info("Play pressed");
                return;
            }
        }

        var manager = arena.GameManager;
        if (manager.mainMenu is not null && manager.loadingUI is not null && manager.gameplayMenu is not null)
        {
            manager.PlayWithAI();
        }
        else
        {
            arena.Spawner.StartGameWithAI();
        }
    }

    /// <summary>A start was asked for and has not produced a snake yet.</summary>
    public static bool IsStarting(ArenaScene arena) => arena.GameManager.StartUnderWay;

    /// <summary>The player's live snake, or null while there is none (menu, dead, body being eaten).</summary>
    public static ECSSnake? LivePlayer(ArenaScene arena)
    {
        var spawner = arena.Spawner;
        var snake = spawner.playerSnake;
        if (snake is null || snake.isDestroyed || spawner.playerStayDead)
        {
            return null;
        }

        return arena.Scene.World.Has<Position>(snake.snakeHead) ? snake : null;
    }
}
