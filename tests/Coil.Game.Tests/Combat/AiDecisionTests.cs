/*
 * Checks how an AI snake decides between fleeing, chasing and seeking food, using one head, one
 * sensor and hand-placed pieces and food. The trigger stage finds the contacts, the look system
 * turns them into a counter and pending flags on the sensor's AIData, and the detect system
 * consumes those flags into the head's SnakeHeadTargetData. Tests call a look and then a detect
 * pass by hand, in that order, so that the state between the two can be inspected or changed. One
 * case ticks the whole scene instead, to check the timing of looks.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Combat;
using Coil.Game.Food;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Combat;

/// <summary>A bare scene with the physics stage and the two AI systems, one AI head with its sensor,
/// and whatever pieces and food a case places around it.</summary>
sealed class AiFixture
{
    public readonly GameScene Scene = new();
    public readonly TriggerStage Stage = new();
    public readonly SnakeAICollisionSystem Look = new();
    public readonly AIDetectSystem Detect = new();
    public readonly Entity Head;
    public readonly Entity Sensor;

    public AiFixture(Vector3 headAt = default)
    {
        // The order matters: contacts must exist before the look reads them, and decisions before
        // the detect pass consumes them.
        Scene.SetSchedule(new SystemSchedule(new SystemBase[] { Stage, Look, Detect }));
        Head = World.Create();
        Sensor = World.Create();
        World.Add(Head, new Position { Value = headAt });
        World.Add(Head, new Rotation { Value = Quaternion.Identity });
        // Head and sensor point at each other. The detect pass needs both links, one to write the
        // head's target and one to move the sensor with the head.
        World.Add(Head, new SnakeHeadTargetData { ai = Sensor });
        World.Add(Sensor, new Position { Value = headAt });
        World.Add(Sensor, new Rotation { Value = Quaternion.Identity });
        World.Add(Sensor, new SphereCollider { radius = SnakeTemplates.SensorRadius, category = ColliderCategories.Sensor, mask = ColliderCategories.SensorMask });
        // Starts with its food reached, because a sensor still on its way to food takes no new
        // food target.
        World.Add(Sensor, new AIData { snakeId = 1, teamId = 1, headTargetData = Head, isReachedFood = true });
    }

    public EntityWorld World => Scene.World;
    /// <summary>
    /// Returns a reference into the world's storage, so assigning through it, even a whole new
    /// AIData, changes the component itself.
    /// </summary>
    public ref AIData Ai => ref World.Get<AIData>(Sensor);
    public ref SnakeHeadTargetData Target => ref World.Get<SnakeHeadTargetData>(Head);

    /// <summary>
    /// The defaults make a foreign piece, as the sensor belongs to snake 1 of team 1.
    /// </summary>
    public Entity Piece(Vector3 at, int snakeId = 2, int teamId = 2)
    {
        var e = World.Create();
        World.Add(e, new Position { Value = at });
        World.Add(e, new SphereCollider { radius = 9f, category = ColliderCategories.Piece });
        World.Add(e, new PieceData { snakeId = snakeId, pieceIndex = 1, teamId = teamId });
        return e;
    }

    public Entity Food(Vector3 at)
    {
        var e = World.Create();
        World.Add(e, new Position { Value = at });
        World.Add(e, new SphereCollider { radius = 1f, category = ColliderCategories.Food });
        World.Add(e, new FoodData { foodValue = 1, isNewSpawn = true });
        return e;
    }

    /// <summary>One look at this frame's contacts, forced whatever the timer says.</summary>
    public void LookNow()
    {
        // The stage runs first to refresh the contacts. Zeroing the timer then makes the look due
        // at once.
        Stage.OnUpdate();
        Look.timeToExecute = 0f;
        Look.OnUpdate();
    }
}

public class AiDecisionTests
{
    enum Decision { None, Escape, Chase }

    /// <summary>
    /// If both flags were set, escape would be reported.
    /// </summary>
    static Decision Pending(AiFixture fx) => fx.Ai.isEscape ? Decision.Escape : fx.Ai.isChase ? Decision.Chase : Decision.None;

    [Fact]
    public void One_foreign_piece_in_reach_gives_none_escape_none_escape_none_chase_none_escape_over_eight_looks()
    {
        var fx = new AiFixture();
        var piece = fx.Piece(new Vector3(10, 0, 0));
        // The decision follows the counter, which reads 1 to 8 over these looks: odd values give
        // nothing, 2, 4 and 8 give escape, and 6 gives chase.
        Decision[] expected = [Decision.None, Decision.Escape, Decision.None, Decision.Escape, Decision.None, Decision.Chase, Decision.None, Decision.Escape];
        for (int look = 0; look < 8; look++)
        {
            fx.LookNow();
            Assert.True(expected[look] == Pending(fx), $"look {look + 1}: {Pending(fx)}");
            Assert.Equal(look + 1, fx.Ai.counter);
            Assert.Equal(piece, fx.Ai.enemyEntity);
            // Cleared before the pass, so finding it true afterwards proves that this pass set it.
            fx.Target.isAIMoveDirection = false;
            fx.Detect.OnUpdate();
            Assert.Equal(Decision.None, Pending(fx)); // consumed
            if (expected[look] == Decision.None)
                continue;
            Assert.True(fx.Target.isAIMoveDirection);
            // The head is at the origin and the piece at X = 10, so chase gives (10, 0, 0) and
            // escape (-10, 0, 0).
            var toward = expected[look] == Decision.Chase ? 1f : -1f;
            Assert.Equal(new Vector3(10 * toward, 0, 0), fx.Target.moveDirection);
            Assert.True(fx.Ai.enemyEntity.IsNull);
        }
    }

    [Fact]
    public void With_the_duel_rule_contacts_alternate_between_no_change_and_escape_and_never_chase()
    {
        var fx = new AiFixture();
        fx.Ai.isDuelMode = true;
        fx.Piece(new Vector3(10, 0, 0));
        // Sixteen looks take in the sixth, which gives a chase without the duel rule and must give
        // an escape here.
        for (int look = 1; look <= 16; look++)
        {
            fx.LookNow();
            Assert.Equal(look % 2 == 0 ? Decision.Escape : Decision.None, Pending(fx));
            fx.Detect.OnUpdate();
        }
    }

    /// <summary>
    /// Each row gives the piece's snake and team, then the counter after three looks. Only the
    /// snake id decides, so a teammate's piece reaches 3 while the sensor's own stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)] // its own piece: ignored, counter included
    [InlineData(2, 1, 3)] // a teammate's piece counts like any other
    [InlineData(2, 2, 3)]
    public void Own_pieces_are_ignored_and_teammates_count(int pieceSnake, int pieceTeam, int counterAfterThree)
    {
        var fx = new AiFixture();
        fx.Piece(new Vector3(0, 0, 12), pieceSnake, pieceTeam);
        for (int i = 0; i < 3; i++)
            fx.LookNow();
        Assert.Equal(counterAfterThree, fx.Ai.counter);
        Assert.Equal(counterAfterThree == 0, fx.Ai.enemyEntity.IsNull);
    }

    [Fact]
    public void The_counter_runs_to_one_hundred_and_the_next_contact_starts_it_again()
    {
        var fx = new AiFixture();
        fx.Piece(new Vector3(10, 0, 0));
        // The next contact makes 100, which is even and gives an escape. The one after sets the
        // counter to 0 and decides nothing, and counting then goes on from 1.
        fx.Ai.counter = 99;
        fx.LookNow();
        Assert.Equal(100, fx.Ai.counter);
        Assert.Equal(Decision.Escape, Pending(fx));
        fx.Detect.OnUpdate();
        fx.LookNow();
        Assert.Equal(0, fx.Ai.counter);
        Assert.Equal(Decision.None, Pending(fx));
        fx.LookNow();
        Assert.Equal(1, fx.Ai.counter);
    }

    [Fact]
    public void Several_pieces_in_one_look_each_count_and_a_dead_sensor_takes_none()
    {
        var fx = new AiFixture();
        fx.Piece(new Vector3(10, 0, 0));
        fx.Piece(new Vector3(-10, 0, 0));
        fx.LookNow();
        // Two contacts in one look raise the counter to 2, so the escape due at 2 is already
        // pending.
        Assert.Equal(2, fx.Ai.counter);
        Assert.Equal(Decision.Escape, Pending(fx));

        // Replaces the whole component, which also puts the counter back to 0 and drops the
        // pending escape.
        fx.Ai = new AIData { snakeId = 1, headTargetData = fx.Head, isReachedFood = true, isDead = true };
        fx.Food(new Vector3(5, 0, 5));
        fx.World.Get<Position>(fx.Head).Value = new Vector3(3, 0, 3);
        fx.LookNow();
        fx.Detect.OnUpdate();
        Assert.Equal(0, fx.Ai.counter);
        Assert.True(fx.Ai.entityToChase.IsNull);
        // The head moved to (3, 0, 3) but the sensor stayed at the origin, so a dead sensor no
        // longer rides along.
        Assert.Equal(Vector3.Zero, fx.World.Get<Position>(fx.Sensor).Value);
    }

    [Fact]
    public void Looks_come_five_times_a_second_and_contacts_between_them_are_dropped()
    {
        var fx = new AiFixture();
        fx.Piece(new Vector3(10, 0, 0));
        // Sixty ticks of 1/60 make one second. With one piece in reach, each look adds one, so the
        // counter equals the number of looks.
        for (int f = 0; f < 60; f++)
            fx.Scene.Tick(1f / 60f);
        Assert.Equal(5, fx.Ai.counter);
        Assert.True(fx.Look.timeToExecute > 0f && fx.Look.timeToExecute <= 0.2f);
    }

    [Fact]
    public void Food_becomes_the_target_only_when_the_last_one_is_reached_and_nothing_is_pending()
    {
        var fx = new AiFixture();
        var food = fx.Food(new Vector3(12, 0, -7));

        // Each of the two blocking conditions is tried alone, and then both are lifted to show
        // that the same food is accepted.
        fx.Ai.isReachedFood = false;
        fx.LookNow();
        Assert.True(fx.Ai.entityToChase.IsNull);

        fx.Ai.isReachedFood = true;
        fx.Ai.isEscape = true;
        fx.LookNow();
        Assert.True(fx.Ai.entityToChase.IsNull);

        fx.Ai.isEscape = false;
        fx.LookNow();
        Assert.Equal(food, fx.Ai.entityToChase);
        Assert.False(fx.Ai.isReachedFood);

        // Old direction state is planted first: the pass must drop both flags, yet it leaves the
        // direction vector as it was.
        fx.Target.moveDirection = new Vector3(1, 0, 1);
        fx.Target.isAIMoveDirection = true;
        fx.Target.isReachedPosition = true;
        fx.Detect.OnUpdate();
        Assert.Equal(new Vector3(12, 0, -7), fx.Target.foodTarget);
        Assert.False(fx.Target.isAIMoveDirection);
        Assert.False(fx.Target.isReachedPosition);
        Assert.Equal(new Vector3(1, 0, 1), fx.Target.moveDirection);
        // The entity is let go once its position is copied, so from here the head steers for a
        // point and not for the food itself.
        Assert.True(fx.Ai.entityToChase.IsNull);
        Assert.False(fx.Ai.isReachedFood);

        // Going to food: more food in reach is ignored.
        var other = fx.Food(new Vector3(-5, 0, 5));
        fx.LookNow();
        Assert.True(fx.Ai.entityToChase.IsNull);
        Assert.NotEqual(other, fx.Ai.entityToChase);
    }

    [Fact]
    public void Chosen_food_eaten_before_the_next_pass_sends_the_snake_looking_again()
    {
        var fx = new AiFixture();
        var food = fx.Food(new Vector3(12, 0, -7));
        fx.LookNow();
        Assert.Equal(food, fx.Ai.entityToChase);
        // Destroyed between the look and the pass. The pass then writes no target and marks the
        // food as reached, which lets the next look choose again.
        fx.World.Destroy(food);
        fx.Detect.OnUpdate();
        Assert.True(fx.Ai.isReachedFood);
        Assert.Equal(Vector3.Zero, fx.Target.foodTarget);

        var next = fx.Food(new Vector3(-6, 0, 4));
        fx.LookNow();
        Assert.Equal(next, fx.Ai.entityToChase);
        fx.Detect.OnUpdate();
        Assert.Equal(new Vector3(-6, 0, 4), fx.Target.foodTarget);
    }

    /// <summary>
    /// A target counts as void when X or Z is zero, so (5, 0) sends the snake seeking although its
    /// point is not reached, while (5, 5) does so only once reached.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false, false)]
    [InlineData(5f, 0f, false, true)]  // a target on an axis reads as none
    [InlineData(0f, 5f, false, true)]
    [InlineData(5f, 5f, true, true)]
    public void With_nothing_pending_the_snake_seeks_food_once_its_point_is_reached_or_void(float x, float z, bool reached, bool seeks)
    {
        var fx = new AiFixture();
        // Starts as the opposite of the expected value, so the pass has to write the flag in both
        // directions.
        fx.Ai.isReachedFood = !seeks;
        fx.Target.foodTarget = new Vector3(x, 0, z);
        fx.Target.isReachedPosition = reached;
        fx.Detect.OnUpdate();
        Assert.Equal(seeks, fx.Ai.isReachedFood);
    }

    [Theory]
    [InlineData(true, -10f)]
    [InlineData(false, 10f)]
    public void Escape_points_away_from_the_piece_and_chase_toward_it_in_the_plane(bool escape, float x)
    {
        var fx = new AiFixture();
        // The height of 4 must not appear in the direction, whose Y is expected to be 0.
        var piece = fx.Piece(new Vector3(10, 4, 0));
        fx.Target.foodTarget = new Vector3(30, 0, 30);
        fx.Target.isReachedPosition = true;
        fx.Ai.enemyEntity = piece;
        // A food choice is left pending beside the decision, to show that escape or chase wins and
        // clears it along with the old food target.
        fx.Ai.entityToChase = fx.Food(new Vector3(1, 0, 1));
        fx.Ai.isEscape = escape;
        fx.Ai.isChase = !escape;
        fx.Detect.OnUpdate();

        Assert.Equal(new Vector3(x, 0, 0), fx.Target.moveDirection);
        Assert.True(fx.Target.isAIMoveDirection);
        Assert.Equal(Vector3.Zero, fx.Target.foodTarget);
        Assert.False(fx.Target.isReachedPosition);
        Assert.Equal(fx.Sensor, fx.Target.ai);
        Assert.True(fx.Ai.enemyEntity.IsNull && fx.Ai.entityToChase.IsNull);
        Assert.False(fx.Ai.isEscape || fx.Ai.isChase);
    }

    [Fact]
    public void A_piece_gone_before_the_pass_keeps_the_old_direction_but_drops_direction_mode()
    {
        var fx = new AiFixture();
        var piece = fx.Piece(new Vector3(10, 0, 0));
        // A direction is planted that the vanished piece could not have produced, so keeping it
        // shows that nothing was computed.
        fx.Target.moveDirection = new Vector3(0, 0, 7);
        fx.Target.isAIMoveDirection = true;
        fx.Ai.enemyEntity = piece;
        fx.Ai.isEscape = true;
        fx.World.Destroy(piece);
        fx.Detect.OnUpdate();
        Assert.Equal(new Vector3(0, 0, 7), fx.Target.moveDirection);
        Assert.False(fx.Target.isAIMoveDirection);
        Assert.False(fx.Ai.isEscape);
    }

    [Fact]
    public void The_sensor_rides_on_its_head()
    {
        var fx = new AiFixture();
        var turn = Rotations.LookRotation(new Vector3(1, 0, -1));
        fx.World.Get<Position>(fx.Head).Value = new Vector3(70, 0, -20);
        fx.World.Get<Rotation>(fx.Head).Value = turn;
        // No contact or decision is needed: a plain pass copies the head's position and rotation
        // to its living sensor.
        fx.Detect.OnUpdate();
        Assert.Equal(new Vector3(70, 0, -20), fx.World.Get<Position>(fx.Sensor).Value);
        Assert.Equal(turn, fx.World.Get<Rotation>(fx.Sensor).Value);
    }
}
