/*
 * Each frame, heads flagged both shouldDestroy and isDead leave the world, AI heads first and then
 * player heads. Each head's snakeId leads to its entry in the spawner's table, where isDestroyed
 * is set. Body pieces stay behind: SnakePieceDestroySystem looks for that flag, clears them and
 * has the spawner remove the snake.
 */
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Combat;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Removes the heads of snakes killed this frame and marks their snakes destroyed.</summary>
[UpdateAfter(typeof(SnakeCollisionSystem))]
[UpdateAfter(typeof(SnakeHeadMoveSystem))]
[UpdateBefore(typeof(AIDetectSystem))]
public sealed class SnakeECSToSceneObjectSystem : SystemBase
{
    private SnakeSpawner? _spawner;
    private readonly List<Entity> _heads = new();

    public override void OnCreate() => _spawner = scene.FindComponent<SnakeSpawner>();

    public override void OnUpdate()
    {
        if (_spawner is not { } spawner)
            return;
        var world = World;
        var snakes = spawner.snakes;

        // A paused head carries isDead alone and keeps its entities.
        world.Collect<SnakeHeadTargetData, SnakeHeadData>(_heads);
        // Walks a collected list rather than a live query, since the body removes components and
        // destroys entities.
        foreach (var head in _heads)
        {
            ref var data = ref world.Get<SnakeHeadData>(head);
            if (!data.shouldDestroy || !data.isDead)
                continue;
            // Copied out because data refers into the head's record, which must not be read after
            // the head is destroyed.
            int id = data.snakeId;
            // Needs the target record for the ai handle, so it comes before that record's removal.
            world.Destroy(world.Get<SnakeHeadTargetData>(head).ai);
            world.Remove<SnakeHeadTargetData>(head);
            world.Remove<SphereCollider>(head);
            world.Destroy(head);
            // The unsigned cast makes -1 a huge number, so one comparison rejects negative and
            // too-large ids.
            if ((uint)id < (uint)snakes.Length && snakes[id] is { } snake)
            {
                snake.isDestroyed = true;
                snake.isPlayerSnake = false;
            }
        }

        world.Collect<PlayerData, SnakeHeadData>(_heads);
        foreach (var head in _heads)
        {
            ref var data = ref world.Get<SnakeHeadData>(head);
            if (!data.shouldDestroy || !data.isDead)
                continue;
            data.shouldDestroy = false;
            int id = data.snakeId;
            if ((uint)id < (uint)snakes.Length && snakes[id] is { } snake)
            {
                // Unlike the AI pass, isPlayerSnake keeps its value here.
                snake.isDestroyed = true;
                // Ends a running boost.
                snake.sprinting = false;
            }
            world.Remove<SphereCollider>(head);
            world.Destroy(head);
        }
    }
}
