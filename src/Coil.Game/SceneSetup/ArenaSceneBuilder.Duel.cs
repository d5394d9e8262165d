/*
 * Creates the duel's manager and its three panels, and publishes both on the arena. BuildFlow has
 * to run first: the canvas and the two panels used as anchors are looked up by name, and arena.Ui
 * must exist to receive the model. The manager and the model hold the same text objects, so what
 * the manager writes there is what the screens show.
 */
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

/// <summary>The duel's manager and its screens: the countdown and the timer over the in-game panel,
/// the win screen beside the game-over panel.</summary>
public static partial class ArenaSceneBuilder
{
    private static void BuildDuel(ArenaScene arena)
    {
        var scene = arena.Scene;
        var canvas = arena.Objects["Canvas"];
        var gameplayMenu = arena.Objects["gameplayMenu"];
        var gameOverMenu = arena.Objects["gameOverMenu"];

        var timerDuel = Panel(arena, canvas, "timerDuel", false);
        var counteroverlay = Panel(arena, canvas, "counteroverlay", false);
        var gameFinishDuelUI = Panel(arena, canvas, "gameFinishDuelUI", false);
        // Over the in-game panel, under the game over, pause and overlays.
        PlaceAfter(timerDuel, gameplayMenu);
        // Placed after timerDuel has moved: with gameplayMenu at index 1, the timer goes to 2 and
        // the countdown to 3, which draws the countdown on top.
        PlaceAfter(counteroverlay, timerDuel);
        PlaceAfter(gameFinishDuelUI, gameOverMenu);

        var duel = scene.CreateObject("DuelManager").AddComponent(new DuelManager
        {
            camera = arena.CameraManager.sceneObject,
            counterDown = new UiText("counteroverlay.digit", "3"),
            counteroverlay = counteroverlay,
            gameFinishDuelUI = gameFinishDuelUI,
            timerDuel = timerDuel,
            timerDuelText = new UiText("timerDuel.seconds", "30"),
            winEggsText = new UiText("gameFinishDuelUI.eggs", "+1 egg"),
            winBalanceText = new UiText("gameFinishDuelUI.balance", ""),
        });

        arena.Duel = duel;
        arena.Ui.Duel = new DuelModel
        {
            Manager = duel,
            CountdownPanel = counteroverlay,
            CountdownText = duel.counterDown,
            TimerPanel = timerDuel,
            TimerText = duel.timerDuelText,
            WinPanel = gameFinishDuelUI,
            WinTitle = new UiText("gameFinishDuelUI.title", "You Win!"),
            EggsWonText = duel.winEggsText,
            BalanceText = duel.winBalanceText,
            PlayAgainButton = Button("gameFinishDuelUI.playAgain", "Play Again", duel.PlayAgain),
            HomeButton = Button("gameFinishDuelUI.home", "Home", duel.GoHome),
        };
    }

    /// <summary>
    /// Callers pass a panel just added at the end of the canvas. One that stood before its sibling
    /// would shift the sibling's index on leaving its place, and end up one position too far.
    /// </summary>
    private static void PlaceAfter(SceneObject panel, SceneObject sibling) => panel.SetSiblingIndex(sibling.GetSiblingIndex() + 1);
}
