/*
 * Follows a food item from detection to removal. FoodDetectSystem moves each detector to its head,
 * SnakeFoodCollisionSystem marks items eaten and credits points, and FoodDetectCollisionSystem
 * marks items absorbed and sets their target. DestroyFoodSystem then removes eaten items, replaces
 * the ambient ones and gives absorbed ones a FoodAbsorbData, which FoodAbsorbingSystem uses to
 * pull them along. The systems talk only through flags on the components, so the tests set those
 * flags by hand to check one stage at a time.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Food;

/// <summary>
/// Tests the first stages, detection and eating. FoodDetectSystem has to run before the contacts,
/// because the detector keeps its own position and would otherwise still be where it was before the
/// head moved.
/// </summary>
public class FoodEatingTests
{
    /// <summary>
    /// Finds the detector among the entities linked to the head by its FoodDetectData, since other
    /// children, such as the sensor, may hang there too. It throws if there is none, so a broken
    /// setup fails at once.
    /// </summary>
    private static Entity DetectorOf(SystemsFixture f, ECSSnake snake)
    {
        foreach (var child in f.World.LinkedChildren(snake.snakeHead))
        {
            if (f.World.Has<FoodDetectData>(child))
                return child;
        }
        throw new InvalidOperationException("no detector");
    }

    /// <summary>
    /// Both bounds start from the head's radius of 5. Detection adds half the food's scale, 5 + 6 /
    /// 2 = 8 and 5 + 20 / 2 = 15; eating adds a twelfth, 5 + 6 / 12 = 5.5 and 5 + 20 / 12 = 6.67
    /// rounded. A distance equal to the bound doesn't count.
    /// </summary>
    [Theory]
    // Food of scale 6 by a head of scale 10: detect below 8, eat below 5.5.
    [InlineData(6f, 7.99f, true, false)]
    [InlineData(6f, 8f, false, false)]
    [InlineData(6f, 5.49f, true, true)]
    [InlineData(6f, 5.5f, true, false)]
    // Body food of scale 20: detect below 15, eat below 5 + 20 / 12.
    [InlineData(20f, 14.99f, true, false)]
    [InlineData(20f, 15f, false, false)]
    [InlineData(20f, 6.66f, true, true)]
    [InlineData(20f, 6.67f, true, false)]
    public void Detection_and_eating_hold_strictly_below_their_bounds(float foodScale, float distance, bool detected, bool eaten)
    {
        var f = new SystemsFixture();
        var snake = f.Snake(new Vector3(100, 0, 100), points: 30);
        var head = snake.snakeHead;
        f.Run<FoodDetectSystem>();
        var item = f.PlaceFood(new Vector3(100 + distance, 0, 100), foodScale, value: 7, ambient: false);

        // Eating runs before detection, yet an eaten item is still marked absorbed, as the rows
        // with both results true expect.
        f.RunContacts<SnakeFoodCollisionSystem>();
        f.Run<FoodDetectCollisionSystem>();

        var data = f.World.Get<FoodData>(item);
        Assert.Equal(detected, data.absorbed);
        Assert.Equal(eaten, data.shouldDestroy);
        Assert.Equal(eaten ? 37 : 30, f.World.Get<SnakePointsData>(head).points);
        if (detected)
            Assert.Equal(new Vector3(100, 0, 100), data.positionToMove);
    }

    [Fact]
    public void The_detector_follows_its_head_and_remembers_where_it_was()
    {
        var f = new SystemsFixture();
        var snake = f.Snake(new Vector3(10, 0, 10));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        // Writing the head's position and rotation leaves the detector behind; it catches up only
        // when FoodDetectSystem runs.
        f.World.Get<Position>(snake.snakeHead).Value = new Vector3(-40, 0, 75);
        f.World.Get<Rotation>(snake.snakeHead).Value = turned;
        f.Run<FoodDetectSystem>();
        var detector = DetectorOf(f, snake);
        Assert.Equal(new Vector3(-40, 0, 75), f.World.Get<Position>(detector).Value);
        Assert.Equal(turned, f.World.Get<Rotation>(detector).Value);
        Assert.Equal(new Vector3(-40, 0, 75), f.World.Get<FoodDetectData>(detector).currentPos);
    }

    [Fact]
    public void Two_heads_reaching_one_item_in_one_frame_credit_it_once()
    {
        var f = new SystemsFixture();
        var a = f.Snake(new Vector3(0, 0, 0), points: 30);
        var b = f.Snake(new Vector3(4, 0, 0), points: 30);
        f.Run<FoodDetectSystem>();
        // The item is 2 units from both heads, well inside the eating bound of 6.67, so both make
        // contact. The total must be 30 + 30 + 9 = 69, with the 9 going to one head.
        var item = f.PlaceFood(new Vector3(2, 0, 0), 20f, value: 9, ambient: false);

        f.RunContacts<SnakeFoodCollisionSystem>();
        f.Run<FoodDetectCollisionSystem>();

        int pa = f.World.Get<SnakePointsData>(a.snakeHead).points;
        int pb = f.World.Get<SnakePointsData>(b.snakeHead).points;
        Assert.Equal(69, pa + pb);
        Assert.Contains(39, new[] { pa, pb });
        Assert.True(f.World.Get<FoodData>(item).shouldDestroy);
        // The first detector sets the target; the second finds the item taken.
        var target = f.World.Get<FoodData>(item).positionToMove;
        // Which detector comes first is left open, so either head's position is accepted, but not
        // a mix of the two.
        Assert.True(target == Vector3.Zero || target == new Vector3(4, 0, 0));
        Assert.True(f.World.Get<FoodData>(item).absorbed);
    }

    [Fact]
    public void An_item_marked_eaten_earlier_in_the_frame_gives_nothing_and_an_absorbed_one_keeps_its_target()
    {
        var f = new SystemsFixture();
        var snake = f.Snake(new Vector3(0, 0, 0), points: 30);
        f.Run<FoodDetectSystem>();
        var eaten = f.PlaceFood(new Vector3(1, 0, 0), 6f, value: 5);
        // At 1 unit the item is in reach and would add 5 points if the flag were ignored.
        f.World.Get<FoodData>(eaten).shouldDestroy = true;
        var taken = f.PlaceFood(new Vector3(3, 0, 0), 6f);
        f.World.Get<FoodData>(taken).absorbed = true;
        // The target is far from the head at the origin, so a detector that overwrote it would be
        // noticed.
        f.World.Get<FoodData>(taken).positionToMove = new Vector3(-9, 0, -9);

        f.RunContacts<SnakeFoodCollisionSystem>();
        f.Run<FoodDetectCollisionSystem>();

        Assert.Equal(30, f.World.Get<SnakePointsData>(snake.snakeHead).points);
        Assert.Equal(new Vector3(-9, 0, -9), f.World.Get<FoodData>(taken).positionToMove);
    }

    [Fact]
    public void Sensors_and_pieces_near_food_eat_nothing()
    {
        var f = new SystemsFixture();
        var snake = f.Snake(new Vector3(0, 0, 0), points: 30);
        // Pieces sit on the food; the head (and its sensor and detector) sits 60 units off.
        f.World.Get<Position>(snake.snakeHead).Value = new Vector3(60, 0, 0);
        // The sensor is an entity of its own, reached through the head's target data. Placed right
        // on the food, it would trigger eating if contacts weren't limited to heads.
        var sensor = f.World.Get<SnakeHeadTargetData>(snake.snakeHead).ai;
        f.World.Get<Position>(sensor).Value = Vector3.Zero;
        var item = f.PlaceFood(Vector3.Zero, 6f, value: 3);
        f.RunContacts<SnakeFoodCollisionSystem>();
        Assert.False(f.World.Get<FoodData>(item).shouldDestroy);
        Assert.Equal(30, f.World.Get<SnakePointsData>(snake.snakeHead).points);
    }
}

/// <summary>
/// Tests the pull alone. Each tick covers a share of the remaining distance equal to five times the
/// frame time, so the item slows as it nears the target and needs an end distance to finish.
/// </summary>
public class FoodPullTests
{
    /// <summary>A bare scene running the pull alone, so frames of any length can be stepped.</summary>
    private static (GameScene scene, Entity item) PullScene(Vector3 from, Vector3 target)
    {
        var scene = new GameScene();
        scene.SetSchedule(new SystemSchedule([new FoodAbsorbingSystem()]));
        var item = scene.World.Create();
        scene.World.Add(item, new Position { Value = from });
        // The pull's state is held twice, in FoodData and in FoodAbsorbData, and both are filled
        // as they are for an item already being pulled. The end of a pull has to clear both.
        scene.World.Add(item, new FoodData { absorbed = true, isAbsorbing = true, positionToMove = target });
        scene.World.Add(item, new FoodAbsorbData { isAbsorbing = true, positionToMove = target });
        return (scene, item);
    }

    /// <summary>
    /// From 10 units away, 0.1 s gives 5 × 0.1 = half, so 5 units; 0.02 s gives a tenth, so 1 unit.
    /// At 0.2 s the share is the whole distance and the item lands on its target.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5f)]
    [InlineData(0.2f, 10f)]
    [InlineData(0.02f, 1f)]
    public void A_pull_covers_five_times_the_frame_time_of_the_remaining_distance(float dt, float moved)
    {
        var (scene, item) = PullScene(new Vector3(10, 0, 0), Vector3.Zero);
        scene.Tick(dt);
        Assert.Equal(10f - moved, scene.World.Get<Position>(item).Value.X, 4);
    }

    [Fact]
    public void A_pull_ends_within_half_a_unit_and_the_item_can_be_detected_again()
    {
        var (scene, item) = PullScene(new Vector3(0.6f, 0, 0), new Vector3(0, 0, 0));
        scene.Tick(0.02f);
        // 0.6 is beyond the end distance: it moves a tenth to 0.54.
        Assert.Equal(0.54f, scene.World.Get<Position>(item).Value.X, 4);
        Assert.True(scene.World.Get<FoodAbsorbData>(item).isAbsorbing);
        // Another tenth takes 0.54 to 0.486, inside the half unit. After the third tick the flags
        // must be clear, wherever exactly the item has stopped.
        scene.Tick(0.02f);
        scene.Tick(0.02f);
        var afterEnd = scene.World.Get<Position>(item).Value;
        Assert.True(afterEnd.X <= 0.5f);
        Assert.False(scene.World.Get<FoodAbsorbData>(item).isAbsorbing);
        Assert.False(scene.World.Get<FoodData>(item).absorbed);
        Assert.False(scene.World.Get<FoodData>(item).isAbsorbing);
        // With the flags clear, a further tick must not move the item, even though it hasn't
        // reached the target.
        scene.Tick(0.02f);
        Assert.Equal(afterEnd, scene.World.Get<Position>(item).Value);
    }

    [Fact]
    public void The_pull_moves_on_all_three_axes_toward_a_fixed_target()
    {
        // The share is 5 × 0.1 = 0.5 on each axis, so the item keeps to a straight line and halves
        // its height as well.
        var (scene, item) = PullScene(new Vector3(10, 4, -10), new Vector3(0, 0, 0));
        scene.Tick(0.1f);
        Assert.Equal(new Vector3(5, 2, -5), scene.World.Get<Position>(item).Value);
    }
}

/// <summary>
/// Tests DestroyFoodSystem, the stage that acts on the flags. Eaten goes before absorbed, ambient
/// items are replaced and body items aren't, and the game state decides where a replacement may
/// lie.
/// </summary>
public class FoodRemovalTests
{
    [Fact]
    public void An_eaten_ambient_item_is_replaced_in_the_same_pass_by_a_small_item_in_the_disc()
    {
        var f = new SystemsFixture();
        // The state picks the area: IN_GAME uses the disc of radius 1500, IN_DUEL the screen
        // rectangle.
        f.Arena.GameManager.state = STATE.IN_GAME;
        // Remembered first because the singleton's counter needn't start at zero; only the rise of
        // one per replacement is checked.
        int counter = SnakeEnvironment.Singleton.counterPiece;
        var items = new List<Entity>();
        for (int i = 0; i < 40; i++)
        {
            var e = f.PlaceFood(new Vector3(i, 0, 0), 5f);
            f.World.Get<FoodData>(e).shouldDestroy = true;
            f.World.Get<FoodData>(e).absorbed = true;
            // Gives each item a pull already under way, so that the check further down can show
            // that replacements don't carry it on.
            f.World.Set(e, new FoodAbsorbData { isAbsorbing = true });
            items.Add(e);
        }
        f.Run<DestroyFoodSystem>();

        Assert.All(items, e => Assert.False(f.World.Exists(e)));
        var now = f.FoodItems();
        Assert.Equal(40, now.Count);
        Assert.Equal(counter + 40, SnakeEnvironment.Singleton.counterPiece);
        var scales = new HashSet<float>();
        foreach (var e in now)
        {
            var p = f.World.Get<Position>(e).Value;
            float s = f.World.Get<Scale>(e).Value.X;
            scales.Add(s);
            // The small factor leaves room for float rounding at the rim of the disc.
            Assert.True(p.X * p.X + p.Z * p.Z <= 1500f * 1500f * 1.0001f);
            Assert.Equal(0f, p.Y);
            Assert.Equal(new Vector3(s), f.World.Get<Scale>(e).Value);
            // The collider has to follow the scale, or contacts would use a size other than the
            // one shown.
            Assert.Equal(s / 2, f.World.Get<SphereCollider>(e).radius);
            var d = f.World.Get<FoodData>(e);
            Assert.True(d.isNewSpawn);
            Assert.False(d.shouldDestroy || d.absorbed || d.isAbsorbing);
            Assert.Equal(0, d.foodValue);
            Assert.False(f.World.Has<FoodAbsorbData>(e));
        }
        // The subset allows whole sizes from 1 to 4 only; the count shows that sizes vary and
        // aren't one value repeated 40 times.
        Assert.Subset(new HashSet<float> { 1, 2, 3, 4 }, scales);
        Assert.True(scales.Count >= 3);
    }

    [Fact]
    public void In_the_duel_a_replacement_lies_in_the_screen_rectangle()
    {
        var f = new SystemsFixture();
        f.Arena.GameManager.state = STATE.IN_DUEL;
        for (int i = 0; i < 30; i++)
            f.World.Get<FoodData>(f.PlaceFood(new Vector3(i, 0, 0), 2f)).shouldDestroy = true;
        f.Run<DestroyFoodSystem>();
        var corner = f.Food.duelModeSpawnSize;
        var now = f.FoodItems();
        Assert.Equal(30, now.Count);
        foreach (var e in now)
        {
            var p = f.World.Get<Position>(e).Value;
            // The corner has a positive X and a negative Z, which is why the bounds for Z are the
            // other way round.
            Assert.InRange(p.X, -corner.X, corner.X);
            Assert.InRange(p.Z, corner.Z, -corner.Z);
        }
    }

    [Fact]
    public void An_eaten_body_item_is_removed_without_replacement()
    {
        var f = new SystemsFixture();
        var body = f.PlaceFood(new Vector3(5, 0, 5), 20f, 40, ambient: false);
        var kept = f.PlaceFood(new Vector3(50, 0, 5), 20f, 40, ambient: false);
        f.World.Get<FoodData>(body).shouldDestroy = true;
        f.Run<DestroyFoodSystem>();
        Assert.False(f.World.Exists(body));
        // Comparing the whole list proves both that the untouched item survives and that nothing
        // was added.
        Assert.Equal(new[] { kept }, f.FoodItems());
    }

    [Fact]
    public void A_detected_item_gets_its_pull_once()
    {
        var f = new SystemsFixture();
        var item = f.PlaceFood(new Vector3(5, 0, 5), 4f);
        ref var data = ref f.World.Get<FoodData>(item);
        data.absorbed = true;
        data.positionToMove = new Vector3(1, 0, 2);
        f.Run<DestroyFoodSystem>();
        Assert.True(f.World.Get<FoodData>(item).isAbsorbing);
        Assert.Equal(new FoodAbsorbData { isAbsorbing = true, positionToMove = new Vector3(1, 0, 2) }, f.World.Get<FoodAbsorbData>(item));

        // The pull runs its course while absorbed stays set; the next pass adds nothing.
        f.World.Get<FoodAbsorbData>(item) = new FoodAbsorbData { isAbsorbing = false, positionToMove = new Vector3(7, 0, 7) };
        // The stored target of (7, 0, 7) differs from the (1, 0, 2) in FoodData, so a second
        // hand-over would overwrite it and show. FoodData.isAbsorbing, set by the first pass,
        // marks the item as already handled.
        f.Run<DestroyFoodSystem>();
        Assert.Equal(new FoodAbsorbData { isAbsorbing = false, positionToMove = new Vector3(7, 0, 7) }, f.World.Get<FoodAbsorbData>(item));
    }

    [Fact]
    public void An_item_detected_and_eaten_in_the_same_frame_goes_and_its_replacement_carries_no_pull()
    {
        var f = new SystemsFixture();
        f.Arena.GameManager.state = STATE.IN_GAME;
        var item = f.PlaceFood(new Vector3(5, 0, 5), 4f);
        ref var data = ref f.World.Get<FoodData>(item);
        data.absorbed = true;
        // With both flags set, removal has to win: a pull given to this item would be of no use,
        // and one passed to its replacement would drag new food toward an old target.
        data.shouldDestroy = true;
        f.Run<DestroyFoodSystem>();
        Assert.False(f.World.Exists(item));
        var now = Assert.Single(f.FoodItems());
        Assert.False(f.World.Has<FoodAbsorbData>(now));
        Assert.False(f.World.Get<FoodData>(now).absorbed);
    }
}
