using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Makes every body follow its head: saved positions chase the one ahead, pieces sit on them.</summary>
public sealed class SnakePartMoveSystem : SystemBase
{
    /// <summary>Numerator of an AI body's follow fraction; dividing by the head's width spaces thicker bodies wider.</summary>
    public const float AIFollowFactor = 3.8f;

    private SnakeSpawner? _spawner;
    private readonly BodyOrder _order = new();

    public override void OnCreate() => _spawner = scene.FindComponent<SnakeSpawner>();

    public override void OnUpdate()
    {
        var spawner = _spawner;
        // The stores are looked up once, not per record.
        var pieces = World.Column<PieceData>();
        var positions = World.Column<Position>();
        // No rule depends on the pieces' order: kept in body order, a snake's are read where they lie.
        // The positions keep theirs, the colliders' (both are made and removed together), which the
        // trigger stage walks; a snake's lie mostly as they were made, so they are looked for there first.
        if (spawner is not null && _order.Scattered)
            pieces.Reorder(_order.LiveBodies(World, spawner));
        int placed = 0, strays = 0;
        // One snake at a time, follow then place: its saved positions are still in the caches when
        // its pieces read them, however many snakes the arena holds.
        var heads = World.Column<SnakeHeadData>();
        var scales = World.Column<Scale>();
        foreach (var e in World.Query<SnakeHeadData, Scale>())
        {
            if (World.BufferOrNull<SnakePartBuffer>(e) is not { } buffer)
                continue;
            var saved = buffer.AsSpan();
            ref readonly var head = ref heads.Get(e.Index);
            if (saved.Length >= 2)
                Follow(saved, head.isPlayer ? head.headDiff : AIFollowFactor / scales.Get(e.Index).Value.X);
            if (spawner is not null && LiveSnakeOf(spawner, head.snakeId, e) is { } snake)
                placed += PlacePieces(saved, World.GroupMembers<SnakeGroupData>(snake.snakeId), pieces, positions, ref strays);
        }
        _order.Walked(placed, strays);
    }

    private static void Follow(Span<SnakePartBuffer> saved, float f)
    {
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

    /// <summary>The spawner's live snake whose head this is, or null: a head left over from a
    /// destroyed snake keeps following but places nothing.</summary>
    private static ECSSnake? LiveSnakeOf(SnakeSpawner spawner, int snakeId, Entity head)
    {
        var snakes = spawner.snakes;
        if ((uint)snakeId >= (uint)snakes.Length)
            return null;
        var snake = snakes[snakeId];
        return snake is not null && !snake.isDestroyed && snake.snakeHead == head ? snake : null;
    }

    // A group member is live (destroying an entity takes it out of its group), so its slot is enough.
    private static int PlacePieces(ReadOnlySpan<SnakePartBuffer> saved, ReadOnlySpan<Entity> members,
        ComponentStore<PieceData> pieces, ComponentStore<Position> positions, ref int strays)
    {
        var pieceSlots = pieces.Slots;
        var positionSlots = positions.Slots;
        var pieceRecords = pieces.Records;
        var positionRecords = positions.Records;
        int nextPiece = RecordRun.GroupStart, nextPosition = RecordRun.GroupStart;
        // Only the pieces' strays count toward a sort: the positions are never sorted.
        int placed = 0, missed = 0, positionsMissed = 0;
        foreach (var member in members)
        {
            int piece = RecordRun.Find(pieces, pieceSlots, member.Index, ref nextPiece, ref missed);
            int position = RecordRun.Find(positions, positionSlots, member.Index, ref nextPosition, ref positionsMissed);
            if (piece < 0 || position < 0)
                continue;
            int pieceIndex = pieceRecords[piece].pieceIndex;
            if ((uint)pieceIndex < (uint)saved.Length)
                positionRecords[position].Value = saved[pieceIndex].savedPosition;
            placed++;
        }
        strays += missed;
        return placed;
    }
}
