using Coil.Game.Food;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>Food spawner and its template.</summary>
    private static void BuildFood(ArenaScene arena)
    {
        // The spawner takes the static slot only when it is empty; SceneStatics has just emptied it.
        var spawner = new FoodSpawner { mainCamera = arena.Camera };
        spawner.foodQuantity *= arena.Scale;
        arena.Scene.CreateObject("FoodSpawner").AddComponent(spawner);
        arena.Food = spawner;
        // Every template exists now. A full arena holds about 6 600 entities, and a giant's body
        // turning into food adds a few thousand: every store is sized for that at once, so no death
        // or spawn grows one (a copy of the whole store) in the middle of play.
        arena.Scene.World.ReserveEntities<FoodAbsorbData>(ArenaEntities * arena.Scale);
    }

    /// <summary>Entities the stores are sized for in the game's arena.</summary>
    public const int ArenaEntities = 16384;
}
