/*
 * Creates the SnakeSpawner and gives it its snake table, camera manager, spawn points and
 * templates. The camera manager must already be in the arena, and later steps such as
 * BuildServices reach the spawner through arena.Spawner.
 */
using Coil.Game.Appearance;
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.Snakes;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>The snake spawner, its templates and the AI spawn points.</summary>
    private static void BuildSpawner(ArenaScene arena)
    {
        var scene = arena.Scene;
        var spawnerObject = scene.CreateObject("SnakeSpawner");
        // All slots start null; a scale of 3 gives three times TOTAL_SNAKES slots.
        var spawner = spawnerObject.AddComponent(new SnakeSpawner { snakes = new ECSSnake?[GameConstants.TOTAL_SNAKES * arena.Scale] });
        spawner.playerTracker = scene.CreateObject("PlayerTracker");
        spawner.camerManager = arena.CameraManager;
        spawner.selectedColorTemplate = spawnerObject.AddComponent(new ColorTemplate());
        spawner.playerSpawnPoints = SpawnLayout.PlayerSpawnPoints;
        var content = scene.CreateObject("SpawnPointAIContent");
        var points = new List<SpawnPoint>();
        // One scene object per ring position, in layout order: 8 + 12 + 16 = 36 points, the first
        // at (500, 0, 0).
        foreach (var p in SpawnLayout.AISpawnPoints)
        {
            var pointObject = content.AddChild("SpawnPoint");
            pointObject.position = p;
            points.Add(pointObject.AddComponent(new SpawnPoint()));
        }
        spawner.aiSpawnPoints = points.ToArray();
        spawner.EnsureTemplates();
        arena.Spawner = spawner;
    }
}
