/*
 * Kills a snake's head through the contact rule and checks which entities go and which stay. The
 * kill tests put one snake's pieces beside the other's head, run SnakeCollisionSystem to mark that
 * head, then SnakeECSToSceneObjectSystem to remove it with its linked children. The head's family
 * must be listed before the systems run, because a removed head has no links left to read. The
 * body outlives the head, and for the player SnakePieceDestroySystem deals with it afterwards.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Game.Combat;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Combat;

public class CollisionHeadRemovalTests
{
    private static List<Entity> HeadFamily(SystemsFixture f, ECSSnake snake)
    {
        var list = new List<Entity> { snake.snakeHead };
        foreach (var child in f.World.LinkedChildren(snake.snakeHead))
            list.Add(child);
        return list;
    }

    [Fact]
    public void A_killed_bot_loses_head_sensor_and_detector_in_the_frame_of_the_kill_and_keeps_its_body()
    {
        var f = new SystemsFixture();
        var bot = f.Snake(new Vector3(0, 0, 0), 30);
        var killer = f.Snake(new Vector3(500, 0, 0), 30);
        // The bot's own pieces go far away, and the killer's land 5 units from the bot's head at
        // the origin, inside the bound of 10. The killer's head stays at x = 500, out of reach.
        f.MovePieces(bot, new Vector3(-300, 0, 0));
        f.MovePieces(killer, new Vector3(5, 0, 0));
        var family = HeadFamily(f, bot);
        var sensor = f.World.Get<SnakeHeadTargetData>(bot.snakeHead).ai;
        Assert.Contains(sensor, family);
        // The head and six linked children, the AI sensor among them.
        Assert.Equal(7, family.Count);

        f.RunContacts<SnakeCollisionSystem>();
        f.Run<SnakeECSToSceneObjectSystem>();

        Assert.All(family, e => Assert.False(f.World.Exists(e)));
        Assert.True(bot.isDestroyed);
        Assert.False(bot.isPlayerSnake);
        Assert.Equal(10, f.Pieces(bot).Count);
        Assert.False(killer.isDestroyed);
        Assert.True(f.World.Exists(killer.snakeHead));
    }

    [Fact]
    public void A_paused_head_keeps_its_entities()
    {
        var f = new SystemsFixture();
        var bot = f.Snake(new Vector3(0, 0, 0), 30);
        var player = f.Snake(new Vector3(300, 0, 0), 30, player: true);
        f.Spawner.PauseAllSnakes();
        // No collision system has run, so no head is marked for destruction, and a pause alone
        // must not remove one.
        f.Run<SnakeECSToSceneObjectSystem>();
        Assert.True(f.World.Exists(bot.snakeHead));
        Assert.True(f.World.Exists(player.snakeHead));
        Assert.False(bot.isDestroyed || player.isDestroyed);
    }

    [Fact]
    public void The_players_killed_head_goes_the_boost_ends_and_the_body_waits_for_the_next_frame()
    {
        var f = new SystemsFixture();
        var player = f.Snake(new Vector3(0, 0, 0), 30, player: true);
        var bot = f.Snake(new Vector3(500, 0, 0), 30);
        f.MovePieces(player, new Vector3(-300, 0, 0));
        f.MovePieces(bot, new Vector3(5, 0, 0));
        player.sprinting = true;
        var family = HeadFamily(f, player);
        Assert.Equal(6, family.Count);

        f.RunContacts<SnakeCollisionSystem>();
        f.Run<SnakeECSToSceneObjectSystem>();

        Assert.All(family, e => Assert.False(f.World.Exists(e)));
        Assert.True(player.isDestroyed);
        Assert.False(player.sprinting);
        Assert.True(player.isPlayerSnake);
        // The snake keeps its slot in the spawner until its pieces are dealt with, so the slot
        // still finds it here.
        Assert.Same(player, f.Spawner.snakes[player.snakeId]);

        f.Run<SnakePieceDestroySystem>();
        // Destroying the pieces empties the slot and leaves ten food items that are not marked as
        // new spawns.
        Assert.Null(f.Spawner.snakes[player.snakeId]);
        Assert.Equal(10, f.CountFood(d => !d.isNewSpawn));
    }
}
