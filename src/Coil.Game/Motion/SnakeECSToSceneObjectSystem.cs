using Coil.Engine.Scene;
using Coil.Game.Combat;

namespace Coil.Game.Motion;

/// <summary>Removes the heads of snakes killed this frame and marks their snakes destroyed.</summary>
[UpdateAfter(typeof(SnakeCollisionSystem))]
[UpdateAfter(typeof(SnakeHeadMoveSystem))]
[UpdateBefore(typeof(AIDetectSystem))]
public sealed class SnakeECSToSceneObjectSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
