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
        foreach (var pair in pairs)
        {
            var a = pair.A;
            var b = pair.B;
            bool aPiece = World.Has<PieceData>(a), bPiece = World.Has<PieceData>(b);
            bool aSensor = World.Has<AIData>(a), bSensor = World.Has<AIData>(b);
            if ((aPiece || bPiece) && (aSensor || bSensor))
            {
                var piece = aPiece ? a : b;
                var sensor = aPiece ? b : a;
                if (World.Has<AIData>(sensor))
                    PieceContact(piece, sensor);
            }
            else if (aSensor || bSensor)
            {
                bool aFood = World.Has<FoodData>(a), bFood = World.Has<FoodData>(b);
                if (aFood || bFood)
                {
                    var sensor = aFood ? b : a;
                    if (World.Has<AIData>(sensor))
                        FoodContact(aFood ? a : b, sensor);
                }
            }
        }
    }

    private void PieceContact(Entity piece, Entity sensor)
    {
        ref var ai = ref World.Get<AIData>(sensor);
        if (World.Get<PieceData>(piece).snakeId == ai.snakeId || ai.isDead)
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

    private void FoodContact(Entity food, Entity sensor)
    {
        ref var ai = ref World.Get<AIData>(sensor);
        if (!ai.isReachedFood || ai.isEscape || ai.isChase || ai.isDead)
            return;
        ai.entityToChase = food;
        ai.isReachedFood = false;
    }
}
