using Coil.Engine.Scene;

namespace Coil.Game.Motion;

/// <summary>Turns points into length: adds pieces at the tail or removes them from it.</summary>
[UpdateAfter(typeof(SnakePartMoveSystem))]
public sealed class SnakeResizeSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
