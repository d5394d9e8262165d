using Coil.Engine.Scene;

namespace Coil.Game.Motion;

/// <summary>Writes every head's and piece's scale: base size, thickness and the travelling wave.</summary>
[UpdateAfter(typeof(SnakeScaleSystem))]
public sealed class SnakeSinSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
