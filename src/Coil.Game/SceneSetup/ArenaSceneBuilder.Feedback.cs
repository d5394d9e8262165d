using Coil.Game.Feedback;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>What the player sees happen to their snake ("+N", kills, the end of immunity); reads the
    /// spawner's player snake, so it comes after the spawner.</summary>
    private static void BuildFeedback(ArenaScene arena) =>
        arena.Feedback = arena.Scene.CreateObject("PlayerFeedback").AddComponent(new PlayerFeedback());
}
