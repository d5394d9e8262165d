using Coil.Engine.Physics;
using Coil.Engine.Scene;

namespace Coil.Game.Food;

/// <summary>Idle food rests in the trigger stage's grid of still bodies: laid, replaced or arrived
/// food is rested once its position and size are set, and food about to move or go is woken first.
/// Anything else that moves, resizes or re-categorises a food item must wake it first.</summary>
internal static class FoodResting
{
    /// <summary>The scene's trigger stage, or null where its schedule has none (a test's own systems).</summary>
    public static TriggerStage? StageOf(GameScene scene)
    {
        if (scene.Schedule is not { } schedule)
            return null;
        foreach (var system in schedule.Systems)
        {
            if (system is TriggerStage stage)
                return stage;
        }
        return null;
    }
}
