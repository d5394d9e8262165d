using Coil.Engine.Scene;

namespace Coil.Game.Motion;

/// <summary>Turns the player's head toward the steering axes, advances it and keeps it in the field.</summary>
public sealed class PlayerSnakeHeadMoveSystem : SystemBase
{
    public override void OnUpdate()
    {
    }
}
