using Coil.Engine.Physics;
using Coil.Engine.Scene;

namespace Coil.Game.Food;

/// <summary>Credits food to the head whose centre it reaches.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class SnakeFoodCollisionSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
