using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Derives each snake's thickness from its points and matches the colliders to the size.</summary>
[UpdateAfter(typeof(SnakeResizeSystem))]
public sealed class SnakeScaleSystem : SystemBase
{
    /// <summary>Collider radius per unit of width (half of 1.8).</summary>
    public const float ColliderPerWidth = 0.9f;

    public override void OnUpdate()
    {
        var spawner = SceneSpawner.Of(scene);
        if (spawner is null)
            return;
        var snakes = spawner.snakes;
        for (int id = 0; id < snakes.Length; id++)
        {
            var snake = snakes[id];
            if (snake is null || snake.isDestroyed)
                continue;
            float s = snake.GetSnakeScale();
            foreach (var e in World.GroupMembers<SnakeGroupData>(snake.snakeId))
            {
                if (!World.Has<PieceScaleData>(e) || !World.Has<SphereCollider>(e) || !World.Has<Scale>(e))
                    continue;
                World.Get<PieceScaleData>(e).scaleData = s;
                // The scale is last frame's wave (or the spawn size), so colliders lag the picture by a frame.
                World.Get<SphereCollider>(e).radius = ColliderPerWidth * World.Get<Scale>(e).Value.X;
            }
        }
    }
}
