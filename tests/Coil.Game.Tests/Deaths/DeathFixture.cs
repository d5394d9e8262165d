using System.Numerics;
using Coil.Engine.Physics;
using Coil.Engine.Transforms;
using Coil.Game.Combat;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Deaths;

/// <summary>The verbs of a death: a snake's body laid across another's head and the kill rule run
/// on that contact, as it runs in a frame.</summary>
internal static class DeathFixture
{
    /// <summary><paramref name="victim"/>'s head runs into <paramref name="killer"/>'s body. The
    /// killer's head is protected for the contact, so only the victim dies.</summary>
    public static void CutOff(ArenaScene arena, ECSSnake victim, ECSSnake killer)
    {
        var world = arena.Scene.World;
        var at = world.Get<Position>(victim.snakeHead).Value;
        foreach (var e in world.GroupMembers<SnakeGroupData>(killer.snakeId))
        {
            if (world.Has<PieceData>(e))
                world.Get<Position>(e).Value = at;
        }
        world.Get<SnakeHeadData>(victim.snakeHead).isImmune = false;
        world.Get<SnakeHeadData>(killer.snakeHead).isImmune = true;
        var schedule = arena.Scene.Schedule!;
        schedule.Get<TriggerStage>().OnUpdate();
        schedule.Get<SnakeCollisionSystem>().OnUpdate();
        Assert.True(world.Get<SnakeHeadData>(victim.snakeHead).isDead, $"{victim} should have died on {killer}'s body");
    }

    /// <summary>A living bot of the table, by a condition.</summary>
    public static ECSSnake Bot(ArenaScene arena, Func<ECSSnake, bool>? where = null) =>
        arena.Spawner.snakes.First(s => s is { isPlayerSnake: false, isDestroyed: false } && (where?.Invoke(s) ?? true))!;

    /// <summary>Gives a snake <paramref name="points"/> as eating would (the resize copies them to the snake).</summary>
    public static void SetPoints(ArenaScene arena, ECSSnake snake, int points)
    {
        arena.Scene.World.Get<SnakePointsData>(snake.snakeHead).points = points;
        snake.points = points;
    }

    public static Vector3 HeadOf(ArenaScene arena, ECSSnake snake) => arena.Scene.World.Get<Position>(snake.snakeHead).Value;
}
