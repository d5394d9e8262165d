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
    }
}
