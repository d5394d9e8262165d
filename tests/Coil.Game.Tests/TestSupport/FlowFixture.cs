using Coil.Engine.Persistence;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.TestSupport;

/// <summary>Scenes for the game flow: built on a given preferences store (so a second "run" of the
/// app can see the first one's keys), with the first-run panels optionally already done.</summary>
internal static class FlowFixture
{
    public static PreferencesStore ReturningPlayer()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("OnTutorial", 0);
        store.SetInt("GDPR_Window", 0);
        return store;
    }

    public static ArenaScene Build(PreferencesStore? store = null, ILinkOpener? links = null, string? storePage = null, int seed = 1) =>
        ArenaSceneBuilder.Build(new SceneOptions
        {
            Seed = seed,
            DataFolder = TestArena.NewDataFolder(),
            Preferences = store ?? ReturningPlayer(),
            LinkOpener = links,
            StorePageAddress = storePage,
        });

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public static int RunUntil(ArenaScene arena, Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return i;
            arena.RunFrames(1);
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
        return maxFrames;
    }

    public static bool PlayerAlive(ArenaScene arena)
    {
        var snake = arena.Spawner.playerSnake;
        return snake is not null && !snake.isDestroyed && arena.Spawner.snakes[snake.snakeId] == snake;
    }

    /// <summary>Presses play and waits for the player's snake.</summary>
    public static ECSSnake StartArcade(ArenaScene arena)
    {
        var before = arena.Spawner.playerSnake;
        arena.GameManager.PlayWithAI();
        return WaitForNewPlayer(arena, before);
    }

    /// <summary>Starts arcade or a team mode and waits for the player's snake.</summary>
    public static ECSSnake StartMode(ArenaScene arena, STATE mode)
    {
        var before = arena.Spawner.playerSnake;
        var game = arena.GameManager;
        switch (mode)
        {
            case STATE.IN_GAME:
                game.PlayWithAI();
                break;
            case STATE.TEAM2X2:
                game.PlayWithTeam2x2();
                break;
            case STATE.TEAM3X3:
                game.PlayWithTeam3x3();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "no player's snake to wait for in this mode");
        }
        var snake = WaitForNewPlayer(arena, before);
        Assert.Equal(mode, game.state);
        return snake;
    }

    /// <summary>Starts <paramref name="mode"/>, kills the player and waits for the game-over panel.</summary>
    public static void GameOver(ArenaScene arena, STATE mode)
    {
        StartMode(arena, mode);
        KillPlayer(arena);
        RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 120, "the game-over panel");
    }

    public static ECSSnake WaitForNewPlayer(ArenaScene arena, ECSSnake? before)
    {
        RunUntil(arena, () => PlayerAlive(arena) && arena.Spawner.playerSnake != before, 240, "the player's snake");
        return arena.Spawner.playerSnake!;
    }

    /// <summary>Kills the player's head as a collision does and waits until its body is removed
    /// (which starts the delayed death).</summary>
    public static void KillPlayer(ArenaScene arena)
    {
        var snake = arena.Spawner.playerSnake!;
        var world = arena.Scene.World;
        ref var head = ref world.Get<SnakeHeadData>(snake.snakeHead);
        head.isDead = true;
        head.shouldDestroy = true;
        arena.Spawner.SetTempPlayerTracker(world.Get<Coil.Engine.Transforms.Position>(snake.snakeHead).Value);
        RunUntil(arena, () => arena.Spawner.snakes[snake.snakeId] != snake, 120, "removal of the player's snake");
    }

    /// <summary>Keeps the player's head immune, so the AI cannot end a life the test times.</summary>
    public static void KeepPlayerImmune(ArenaScene arena) =>
        arena.Scene.CreateObject("ImmunePlayer").AddComponent(new ImmunePlayer());

    private sealed class ImmunePlayer : SceneComponent
    {
        public override void FixedUpdate() => Keep();
        public override void Update() => Keep();

        private void Keep()
        {
            var snake = SnakeSpawner.Instance.playerSnake;
            if (snake is not null && World.Has<SnakeHeadData>(snake.snakeHead))
                World.Get<SnakeHeadData>(snake.snakeHead).isImmune = true;
        }
    }
}
