/*
 * Plays twelve games in one scene and checks that nothing piles up between them. Each round starts
 * a game, runs 120 frames, counts ambient food and scene objects, then kills the player and waits
 * for the game-over panel, whose button starts the next round. The first game's counts are the
 * baseline for the later ones.
 */
using Coil.Engine.Scene;
using Coil.Game.Food;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Flow;

/// <summary>A long session is many games in one scene: whatever a game adds must go with it.</summary>
public class RepeatedGamesTests
{
    [Fact]
    public void Game_after_game_the_scene_holds_two_batches_of_ambient_food_and_the_same_objects()
    {
        var arena = FlowFixture.Build();
        // The menu's arena lays its batch at the first physics step, as it does before any Play.
        arena.RunFrames(2);
        FlowFixture.KeepPlayerImmune(arena);
        var world = arena.Scene.World;
        (int Objects, int Components)? firstShape = null;

        for (int game = 1; game <= 12; game++)
        {
            if (game == 1)
            {
                FlowFixture.StartArcade(arena);
            }
            else
            {
                // The old snake is kept so that WaitForNewPlayer can tell its successor from it.
                var before = arena.Spawner.playerSnake;
                arena.Ui.GameOver.PlayAgainButton.Click();
                FlowFixture.WaitForNewPlayer(arena, before);
            }
            arena.RunFrames(120);

            int ambient = 0;
            foreach (var e in world.Query<FoodData>())
            {
                // Food left by dead bodies has isNewSpawn false, so it stays out of the count.
                if (world.Get<FoodData>(e).isNewSpawn)
                    ambient++;
            }
            int expected = arena.Scene.FindComponent<FoodSpawner>()!.foodQuantity * FoodSpawner.MaxAmbientBatches;
            Assert.True(ambient == expected, $"game {game}: {ambient} ambient food items");
            var shape = (CountObjects(arena.Scene), arena.Scene.Components.Count);
            firstShape ??= shape;
            Assert.True(shape == firstShape, $"game {game}: {shape} objects and components, {firstShape} in the first game");

            if (FlowFixture.PlayerAlive(arena))
                FlowFixture.KillPlayer(arena);
            // The panel must be up before the next round clicks its Play Again button.
            FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 400, "the game-over panel");
        }
    }

    private static int CountObjects(GameScene scene)
    {
        int count = 0;
        // Walks the tree with an explicit stack, counting roots and descendants at every depth.
        var pending = new Stack<SceneObject>(scene.Roots);
        while (pending.TryPop(out var o))
        {
            count++;
            foreach (var child in o.children)
                pending.Push(child);
        }
        return count;
    }
}
