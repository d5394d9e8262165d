using Coil.Engine.Scene;

namespace Coil.Game.Food;

/// <summary>Pulls detected food toward the point where its eater was.</summary>
[UpdateBefore(typeof(DestroyFoodSystem))]
public sealed class FoodAbsorbingSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
