using Coil.Engine.Scene;

namespace Coil.Game.Motion;

/// <summary>Steers the AI heads toward their point or along their direction, and back into the field.</summary>
[UpdateAfter(typeof(SnakePartMoveSystem))]
public sealed class SnakeHeadMoveSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
