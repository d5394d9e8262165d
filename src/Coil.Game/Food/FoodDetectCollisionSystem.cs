using Coil.Engine.Physics;
using Coil.Engine.Scene;

namespace Coil.Game.Food;

/// <summary>Marks food that comes close to a food detector, starting its pull.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class FoodDetectCollisionSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
