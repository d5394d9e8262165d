/*
 * Covers what happens to a snake's body once the snake is dead or removed.
 * SnakeECSToSceneObjectSystem must run first, as it marks the snake destroyed;
 * SnakePieceDestroySystem then removes the pieces, leaves food in their place unless dontSpawnFood
 * is set, and frees the slot in Spawner.snakes. The tests drive the two systems by hand through
 * SystemsFixture, so the state between them can be checked as well.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Food;

public class BodyFoodTests
{
    /// <summary>Kills the snake the way a contact does and removes its head.</summary>
    private static void Kill(SystemsFixture f, ECSSnake snake)
    {
        // Taken by ref so that both flags are written to the stored component and not to a copy.
        ref var head = ref f.World.Get<SnakeHeadData>(snake.snakeHead);
        head.isDead = true;
        head.shouldDestroy = true;
    }

    /// <summary>
    /// The value uses the reported count, the number of items the pieces on the field. For 250
    /// points, half is 125, and 125 over 83 gives 1; over the 8 real pieces it would be 15. For
    /// 1000 points, 500 over 2 would be 250, but 40 is expected, as in each row where the share
    /// exceeds 40.
    /// </summary>
    [Theory]
    // Points, reported piece count, pieces on the field, value of each item.
    [InlineData(4000, 10, 18, 40)]
    [InlineData(1000, 2, 10, 40)]
    [InlineData(250, 83, 8, 1)]
    [InlineData(650, 216, 5, 1)]
    [InlineData(1501, 10, 3, 40)]
    public void A_dead_body_leaves_one_item_per_piece_worth_half_its_points_shared_over_its_count(int points, int reported, int pieces, int value)
    {
        var f = new SystemsFixture();
        var snake = f.Snake(new Vector3(200, 0, -300), points);
        Assert.Equal(reported, snake.GetSnakeParts());
        f.SetPieceCount(snake, pieces);
        var spots = new List<Vector3>();
        // Neighbouring pieces lie about 13.9 units apart, more than twice the 5-unit scatter, so
        // an item can be near one piece only. The height of 0.3 shows that items are put on the
        // ground at 0 and don't inherit it.
        for (int i = 0; i < pieces; i++)
        {
            var at = new Vector3(200 + 12 * i, 0.3f, -300 + 7 * i);
            f.World.Get<Position>(f.Pieces(snake)[i]).Value = at;
            spots.Add(at);
        }
        Kill(f, snake);
        f.Run<SnakeECSToSceneObjectSystem>();
        Assert.True(snake.isDestroyed);
        f.Run<SnakePieceDestroySystem>();

        Assert.Empty(f.Pieces(snake));
        Assert.Null(f.Spawner.snakes[snake.snakeId]);
        var items = f.FoodItems();
        Assert.Equal(pieces, items.Count);
        foreach (var e in items)
        {
            var d = f.World.Get<FoodData>(e);
            Assert.Equal(value, d.foodValue);
            Assert.False(d.isNewSpawn || d.shouldDestroy || d.absorbed || d.isAbsorbing);
            Assert.Equal(Vector3.Zero, d.positionToMove);
            Assert.Equal(new Vector3(20f), f.World.Get<Scale>(e).Value);
            Assert.Equal(MeshKind.Dot, f.World.Get<RenderMesh>(e).mesh);
            Assert.Contains(f.World.Get<RenderMesh>(e).material!, f.Food.foodMats);
            var p = f.World.Get<Position>(e).Value;
            Assert.Equal(0f, p.Y);
            // Each spot is within 5 units in x and z of a piece it replaces.
            Assert.Contains(spots, s => (p.X - s.X) * (p.X - s.X) + (p.Z - s.Z) * (p.Z - s.Z) <= 25.0001f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_snake_too_small_to_count_pieces_leaves_items_worth_one(int points)
    {
        // A count of zero must give the minimum of 1 and not divide by zero.
        Assert.Equal(1, SnakePieceDestroySystem.BodyFoodValue(points, 0));
        var f = new SystemsFixture();
        var snake = f.Snake(new Vector3(5, 0, 5), points);
        f.SetPieceCount(snake, 3);
        Kill(f, snake);
        f.Run<SnakeECSToSceneObjectSystem>();
        f.Run<SnakePieceDestroySystem>();
        Assert.Equal(3, f.CountFood(d => d.foodValue == 1 && !d.isNewSpawn));
    }

    [Fact]
    public void A_snake_removed_at_the_end_of_a_game_loses_its_pieces_and_leaves_no_food()
    {
        var f = new SystemsFixture();
        var snake = f.Snake(new Vector3(5, 0, 5), 300);
        // Nothing is killed here: DestroyAllSnakes itself has to set dontSpawnFood and mark the
        // snakes for the two systems below.
        f.Spawner.DestroyAllSnakes();
        Assert.True(snake.dontSpawnFood);
        f.Run<SnakeECSToSceneObjectSystem>();
        f.Run<SnakePieceDestroySystem>();
        Assert.Empty(f.Pieces(snake));
        Assert.Empty(f.FoodItems());
        Assert.Null(f.Spawner.snakes[snake.snakeId]);
    }

    [Fact]
    public void Two_deaths_in_one_frame_are_freed_over_two_frames_lowest_slot_first()
    {
        var f = new SystemsFixture();
        var first = f.Snake(new Vector3(-300, 0, 0), 30);
        var second = f.Snake(new Vector3(300, 0, 0), 60);
        var alive = f.Snake(new Vector3(0, 0, 400), 90);
        // Killed in reverse, so that the order of freeing can only come from the slot and not from
        // the time of death. At 30 and 60 points the bodies have 10 and 20 pieces, hence 10 items
        // after one pass and 30 after two.
        Kill(f, second);
        Kill(f, first);
        f.Run<SnakeECSToSceneObjectSystem>();

        f.Run<SnakePieceDestroySystem>();
        Assert.Null(f.Spawner.snakes[first.snakeId]);
        Assert.Same(second, f.Spawner.snakes[second.snakeId]);
        Assert.Equal(10, f.FoodItems().Count);
        Assert.Equal(20, f.Pieces(second).Count);

        f.Run<SnakePieceDestroySystem>();
        Assert.Null(f.Spawner.snakes[second.snakeId]);
        Assert.Equal(30, f.FoodItems().Count);

        // With no dead snake left, a further pass must leave the living one and the food alone.
        f.Run<SnakePieceDestroySystem>();
        Assert.Same(alive, f.Spawner.snakes[alive.snakeId]);
        Assert.Equal(30, f.Pieces(alive).Count);
        Assert.Equal(30, f.FoodItems().Count);
    }

    [Fact]
    public void A_dying_slot_is_not_reused_until_its_body_is_gone()
    {
        var f = new SystemsFixture();
        var dead = f.Snake(new Vector3(-300, 0, 0), 30);
        Kill(f, dead);
        f.Run<SnakeECSToSceneObjectSystem>();
        // Spawned between the two systems, while the dead body still holds its slot.
        var next = f.Snake(new Vector3(300, 0, 0), 30);
        Assert.NotEqual(dead.snakeId, next.snakeId);
        f.Run<SnakePieceDestroySystem>();
        // Groups are keyed by snake id, so a piece left over from the dead snake would turn up in
        // the group of the snake that takes over its slot.
        var reuse = f.Snake(new Vector3(0, 0, 300), 30);
        Assert.Equal(dead.snakeId, reuse.snakeId);
        // The new snake's group holds only its own entities.
        foreach (var e in f.World.GroupMembers<SnakeGroupData>(reuse.snakeId))
            Assert.True(e == reuse.snakeHead || f.World.Get<PieceData>(e).snakeId == reuse.snakeId);
        Assert.Equal(10, f.Pieces(reuse).Count);
    }
}
