using System.Numerics;
using Coil.Engine.Maths;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Turns the player's head toward the steering axes, advances it and keeps it in the field.</summary>
public sealed class PlayerSnakeHeadMoveSystem : SystemBase
{
    /// <summary>Motion per frame is counted in this fixed step, not in frame time.</summary>
    public const float Step = 0.04f;

    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    private SnakeSpawner? _spawner;
    private FoodSpawner? _food;

    public override void OnCreate()
    {
        _spawner = scene.FindComponent<SnakeSpawner>();
        _food = scene.FindComponent<FoodSpawner>();
    }

    public override void OnUpdate()
    {
        var input = new Vector3(scene.Axes.GetAxis(HorizontalAxis), 0f, scene.Axes.GetAxis(VerticalAxis));
        // Only a moving head carries the tracker away from the origin.
        var tracker = Vector3.Zero;
        var duelCorner = FieldBounds.DuelCornerOf(_food);

        foreach (var e in World.Query<PlayerData, SnakeHeadData>())
        {
            ref readonly var head = ref World.Get<SnakeHeadData>(e);
            if (head.isDead)
                continue;
            ref var position = ref World.Get<Position>(e).Value;
            ref var rotation = ref World.Get<Rotation>(e).Value;

            var d = input.X != 0f || input.Z != 0f ? input : Vector3.Zero;
            if (head.isDuelMode)
            {
                if (FieldBounds.IsOutsideDuel(position, duelCorner))
                    d = new Vector3(-position.X, 0f, -position.Z);
            }
            else if (FieldBounds.IsOutsideDisc(position))
            {
                d = new Vector3(-position.X, 0f, -position.Z);
            }

            if (d.X != 0f || d.Z != 0f)
            {
                var target = Rotations.LookRotation(new Vector3(d.X, 0f, d.Z));
                var turned = Rotations.Slerp(rotation, target, Step * head.snakeRotationSpeed);
                // A vanishingly small input has no direction; a NaN heading would never recover.
                if (!Rotations.IsNaN(turned))
                    rotation = turned;
            }

            position += Rotations.ForwardOf(rotation) * (Step * head.speed * head.speedMultiplier);
            tracker = position;
            if (World.HasBuffer<SnakePartBuffer>(e))
            {
                var buffer = World.GetBuffer<SnakePartBuffer>(e);
                if (buffer.Length > 0)
                    buffer[0].savedPosition = position;
            }
        }

        var spawner = _spawner;
        if (spawner?.playerSnake is not null && spawner.playerTracker is not null)
            spawner.playerTracker.position = tracker;
    }
}
