using Coil.Engine.Scene;

namespace Coil.Game.Motion;

/// <summary>Derives each snake's thickness from its points and matches the colliders to the size.</summary>
[UpdateAfter(typeof(SnakeResizeSystem))]
public sealed class SnakeScaleSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
