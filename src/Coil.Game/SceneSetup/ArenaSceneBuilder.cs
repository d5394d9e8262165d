using System.Numerics;
using Coil.Engine.Persistence;
using Coil.Engine.Physics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Arena;
using Coil.Game.Combat;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Services;

namespace Coil.Game.SceneSetup;

/// <summary>Creates the game scene: the managers in a fixed order (the appearance before the skins
/// manager, the spawner before the population), the templates, the spawn points and the systems.
/// Each step is an ordinary method in its own file, ArenaSceneBuilder.&lt;Step&gt;.cs, so a lost
/// step file is a compile error rather than a scene without that part.</summary>
public static partial class ArenaSceneBuilder
{
    public static ArenaScene Build(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        SceneStatics.ResetForNewScene(options);

        var scene = new GameScene(options.Dispatcher);
        var arena = new ArenaScene(scene, options)
        {
            // One service for every caller: it is the build's active games platform.
            GamesService = options.GamesService ?? new LocalGamesService(scene.Dispatcher, PreferencesStore.InMemory()),
            RealTime = options.RealTime ?? new StopwatchRealTime(),
        };

        var cameraObject = scene.CreateObject("MainCamera");
        cameraObject.position = new Vector3(0, 50, 0);
        var camera = cameraObject.AddComponent(new CameraComponent()).camera;
        camera.position = cameraObject.position;
        camera.orthographicSize = 60f;
        camera.screenWidth = options.ScreenWidth;
        camera.screenHeight = options.ScreenHeight;
        arena.Camera = camera;
        arena.CameraManager = cameraObject.AddComponent(new CameraManager());

        // Before the game manager, whose first frame starts the menu music.
        BuildAudio(arena);
        arena.GameManager = scene.CreateObject("GameManager").AddComponent(new GameManager());

        BuildAppearance(arena);
        BuildSpawner(arena);
        BuildFeedback(arena);
        arena.Population = scene.CreateObject("Population").AddComponent(new Population());

        BuildFood(arena);
        BuildArena(arena);
        BuildFlow(arena);
        BuildServices(arena);
        BuildDuel(arena);
        BuildCustomMatch(arena);

        scene.SetSchedule(new SystemSchedule(CreateSystems()));
        return arena;
    }

    /// <summary>The snake systems in the order of one frame, in named stages (docs/architecture.md).
    /// A new system goes into the stage whose moment it needs, with [UpdateAfter] on the system
    /// whose output it reads; the schedule rejects an order that breaks a declared constraint.</summary>
    public static List<SystemBase> CreateSystems() =>
    [
        // Motion: the player's head from the steering axes, every body after its head, the AI heads.
        new PlayerSnakeHeadMoveSystem(),
        new SnakePartMoveSystem(),
        new SnakeHeadMoveSystem(),
        // Size and wave: points become length, thickness and collider radius, then the travelling wave.
        new SnakeResizeSystem(),
        new SnakeScaleSystem(),
        new SnakeSinSystem(),
        // Piece removal: one dead snake's body a frame turns into food and frees its slot.
        new SnakePieceDestroySystem(),
        // Triggers: this frame's overlapping collider pairs, read by every contact rule below.
        new TriggerStage(),
        // Contact rules: the kill rule, the AI's looks, eating, and the pull of nearby food.
        new SnakeCollisionSystem(),
        new SnakeAICollisionSystem(),
        new SnakeFoodCollisionSystem(),
        new FoodDetectCollisionSystem(),
        // Sync: killed heads leave the world and their snake objects are marked destroyed.
        new SnakeECSToSceneObjectSystem(),
        // Sensors: the AI sensors and food detectors follow their heads; decisions become targets.
        new AIDetectSystem(),
        new FoodDetectSystem(),
        // Food: pulled food moves to its eater; eaten and wiped food goes, eaten ambient food comes back.
        new FoodAbsorbingSystem(),
        new DestroyFoodSystem(),
    ];
}
