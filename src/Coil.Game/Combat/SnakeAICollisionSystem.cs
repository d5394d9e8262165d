using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Food;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Combat;

/// <summary>Five times a second, turns what the AI sensors touch into pending decisions.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class SnakeAICollisionSystem : SystemBase
{
    /// <summary>Seconds between two looks.</summary>
    public const float LookInterval = 0.2f;

    /// <summary>The contact counter runs up to this value; the contact after it stores 0.</summary>
    public const int CounterLimit = 100;

    /// <summary>Seconds until the next look; pairs of the frames in between are not kept.</summary>
    public float timeToExecute;

    private TriggerStage _triggers = null!;

    public override void OnCreate() => _triggers = scene.Schedule!.Get<TriggerStage>();

    public override void OnUpdate()
    {
        if (timeToExecute <= 0f)
        {
            HandlePairs(_triggers.PairsOf(ColliderCategories.Sensor, ColliderCategories.Piece | ColliderCategories.Food));
            timeToExecute = LookInterval;
        }
        timeToExecute -= scene.Time.deltaTime;
    }

    private void HandlePairs(ReadOnlySpan<EntityPair> pairs)
    {
        // Pairs are this frame's and nothing is destroyed before the contact rules have run, so a
        // slot found in a store is the paired entity's own. Sensors query, so the sensor is the
        // pair's first side and what it touched the second.
        var sensors = World.Column<AIData>();
        var pieces = World.Column<PieceData>();
        var foods = World.Column<FoodData>();
        foreach (var pair in pairs)
        {
            int sensorAt = sensors.DenseIndexOf(pair.A.Index);
            if (sensorAt < 0)
                continue;
            ref var ai = ref sensors.AtDense(sensorAt);
            int pieceAt = pieces.DenseIndexOf(pair.B.Index);
            if (pieceAt >= 0)
                PieceContact(pair.B, ref ai, pieces.AtDense(pieceAt).snakeId);
            else if (foods.Has(pair.B.Index))
                FoodContact(pair.B, ref ai);
        }
    }

    private static void PieceContact(Entity piece, ref AIData ai, int pieceSnakeId)
    {
        if (pieceSnakeId == ai.snakeId || ai.isDead)
            return;
        int c = ai.counter + 1;
        if (ai.isDuelMode)
        {
            if (c % 2 == 0)
                Escape(ref ai);
        }
        else if (c % 8 == 6)
        {
            ai.isEscape = false;
            ai.isChase = true;
        }
        else if (c % 2 == 0)
        {
            Escape(ref ai);
        }
        ai.enemyEntity = piece;
        ai.counter = c <= CounterLimit ? c : 0;
    }

    private static void Escape(ref AIData ai)
    {
        ai.isEscape = true;
        ai.isChase = false;
    }

    private static void FoodContact(Entity food, ref AIData ai)
    {
        if (!ai.isReachedFood || ai.isEscape || ai.isChase || ai.isDead)
            return;
        ai.entityToChase = food;
        ai.isReachedFood = false;
    }
}
