using Coil.Engine.Scene;

namespace Coil.Game.Food;

/// <summary>Removes eaten or wiped food, replaces eaten ambient food, and starts pulls.</summary>
public sealed class DestroyFoodSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
