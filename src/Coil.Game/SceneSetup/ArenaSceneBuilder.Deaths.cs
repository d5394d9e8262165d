using Coil.Engine.Scene;
using Coil.Game.Deaths;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>The record of the player's life and the kill feed, writing into the game-over panel's
    /// death screen. On the Canvas, beside the statistics it compares with.</summary>
    private static void BuildDeaths(ArenaScene arena, SceneObject canvas, DeathScreenModel screen)
    {
        arena.Deaths = canvas.AddComponent(new DeathRecorder { screen = screen });
    }
}
