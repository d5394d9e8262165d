using Coil.Engine.Physics;
using Coil.Engine.Scene;

namespace Coil.Game.Combat;

/// <summary>The kill rule: a head touching another team's body dies.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class SnakeCollisionSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
