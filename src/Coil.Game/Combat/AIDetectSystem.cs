using Coil.Engine.Scene;
using Coil.Game.Food;

namespace Coil.Game.Combat;

/// <summary>Keeps each AI sensor on its head and turns pending decisions into steering targets.</summary>
[UpdateAfter(typeof(SnakePieceDestroySystem))]
public sealed class AIDetectSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
