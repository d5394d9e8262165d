using Coil.Engine.Scene;

namespace Coil.Game.Food;

/// <summary>Keeps each food detector on its head.</summary>
[UpdateAfter(typeof(SnakePieceDestroySystem))]
public sealed class FoodDetectSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
