using Coil.Engine.Persistence;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.Flow;
using Coil.Game.Ui;

namespace Coil.Game.Tests.Arena;

/// <summary>A returning player's scene past its first frame, with the duel's verbs: start one, wait
/// for its countdown or its release, kill bots as a collision does, and read the keys it writes.</summary>
internal sealed class DuelFixture
{
    public DuelFixture(int seed = 1, bool firstRun = false)
    {
        Store = FlowFixture.ReturningPlayer();
        if (firstRun)
            Store.SetInt("OnTutorial", 1);
        Arena = FlowFixture.Build(Store, seed: seed);
        Arena.RunFrames(1);
    }

    public PreferencesStore Store { get; }
    public ArenaScene Arena { get; }
    public GameManager Game => Arena.GameManager;
    public DuelManager Duel => Arena.Duel;
    public DuelModel Ui => Arena.Ui.Duel;
    public SnakeSpawner Spawner => Arena.Spawner;
    public static int Registered => SnakeEnvironment.Singleton.CounterSnake;

    public int Eggs => Store.GetInt("eggs", 9);
    public int Victories => Store.GetInt("KEY_DUEL_VITORIES", 0);
    public int Losses => Store.GetInt("KEY_DUEL_LOSES", 0);

    /// <summary>Clicks Duel and runs until the countdown is up (the four snakes are placed).</summary>
    public void StartDuel()
    {
        Arena.Ui.MainMenu.DuelButton.Click();
        WaitForCountdown();
    }

    public void WaitForCountdown() =>
        FlowFixture.RunUntil(Arena, () => Ui.CountdownPanel.activeSelf, 150, "the duel's countdown");

    /// <summary>Starts a duel and runs until the snakes are released and the timer runs.</summary>
    public void StartRunningDuel()
    {
        StartDuel();
        FlowFixture.RunUntil(Arena, () => Duel.isOnDuel, 200, "the duel's release");
    }

    public ECSSnake Player => Spawner.playerSnake!;

    public IEnumerable<ECSSnake> Bots() => Spawner.snakes.Where(s => s is { isPlayerSnake: false })!;

    public ref SnakeHeadData Head(ECSSnake snake) => ref Arena.Scene.World.Get<SnakeHeadData>(snake.snakeHead);

    public System.Numerics.Vector3 HeadPosition(ECSSnake snake) => Arena.Scene.World.Get<Position>(snake.snakeHead).Value;

    /// <summary>Marks the bots' heads dead as a collision does; their bodies go over the next frames.</summary>
    public void KillBots()
    {
        foreach (var bot in Bots().ToList())
            KillHead(bot);
    }

    public void KillHead(ECSSnake snake)
    {
        ref var head = ref Head(snake);
        head.isDead = true;
        head.shouldDestroy = true;
        if (snake.isPlayerSnake)
            Spawner.SetTempPlayerTracker(HeadPosition(snake));
    }

    /// <summary>No head dies unless a test kills it: the AI cannot decide a duel the test times.</summary>
    public void KeepEveryoneImmune() => Arena.Scene.CreateObject("ImmuneSnakes").AddComponent(new ImmuneSnakes());

    private sealed class ImmuneSnakes : SceneComponent
    {
        public override void FixedUpdate() => Keep();
        public override void Update() => Keep();

        private void Keep()
        {
            foreach (var snake in SnakeSpawner.Instance.snakes)
            {
                if (snake is not null && World.Has<SnakeHeadData>(snake.snakeHead))
                    World.Get<SnakeHeadData>(snake.snakeHead).isImmune = true;
            }
        }
    }
}
