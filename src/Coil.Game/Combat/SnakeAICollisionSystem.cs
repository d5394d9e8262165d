using Coil.Engine.Physics;
using Coil.Engine.Scene;

namespace Coil.Game.Combat;

/// <summary>Five times a second, turns what the AI sensors touch into pending decisions.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class SnakeAICollisionSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
