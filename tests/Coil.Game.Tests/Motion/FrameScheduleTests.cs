/*
 * Checks the order in which the arena's systems run within a frame. Both tests take the list from
 * ArenaSceneBuilder.CreateSystems and hand it to the SystemSchedule constructor, which either
 * accepts the order or throws InvalidOperationException. One test passes the list as built; the
 * other exchanges two systems first and expects a refusal that names them both.
 */
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Combat;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.Motion;

public class FrameScheduleTests
{
    [Fact]
    public void The_games_frame_order_meets_every_declared_constraint()
    {
        var systems = ArenaSceneBuilder.CreateSystems();
        var schedule = new SystemSchedule(systems);
        Assert.Equal(systems.Count, schedule.Systems.Count);
        // The player's body follows the head of the same frame, the AI bodies the head of the last one.
        int Index<T>() => systems.FindIndex(s => s is T);
        Assert.True(Index<PlayerSnakeHeadMoveSystem>() < Index<SnakePartMoveSystem>());
        Assert.True(Index<SnakePartMoveSystem>() < Index<SnakeHeadMoveSystem>());
    }

    [Theory]
    [InlineData(typeof(SnakePartMoveSystem), typeof(SnakeHeadMoveSystem))]
    [InlineData(typeof(SnakeResizeSystem), typeof(SnakeScaleSystem))]
    [InlineData(typeof(SnakeScaleSystem), typeof(SnakeSinSystem))]
    [InlineData(typeof(TriggerStage), typeof(SnakeAICollisionSystem))]
    [InlineData(typeof(SnakeECSToSceneObjectSystem), typeof(AIDetectSystem))]
    [InlineData(typeof(SnakePieceDestroySystem), typeof(AIDetectSystem))]
    [InlineData(typeof(SnakePartMoveSystem), typeof(SnakeResizeSystem))]
    [InlineData(typeof(SnakeScaleSystem), typeof(SnakePieceDestroySystem))]
    [InlineData(typeof(TriggerStage), typeof(SnakeCollisionSystem))]
    [InlineData(typeof(TriggerStage), typeof(SnakeFoodCollisionSystem))]
    [InlineData(typeof(TriggerStage), typeof(FoodDetectCollisionSystem))]
    [InlineData(typeof(SnakeCollisionSystem), typeof(SnakeECSToSceneObjectSystem))]
    [InlineData(typeof(SnakePieceDestroySystem), typeof(FoodDetectSystem))]
    [InlineData(typeof(FoodAbsorbingSystem), typeof(DestroyFoodSystem))]
    public void Swapping_two_constrained_systems_is_refused_naming_both(Type first, Type second)
    {
        var systems = ArenaSceneBuilder.CreateSystems();
        int i = systems.FindIndex(s => s.GetType() == first);
        int j = systems.FindIndex(s => s.GetType() == second);
        // FindIndex gives -1 for a type that is not in the list. With i >= 0 and j > i both
        // systems are present and stand in the order the row states, so the swap really reverses
        // the pair.
        Assert.True(i >= 0 && j > i);
        (systems[i], systems[j]) = (systems[j], systems[i]);

        // The order is judged while the schedule is being constructed, so no frame has to run for
        // a bad order to show.
        var ex = Assert.Throws<InvalidOperationException>(() => new SystemSchedule(systems));
        Assert.Contains(first.Name, ex.Message, StringComparison.Ordinal);
        Assert.Contains(second.Name, ex.Message, StringComparison.Ordinal);
    }
}
