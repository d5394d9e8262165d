using Coil.Engine.Diagnostics;
using Coil.Engine.Transforms;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;

namespace Coil.Desktop.Input;

/// <summary>
/// Starting a game (arcade unless another mode is asked for) and asking after
/// the player's snake, for --play and --autoplay.
/// </summary>
internal static class ArcadeStart
{
    /// <summary>
    /// The game manager's own start when its panels exist; before the menus are
    /// built, the spawner's arcade start. The rating window that a first game
    /// ends with holds back every start and cannot be seen before the menus
    /// are drawn, so it is answered "Not now" first, as a player would.
    /// </summary>
    public static void Start(ArenaScene arena, StartMode mode = StartMode.Arcade)
    {
        if (arena.Ui?.SponsorBreak.Break.IsRunning == true)
        {
            // The player asked for the break: nothing starts a game under it.
            return;
        }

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

            if (ui.Duel?.WinPanel.activeInHierarchy == true && ui.Duel.PlayAgainButton.Click())
            {
                Log.Info("Play again pressed on the win screen");
                return;
            }

            // The command line's custom match is started as the custom panel's Start would, with its own settings.
            if (mode == StartMode.Arcade && arena.Options.CustomMatch is { } custom && ui.MainMenu.Panel.activeInHierarchy)
            {
                ui.CustomMatch.Panel.SetActive(false);
                Log.Info($"Custom match started from the command line: {custom.Describe()}");
                arena.GameManager.PlayCustom(custom);
                return;
            }

            var button = mode switch
            {
                StartMode.Duel => ui.MainMenu.DuelButton,
                StartMode.Teams2 => ui.MainMenu.TwoTeamsButton,
                StartMode.Teams3 => ui.MainMenu.ThreeTeamsButton,
                _ => ui.MainMenu.PlayButton,
            };
            if (ui.MainMenu.Panel.activeInHierarchy && button.Click())
            {
                Log.Info($"{button.label} pressed");
                return;
            }
        }

        var manager = arena.GameManager;
        if (manager.mainMenu is not null && manager.loadingUI is not null && manager.gameplayMenu is not null)
        {
            switch (mode)
            {
                case StartMode.Duel:
                    manager.PlayDuel();
                    break;
                case StartMode.Teams2:
                    manager.PlayWithTeam2x2();
                    break;
                case StartMode.Teams3:
                    manager.PlayWithTeam3x3();
                    break;
                default:
                    if (arena.Options.CustomMatch is { } custom)
                    {
                        manager.PlayCustom(custom);
                    }
                    else
                    {
                        manager.PlayWithAI();
                    }

                    break;
            }
        }
        else
        {
            arena.Spawner.StartGameWithAI();
        }
    }

    /// <summary>A start was asked for and has not produced a snake yet.</summary>
    public static bool IsStarting(ArenaScene arena) => arena.GameManager.StartUnderWay;

    /// <summary>The player's live snake, or null while there is none (menu, dead, body being eaten, or
    /// a duel's snake left frozen after its time-out or win).</summary>
    public static ECSSnake? LivePlayer(ArenaScene arena)
    {
        var spawner = arena.Spawner;
        var snake = spawner.playerSnake;
        if (snake is null || snake.isDestroyed || spawner.playerStayDead || arena.GameManager.PlayerGameEnded)
        {
            return null;
        }

        return arena.Scene.World.Has<Position>(snake.snakeHead) ? snake : null;
    }
}
