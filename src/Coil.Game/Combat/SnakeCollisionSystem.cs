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
        // Pairs are this frame's and no entity is destroyed before the contact rules have run, so
        // a slot found in a store is the paired entity's own.
        var heads = world.Column<SnakeHeadData>();
        var pieces = world.Column<PieceData>();
        var positions = world.Column<Position>();
        var scales = world.Column<Scale>();
        // Heads query for pieces, so the head is the pair's first side.
        foreach (var pair in _triggers.PairsOf(ColliderCategories.Head, ColliderCategories.Piece))
        {
            int headAt = heads.DenseIndexOf(pair.A.Index);
            int pieceAt = pieces.DenseIndexOf(pair.B.Index);
            if (headAt < 0 || pieceAt < 0)
                continue;
            ref var headData = ref heads.AtDense(headAt);
            ref readonly var pieceData = ref pieces.AtDense(pieceAt);
            if (headData.snakeId < 0 || pieceData.snakeId < 0)
                continue;
            // A head already marked this frame is skipped, so a victim touching several pieces dies once.
            if (headData.isDead || headData.isImmune || headData.shouldDestroy)
                continue;
            if (pieceData.teamId == headData.teamId || pieceData.snakeId == headData.snakeId)
                continue;
            var headPosition = positions.Get(pair.A.Index).Value;
            float bound = scales.Get(pair.B.Index).Value.X * 0.5f + scales.Get(pair.A.Index).Value.X * 0.5f;
            if (!(Vector3.Distance(positions.Get(pair.B.Index).Value, headPosition) < bound))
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
