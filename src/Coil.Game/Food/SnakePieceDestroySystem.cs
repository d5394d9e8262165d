using Coil.Engine.Scene;
using Coil.Game.Motion;

namespace Coil.Game.Food;

/// <summary>Turns one dead snake's body per frame into food and frees its slot.</summary>
[UpdateAfter(typeof(SnakeScaleSystem))]
public sealed class SnakePieceDestroySystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
