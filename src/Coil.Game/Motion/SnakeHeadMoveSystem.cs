using System.Numerics;
using Coil.Engine.Maths;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Steers the AI heads toward their point or along their direction, and back into the field.</summary>
[UpdateAfter(typeof(SnakePartMoveSystem))]
public sealed class SnakeHeadMoveSystem : SystemBase
{
    /// <summary>Motion per frame is counted in this fixed step, not in frame time.</summary>
    public const float Step = 0.038f;

    /// <summary>A point closer than this (in three dimensions) counts as reached.</summary>
    public const float ReachDistance = 3f;

    private FoodSpawner? _food;

    public override void OnCreate() => _food = scene.FindComponent<FoodSpawner>();

    public override void OnUpdate()
    {
        var duelCorner = FieldBounds.DuelCornerOf(_food);
        var world = World;
        // The stores are looked up once, and each head's records by its slot: a queried head is live.
        var heads = world.Column<SnakeHeadData>();
        var targets = world.Column<SnakeHeadTargetData>();
        var positions = world.Column<Position>();
        var rotations = world.Column<Rotation>();
        foreach (var e in world.Query<SnakeHeadTargetData, SnakeHeadData>())
        {
            int slot = e.Index;
            ref readonly var head = ref heads.Get(slot);
            if (head.isDead)
                continue;
            ref var target = ref targets.Get(slot);
            ref var position = ref positions.Get(slot).Value;
            ref var rotation = ref rotations.Get(slot).Value;

            var d = target.isAIMoveDirection
                ? target.moveDirection
                : new Vector3(target.foodTarget.X - position.X, 0f, target.foodTarget.Z - position.Z);

            if (!target.isReachedPosition)
            {
                // A zero direction has no look rotation; the NaN it yields leaves the heading alone.
                var turned = Rotations.Slerp(rotation, Rotations.LookRotation(d), Step * head.snakeRotationSpeed);
                if (!Rotations.IsNaN(turned))
                    rotation = turned;
            }

            position += Rotations.ForwardOf(rotation) * (Step * head.speed * head.speedMultiplier);

            if (world.BufferOrNull<SnakePartBuffer>(e) is { Length: > 0 } buffer)
                buffer[0].savedPosition = position;

            if (!target.isAIMoveDirection && Vector3.Distance(position, target.foodTarget) < ReachDistance)
                target.isReachedPosition = true;

            bool outside = head.isDuelMode ? FieldBounds.IsOutsideDuel(position, duelCorner) : FieldBounds.IsOutsideDisc(position);
            if (outside)
            {
                // Back toward the origin from the next frame on; the direction is kept for later.
                target.isReachedPosition = false;
                target.isAIMoveDirection = false;
                target.foodTarget = Vector3.Zero;
            }
        }
    }
}
