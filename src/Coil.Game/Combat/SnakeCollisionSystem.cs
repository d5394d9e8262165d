using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Deaths;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Combat;

/// <summary>The kill rule: a head touching another team's body dies.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class SnakeCollisionSystem : SystemBase
{
    private TriggerStage _triggers = null!;
    private SnakeSpawner? _spawner;
    private DeathRecorder? _deaths;

    public override void OnCreate()
    {
        _triggers = scene.Schedule!.Get<TriggerStage>();
        _spawner = scene.FindComponent<SnakeSpawner>();
        _deaths = scene.FindComponent<DeathRecorder>();
    }

    public override void OnUpdate()
    {
        if (_spawner is not { } spawner)
            return;
        var world = World;
        foreach (var pair in _triggers.Pairs)
        {
            Entity piece, head;
            if (world.Has<PieceData>(pair.A))
                (piece, head) = (pair.A, pair.B);
            else if (world.Has<PieceData>(pair.B))
                (piece, head) = (pair.B, pair.A);
            else
                continue;
            if (!world.Has<SnakeHeadData>(head))
                continue;
            ref var headData = ref world.Get<SnakeHeadData>(head);
            ref readonly var pieceData = ref world.Get<PieceData>(piece);
            if (headData.snakeId < 0 || pieceData.snakeId < 0)
                continue;
            // A head already marked this frame is skipped, so a victim touching several pieces dies once.
            if (headData.isDead || headData.isImmune || headData.shouldDestroy)
                continue;
            if (pieceData.teamId == headData.teamId || pieceData.snakeId == headData.snakeId)
                continue;
            var headPosition = world.Get<Position>(head).Value;
            float bound = world.Get<Scale>(piece).Value.X * 0.5f + world.Get<Scale>(head).Value.X * 0.5f;
            if (!(Vector3.Distance(world.Get<Position>(piece).Value, headPosition) < bound))
                continue;
            _deaths?.OnKill(pieceData.snakeId, headData.snakeId);
            if (pieceData.snakeId == spawner.playerID && spawner.playerSnake is { } player)
                player.killerCounter++;
            if (headData.snakeId == spawner.playerID)
                spawner.SetTempPlayerTracker(headPosition);
            headData.shouldDestroy = true;
            headData.isDead = true;
        }
    }
}
