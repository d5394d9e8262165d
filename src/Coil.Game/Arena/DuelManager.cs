using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Engine.Ui;
using Coil.Game.Audio;
using Coil.Game.Deaths;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Arena;

/// <summary>The duel: the player against three bots on the field the fixed camera shows. It frames
/// the field, places and freezes the four snakes, lays the duel food, counts down three seconds,
/// releases everybody and runs the 30-second timer. The last snake standing before the time runs
/// out wins an egg; the time running out or the player's death loses.</summary>
public sealed partial class DuelManager : SceneComponent
{
    public const float DuelSeconds = 30f;
    public const int CountdownSeconds = 3;
    /// <summary>The timer turns urgent at this many whole seconds left.</summary>
    public const int UrgentSeconds = 5;
    public const float CameraHeight = 50f;
    public const int BotPoints = 250;

    public static DuelManager instance = null!;

    /// <summary>The game camera; it carries the camera follow.</summary>
    public SceneObject camera = null!;
    /// <summary>The countdown digits.</summary>
    public UiText counterDown = null!;
    public SceneObject counteroverlay = null!;
    /// <summary>The screen shown when the duel is won.</summary>
    public SceneObject gameFinishDuelUI = null!;
    /// <summary>The timer display; <see cref="timerDuelText"/> shows the seconds left.</summary>
    public SceneObject timerDuel = null!;
    public UiText timerDuelText = null!;
    /// <summary>The duel is running: after the countdown, until it ends.</summary>
    public bool isOnDuel;
    /// <summary>Seconds left in the duel.</summary>
    public float timingToDuel = DuelSeconds;

    public override void Awake() => instance = this;

    public override void Start()
    {
        instance = this;
        isOnDuel = false;
        timerDuel.SetActive(false);
    }

    /// <summary>Sets up and starts a duel once the searching overlay is over.</summary>
    public void Init()
    {
        var game = GameManager.instance;
        if (game.state != STATE.IN_DUEL)
        {
            Log.Info($"Duel set-up skipped: the game left the duel ({game.state}) while opponents were searched for");
            return;
        }
        // A countdown left from an earlier start must not release this one early.
        StopSequence(nameof(InitTimer));
        timingToDuel = DuelSeconds;
        isOnDuel = false;
        gameFinishDuelUI.SetActive(false);
        timerDuel.SetActive(false);
        // A won duel's flag is spent with its game; left set, it would swallow this duel's loss.
        game.onWin = false;

        FrameField();
        FoodSpawner.Instance.RecomputeDuelModeSpawnSize();

        var population = Population.instance;
        var spawner = SnakeSpawner.Instance;
        spawner.SpawnDuelPlayer(population.duelMode_Position[0]);
        population.AddSnakesDuel();
        FaceCentre(spawner);
        population.StopSnakeLoading();
        spawner.PauseAllSnakes();
        FoodSpawner.Instance.SwitchToDuelModeAndReset();
        InitCounter();
    }

    /// <summary>Switches the camera follow off and puts the camera over the field's centre at size 80.</summary>
    private void FrameField()
    {
        if (camera.GetComponent<CameraManager>() is { } follow)
            follow.enabled = false;
        camera.position = new Vector3(0, CameraHeight, 0);
        if (camera.GetComponent<CameraComponent>()?.camera is { } cam)
        {
            cam.position = camera.position;
            cam.orthographicSize = CameraManager.DuelSize;
        }
    }

    /// <summary>Turns every head toward the field's centre, so the four start facing each other.</summary>
    private void FaceCentre(SnakeSpawner spawner)
    {
        foreach (var snake in spawner.snakes)
        {
            if (snake is null || !World.Has<Rotation>(snake.snakeHead))
                continue;
            var at = World.Get<Position>(snake.snakeHead).Value;
            var inward = new Vector3(-at.X, 0f, -at.Z);
            if (inward.LengthSquared() > 1e-6f)
                World.Get<Rotation>(snake.snakeHead).Value = Rotations.LookRotation(Vector3.Normalize(inward));
        }
    }

    public void InitCounter()
    {
        StopSequence(nameof(InitTimer));
        StartSequence(InitTimer(CountdownSeconds), nameof(InitTimer));
    }

    /// <summary>Counts down from <paramref name="time"/>, a second a digit, then releases the snakes
    /// and starts the timer unless the game has left the duel meanwhile.</summary>
    public IEnumerator<Wait> InitTimer(int time)
    {
        counteroverlay.SetActive(true);
        for (int i = time; i > 0; i--)
        {
            counterDown.SetNumber(i);
            AudioManager.instance?.PlayAudio(AudioNames.CountdownTick);
            yield return Wait.ForSeconds(1);
        }
        if (GameManager.instance.state == STATE.IN_DUEL)
        {
            SnakeSpawner.Instance.ActivateSnakesAI_Duel();
            DeathRecorder.instance?.OnDuelReleased();
            AudioManager.instance?.PlayAudio(AudioNames.CountdownGo);
            timerDuelText.SetNumber(WholeSeconds(timingToDuel));
            timerDuel.SetActive(true);
            isOnDuel = true;
        }
        counteroverlay.SetActive(false);
    }

    public override void Update()
    {
        if (!isOnDuel)
            return;
        if (DuelTimeOver())
            return;
        if (SnakeEnvironment.Singleton.CounterSnake <= 1 && PlayerAlive())
        {
            WinDuel();
            isOnDuel = false;
        }
    }

    /// <summary>Counts the timer down; true when the time ran out in this frame (the duel is then lost).</summary>
    public bool DuelTimeOver()
    {
        timingToDuel -= Time.deltaTime;
        timerDuelText.SetNumber(WholeSeconds(timingToDuel));
        if (timingToDuel >= 0f)
            return false;
        Log.Info("Duel time over");
        DeathRecorder.instance?.OnDuelTimeOut();
        FinishDuel();
        SnakeSpawner.Instance.PauseAllSnakes();
        GameManager.instance.LooseWithAI();
        timingToDuel = DuelSeconds;
        return true;
    }

    /// <summary>Seconds as the timer shows them: rounded to the nearest whole second, halves up.</summary>
    public static int WholeSeconds(float seconds) => (int)MathF.Round(seconds, MidpointRounding.AwayFromZero);

    /// <summary>The player's snake is on the field and has not been killed. The spawner keeps its
    /// last player's snake after death, so being set proves nothing.</summary>
    private bool PlayerAlive()
    {
        var spawner = SnakeSpawner.Instance;
        var snake = spawner.playerSnake;
        if (snake is null || snake.isDestroyed || spawner.playerStayDead)
            return false;
        if ((uint)snake.snakeId >= (uint)spawner.snakes.Length || spawner.snakes[snake.snakeId] != snake)
            return false;
        return World.Has<SnakeHeadData>(snake.snakeHead) && !World.Get<SnakeHeadData>(snake.snakeHead).shouldDestroy;
    }

    /// <summary>Stops the duel and takes the countdown down if it is up (leaving for the menu).</summary>
    public void FinishDuel()
    {
        isOnDuel = false;
        StopSequence(nameof(InitTimer));
        if (counteroverlay.activeSelf)
            counteroverlay.SetActive(false);
    }

    /// <summary>Game over: the timer goes and the duel stops counting.</summary>
    public void StopTimer()
    {
        timerDuel.SetActive(false);
        isOnDuel = false;
    }
}
