using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Turns points into length: adds pieces at the tail or removes them from it.</summary>
[UpdateAfter(typeof(SnakePartMoveSystem))]
public sealed class SnakeResizeSystem : SystemBase
{
    public const int MinParts = 8;
    public const int PointsPerPart = 400;

    private SnakeSpawner? _spawner;
    // Heads that change length are gathered first: growing and shrinking change the stores a query would walk.
    private readonly List<Entity> _heads = new();
    private readonly HashSet<int> _warnedLostTail = new();

    /// <summary>The number of pieces <paramref name="points"/> call for.</summary>
    public static int TargetParts(int points) => points <= PointsPerPart ? MinParts : MinParts + points / PointsPerPart;

    public override void OnCreate() => _spawner = scene.FindComponent<SnakeSpawner>();

    public override void OnUpdate()
    {
        var spawner = _spawner;
        var world = World;
        var snakes = spawner?.snakes;
        // Every head's target length first, through the stores by slot (a queried head is live);
        // the few that must grow or shrink are gathered, as that changes the stores the walk reads.
        var heads = world.Column<SnakeHeadData>();
        var partsOfHeads = world.Column<SnakeHeadPartsData>();
        var lastParts = world.Column<SnakeLastPartData>();
        var pointsOfHeads = world.Column<SnakePointsData>();
        _heads.Clear();
        foreach (var head in world.Query<SnakeHeadData, SnakeHeadPartsData>())
        {
            int slot = head.Index;
            if (!lastParts.Has(slot) || !pointsOfHeads.Has(slot) || world.BufferOrNull<SnakePartBuffer>(head) is null)
                continue;
            ref readonly var headData = ref heads.Get(slot);
            if (headData.isDead)
                continue;

            int points = pointsOfHeads.Get(slot).points;
            ref var parts = ref partsOfHeads.Get(slot);
            parts.snakeNewParts = TargetParts(points);

            bool inTable = snakes is not null && (uint)headData.snakeId < (uint)snakes.Length;
            var snake = inTable ? snakes![headData.snakeId] : null;
            if (snake is not null)
                snake.points = points;

            if (parts.snakeNewParts != parts.snakeParts && inTable)
                _heads.Add(head);
        }

        // In the walk's order: the pieces made take their slots in the same order as ever.
        foreach (var head in _heads)
        {
            if (!World.Has<SnakeHeadPartsData>(head) || !World.HasBuffer<SnakePartBuffer>(head))
                continue;
            ref readonly var parts = ref World.Get<SnakeHeadPartsData>(head);
            int d = parts.snakeNewParts - parts.snakeParts;
            if (d > 0)
            {
                // A snake that has no snake object (its slot could not be stored) has no colours
                // for new pieces, so it does not grow.
                if (snakes![World.Get<SnakeHeadData>(head).snakeId] is { } snake)
                    Grow(spawner!, snake, head, d);
            }
            else if (d < 0)
            {
                Shrink(head, -d);
            }
        }
    }

    private void Grow(SnakeSpawner spawner, ECSSnake snake, Entity head, int d)
    {
        var tail = World.Get<SnakeLastPartData>(head).lastPiece;
        Entity source;
        int c, snakeId, teamId;
        Vector3 tailPosition;
        bool fromTemplate = false;
        if (World.TryGet<PieceData>(tail, out var tailPiece))
        {
            source = tail;
            c = tailPiece.pieceIndex;
            snakeId = tailPiece.snakeId;
            teamId = tailPiece.teamId;
            tailPosition = World.Get<Position>(tail).Value;
        }
        else if (tail == head)
        {
            // No piece yet: the tail is the head itself, which must not be copied; start from the
            // piece template behind the head.
            ref readonly var headData = ref World.Get<SnakeHeadData>(head);
            source = spawner.snakePieceEntity;
            c = 0;
            snakeId = headData.snakeId;
            teamId = headData.teamId;
            tailPosition = World.Get<Position>(head).Value;
            fromTemplate = true;
        }
        else
        {
            // A tail that no longer exists: growing from it would restart the piece numbering.
            if (_warnedLostTail.Add(snake.snakeId))
                Coil.Engine.Diagnostics.Log.Warn($"{snake.snakeName}: tail piece is gone; the snake does not grow");
            return;
        }

        var buffer = World.GetBuffer<SnakePartBuffer>(head);
        var last = buffer[buffer.Length - 1];
        for (int i = 0; i < d; i++)
            buffer.Add(last);

        var previous = tail;
        for (int i = 0; i < d; i++)
        {
            int k = c + i + 1;
            var piece = World.Instantiate(source);
            World.Get<Position>(piece).Value = tailPosition;
            World.Get<Scale>(piece).Value = new Vector3(GameConstants.SNAKE_HEAD_SCALE);
            ref var pieceData = ref World.Get<PieceData>(piece);
            pieceData.snakeId = snakeId;
            pieceData.teamId = teamId;
            pieceData.pieceIndex = k;
            World.Set(piece, new PieceScaleData { pieceIndex = k, scaleData = GameConstants.SNAKE_HEAD_SCALE });
            World.Set(piece, new PieceNodeData { entityToFollow = previous });
            World.Set(piece, new SnakeGroupData { group = snakeId });
            if (fromTemplate)
            {
                // The template's glow has no colour of its own: give it the snake's.
                var glow = World.Get<SnakeGlowData>(piece).glowEntity;
                if (World.Has<RenderMesh>(glow))
                {
                    ref var glowRender = ref World.Get<RenderMesh>(glow);
                    glowRender.mesh = spawner.square;
                    glowRender.material = snake.GetNextSprintColor(k);
                }
            }
            var ball = World.Get<SnakeBallColorData>(piece).snakeBallEntity;
            if (World.Has<RenderMesh>(ball))
            {
                ref var render = ref World.Get<RenderMesh>(ball);
                render.mesh = spawner.quad;
                render.material = snake.GetNextColor(k);
            }
            if (World.Has<LocalTransform>(ball))
                World.Get<LocalTransform>(ball).localPosition = new Vector3(0f, -0.001f * (k + 1), 0f);
            previous = piece;
        }

        World.Get<SnakeLastPartData>(head).lastPiece = previous;
        ref var parts = ref World.Get<SnakeHeadPartsData>(head);
        parts.snakeParts = parts.snakeNewParts;
    }

    private void Shrink(Entity head, int n)
    {
        var buffer = World.GetBuffer<SnakePartBuffer>(head);
        for (int i = 0; i < n && buffer.Length > 1; i++)
            buffer.RemoveLast();

        var piece = World.Get<SnakeLastPartData>(head).lastPiece;
        for (int i = 0; i < n && piece != head && World.Has<PieceNodeData>(piece); i++)
        {
            var next = World.Get<PieceNodeData>(piece).entityToFollow;
            World.Destroy(piece);
            piece = next;
        }

        World.Get<SnakeLastPartData>(head).lastPiece = piece;
        ref var parts = ref World.Get<SnakeHeadPartsData>(head);
        parts.snakeParts = parts.snakeNewParts;
    }
}
