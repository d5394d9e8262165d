using System.Numerics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Makes every body follow its head: saved positions chase the one ahead, pieces sit on them.</summary>
public sealed class SnakePartMoveSystem : SystemBase
{
    /// <summary>Numerator of an AI body's follow fraction; dividing by the head's width spaces thicker bodies wider.</summary>
    public const float AIFollowFactor = 3.8f;

    // One snake's saved positions at a time; grown when a longer snake comes along, never shrunk.
    private Vector3[] _scratch = new Vector3[512];

    public override void OnUpdate()
    {
        FollowPass();
        PlacePieces();
    }

    private void FollowPass()
    {
        foreach (var e in World.Query<SnakeHeadData, Scale>())
        {
            if (!World.HasBuffer<SnakePartBuffer>(e))
                continue;
            var saved = World.GetBuffer<SnakePartBuffer>(e).AsSpan();
            if (saved.Length < 2)
                continue;
            ref readonly var head = ref World.Get<SnakeHeadData>(e);
            float f = head.isPlayer ? head.headDiff : AIFollowFactor / World.Get<Scale>(e).Value.X;
            // Upward order: each element chases the value its predecessor got just before, carried
            // in a register rather than read back from the element just stored.
            Vector3 ahead = saved[0].savedPosition;
            float first = 2f * f;
            for (int i = 1; i < saved.Length; i++)
            {
                ref var p = ref saved[i].savedPosition;
                ahead = p + (i == 1 ? first : f) * (ahead - p);
                p = ahead;
            }
        }
    }

    private void PlacePieces()
    {
        var spawner = SceneSpawner.Of(scene);
        if (spawner is null)
            return;
        // Every piece each frame: the stores are looked up once, not per record. A group member is
        // live (destroying an entity takes it out of its group), so its slot is enough.
        var pieces = World.Store<PieceData>();
        var positions = World.Store<Position>();
        var snakes = spawner.snakes;
        for (int id = 0; id < snakes.Length; id++)
        {
            var snake = snakes[id];
            if (snake is null || snake.isDestroyed || !World.HasBuffer<SnakePartBuffer>(snake.snakeHead))
                continue;
            var saved = World.GetBuffer<SnakePartBuffer>(snake.snakeHead).AsSpan();
            if (saved.Length > _scratch.Length)
                _scratch = new Vector3[Math.Max(saved.Length, _scratch.Length * 2)];
            for (int i = 0; i < saved.Length; i++)
                _scratch[i] = saved[i].savedPosition;

            foreach (var member in World.GroupMembers<SnakeGroupData>(snake.snakeId))
            {
                int piece = pieces.DenseIndexOf(member.Index);
                int position = positions.DenseIndexOf(member.Index);
                if (piece < 0 || position < 0)
                    continue;
                int pieceIndex = pieces.AtDense(piece).pieceIndex;
                if ((uint)pieceIndex < (uint)saved.Length)
                    positions.AtDense(position).Value = _scratch[pieceIndex];
            }
        }
    }
}
