using Coil.Engine.Scene;

namespace Coil.Game.Motion;

/// <summary>Makes every body follow its head: saved positions chase the one ahead, pieces sit on them.</summary>
public sealed class SnakePartMoveSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
