using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Physics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Appearance;
using Coil.Game.Arena;
using Coil.Game.Audio;
using Coil.Game.Deaths;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.Services;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Snakes;

/// <summary>Turns snakes into entities and back: the snake table of 70 slots, creation of every kind
/// of snake, pause and unpause, the immune timer, the crown, destruction and the freeing of slots.
/// It is the only writer of the table.</summary>
public sealed partial class SnakeSpawner : SceneComponent
{
    public static SnakeSpawner Instance = null!;

    public ECSSnake?[] snakes = new ECSSnake?[GameConstants.TOTAL_SNAKES];
    /// <summary>The player's current snake, or the last one; never cleared.</summary>
    public ECSSnake? playerSnake;
    /// <summary>Follows the player's head; stands for the player in distance tests and for the camera.</summary>
    public SceneObject playerTracker = null!;
    /// <summary>Where the player's head was killed.</summary>
    public Vector3 temp_playerTracker;
    public SpawnPoint[] aiSpawnPoints = [];
    public Material sprintMat = new("player glow", MaterialKind.Translucent, Color4.White.WithAlpha(Palette.SprintAlpha));
    public Material maskMat = new("mask", MaterialKind.Picture, Color4.White, "Sprites/mask_default");
    public Material noCrown = new("no crown", MaterialKind.Picture, Color4.Clear);
    public Material crown = new("crown", MaterialKind.Picture, Color4.White, "Sprites/crown");
    public Entity snakePieceEntity;
    public Entity snakeHeadEntity;
    public Entity playerSnakeHeadEntity;
    public int playerID = -1;
    public MeshKind square = MeshKind.Square;
    public MeshKind quad = MeshKind.Quad;
    public CameraManager? camerManager;
    public Vector3[] playerSpawnPoints = [Vector3.Zero];
    public ColorTemplate? selectedColorTemplate;
    /// <summary>The player's head was killed; the camera holds over the place of death.</summary>
    public bool playerStayDead;

    /// <summary>Runs the immune timers, so that stopping the spawner's sequences for a partial clear
    /// never leaves a surviving snake immune for ever.</summary>
    private SceneComponent _immuneTimers = null!;
    private readonly Stack<ImmuneTimer> _spareImmuneTimers = new();
    private SnakePool _deadBots = null!;

    public override void Awake()
    {
        Instance = this;
        _immuneTimers = sceneObject.AddComponent(new TimerHost());
        // Snake objects ready before play, a full table of bots: neither the fill nor the respawns
        // while the dead wait out their quarantine need new ones.
        // Room for every slot's snake twice over: the queue never grows in play.
        _deadBots = new SnakePool(2 * snakes.Length);
        _deadBots.AddSpares(snakes.Length, () => ECSSnake.Spare(this, maskMat));
    }

    public override void Start()
    {
        playerStayDead = false;
        EnsureTemplates();
    }

    /// <summary>Builds the entity templates once; the scene set-up may call it before the first frame.</summary>
    public void EnsureTemplates()
    {
        if (!World.Exists(snakePieceEntity))
            snakePieceEntity = SnakeTemplates.BuildPiece(World);
        if (!World.Exists(snakeHeadEntity))
            snakeHeadEntity = SnakeTemplates.BuildAIHead(World, noCrown);
        if (!World.Exists(playerSnakeHeadEntity))
            playerSnakeHeadEntity = SnakeTemplates.BuildPlayerHead(World, noCrown);
        // A snake is created with up to 216 pieces (650 points): its group gets room for them at once
        // instead of growing its member list piece by piece at every spawn.
        World.ReserveGroupSize<SnakeGroupData>(SpawnGroupSize);
        // Every head and piece is a root with display children; a full arena peaks at about 2 000.
        World.ReserveLinkedRoots(ArenaLinkedRoots * Math.Max(1, snakes.Length / GameConstants.TOTAL_SNAKES));
    }

    /// <summary>Roots with children a crowded arena may hold at once, with room to spare.</summary>
    private const int ArenaLinkedRoots = 4096;

    /// <summary>The largest group a snake is created with: its head and the pieces of 650 points.</summary>
    private const int SpawnGroupSize = 1 + 650 / 3;

    // ---- mode starts ----

    public void StartGameWithAI() => StartSequence(StartGameWithAISequence(), nameof(StartGameWithAI));

    private IEnumerator<Wait> StartGameWithAISequence()
    {
        yield return Wait.ForSeconds(0.5);
        Coil.Game.Progress.Counters.Add("level_count", 1);
        var spawn = playerSpawnPoints.Length > 0 ? playerSpawnPoints[RandomSource.Shared.Range(0, playerSpawnPoints.Length)] : Vector3.Zero;
        CreatePlayerSnake(250, spawn, "");
        Population.instance.Initialize();
    }

    public void StartGame2x2() => StartTeamGame(RandomSource.Shared.Range(0, 2) == 0 ? "A" : "B");

    public void StartGame3x3()
    {
        int draw = RandomSource.Shared.Range(0, 3);
        StartTeamGame(draw == 0 ? "A" : draw == 1 ? "B" : "C");
    }

    private void StartTeamGame(string team)
    {
        CreatePlayerSnake(150, playerSpawnPoints.Length > 0 ? playerSpawnPoints[0] : Vector3.Zero, team);
        Population.instance.Initialize();
    }

    public ECSSnake? SpawnDuelPlayer(Vector3 pos) => CreatePlayerSnake(250, pos, "");

    private ECSSnake? CreatePlayerSnake(int points, Vector3 position, string team) =>
        CreateNewSnake(points, GamePrefs.PLAYER_NAME, position, selectedColorTemplate, PlayerProgress.instance.skinMask?.maskSprite, true, team, false);

    // ---- creation ----

    /// <summary>Creates one snake with <paramref name="snakeSize"/> points in the first free slot.
    /// With the table full (the last slot is kept free) nothing is created and the refusal is logged.</summary>
    public ECSSnake? CreateNewSnake(int snakeSize, string name, Vector3 position, ColorTemplate? colortemp, string? maskSelected, bool isPlayer, string? team, bool isBabySnake)
    {
        int slot = Array.IndexOf(snakes, null);
        if (slot < 0 || slot >= snakes.Length - 1)
        {
            Log.Warn($"Snake table full: '{name}' was not created");
            return null;
        }
        ECSSnake snake;
        if (!isPlayer && _deadBots.Take(Time.time) is { } reused)
        {
            snake = reused;
            snake.Reuse(slot, name, snakeSize, position, colortemp, maskSelected, isPlayer, team, isBabySnake);
        }
        else
        {
            snake = new ECSSnake(slot, name, snakeSize, position, colortemp, maskSelected, isPlayer, team, isBabySnake, this);
        }
        snakes[slot] = snake;
        if (isPlayer)
        {
            OnPlayerSnakeCreated(snake);
            playerSnake = snake;
            playerStayDead = false;
            if (camerManager is not null)
            {
                camerManager.playerSnake = snake;
                // Each game starts at the size the follow sets, whatever the last one was zoomed to.
                camerManager.ViewZoom.Reset();
            }
            GameManager.instance.SpawnTime = GameClock.Now(Time);
            GameManager.instance.OnPlayerSnakeMade();
            DeathRecorder.instance?.OnPlayerSpawned(snake);
        }
        return snake;
    }

    /// <summary>A player's snake has just been made, before it becomes the spawner's player snake.</summary>
    private static void OnPlayerSnakeCreated(ECSSnake snake) => AudioManager.instance.PlayBackground(AudioNames.Gameplay, true);

    /// <summary>A free AI spawn point away from the player, blocked for the snake; the origin when none is free.</summary>
    public Vector3 GetRandomSpawnPoint(ECSSnake snake)
    {
        Span<int> candidates = aiSpawnPoints.Length <= 256 ? stackalloc int[aiSpawnPoints.Length] : new int[aiSpawnPoints.Length];
        int count = 0;
        for (int i = 0; i < aiSpawnPoints.Length; i++)
        {
            var point = aiSpawnPoints[i];
            if (point.canSpawn != 0f)
                continue;
            if (playerSnake is not null && Vector3.Distance(point.sceneObject.position, playerTracker.position) <= 200f)
                continue;
            candidates[count++] = i;
        }
        if (count == 0)
            return Vector3.Zero;
        var chosen = aiSpawnPoints[candidates[RandomSource.Shared.Range(0, count)]];
        chosen.CannotSpawn(snake);
        return chosen.sceneObject.position;
    }

    /// <summary>Builds the head, its children, the pieces and the position buffer of a snake of
    /// <paramref name="snakeSize"/> pieces; returns the head and the tail.</summary>
    public (Entity head, Entity last) SpawnSnake(ECSSnake snake, int snakeIndex, int snakeSize, Vector3 spawnPos, bool isPlayer, string? team, bool isBaby)
    {
        var world = World;
        int n = snakeSize;
        if (isPlayer)
            playerID = snakeIndex;
        var head = world.Instantiate(isPlayer ? playerSnakeHeadEntity : snakeHeadEntity);

        int teamIndex = ECSSnake.TeamIndex(team);
        snake.AssignMaterial(teamIndex, isPlayer);

        world.Get<Position>(head).Value = spawnPos;
        world.Get<Rotation>(head).Value = Quaternion.Identity;

        int teamId = teamIndex >= 0 ? teamIndex : snakeIndex;
        ref var data = ref world.Get<SnakeHeadData>(head);
        data.snakeId = snakeIndex;
        data.isPlayer = isPlayer;
        data.snakeRotationSpeed = 5f;
        data.shouldDestroy = false;
        data.isDead = false;
        data.isImmune = true;
        data.teamId = teamId;
        data.isDuelMode = GameManager.instance.IsDuelMode;
        data.isBabySnake = isBaby;

        world.Get<Scale>(head).Value = new Vector3(GameConstants.SNAKE_HEAD_SCALE);
        world.Set(head, new SnakeGroupData { group = snakeIndex });
        world.Set(head, new SnakeHeadPartsData { snakeParts = n, snakeNewParts = n });
        world.Set(head, new SnakePointsData { points = snake.points });
        world.Set(head, new PieceScaleData { pieceIndex = 0, scaleData = GameConstants.SNAKE_HEAD_SCALE });

        if (!isPlayer)
        {
            var sensor = world.Get<SnakeHeadTargetData>(head).ai;
            ref var ai = ref world.Get<AIData>(sensor);
            ai.snakeId = snakeIndex;
            ai.counter = 0;
            ai.teamId = teamId;
            ai.isBabySnake = isBaby;
            // Duel bots take the duel rule of the decisions (escape, never chase).
            ai.isDuelMode = data.isDuelMode;
            world.Get<Position>(sensor).Value = spawnPos;
            world.Set(head, new SnakeHeadTargetData { ai = sensor });
        }
        foreach (var child in world.LinkedChildren(head))
        {
            if (world.Has<FoodDetectData>(child))
            {
                world.Get<Position>(child).Value = spawnPos;
                world.Get<FoodDetectData>(child).currentPos = spawnPos;
            }
        }

        SetDisplay(world.Get<SnakeGlowData>(head).glowEntity, square, snake.GetNextSprintColor(0));
        var ball = world.Get<SnakeBallColorData>(head).snakeBallEntity;
        SetDisplay(ball, quad, snake.GetNextColor(0));
        world.Get<LocalTransform>(ball).localPosition = new Vector3(0, 0.1f, 0);
        SetDisplay(world.Get<SnakeMaskData>(head).entityData, square, snake.maskMat);

        var buffer = world.AddBuffer<SnakePartBuffer>(head);
        for (int i = 0; i <= n; i++)
            buffer.Add(new SnakePartBuffer { savedPosition = spawnPos });
        SnakeEnvironment.Singleton.counterPiece += n;

        var previous = head;
        for (int i = 1; i <= n; i++)
        {
            var piece = world.Instantiate(snakePieceEntity);
            world.Get<Position>(piece).Value = spawnPos;
            world.Get<Scale>(piece).Value = new Vector3(GameConstants.SNAKE_HEAD_SCALE);
            world.Set(piece, new PieceData { snakeId = snakeIndex, pieceIndex = i, positionToMove = Vector3.Zero, teamId = teamId });
            world.Set(piece, new PieceScaleData { pieceIndex = i, scaleData = 100f });
            world.Set(piece, new PieceNodeData { entityToFollow = previous });
            world.Set(piece, new SnakeGroupData { group = snakeIndex });
            SetDisplay(world.Get<SnakeGlowData>(piece).glowEntity, square, snake.GetNextSprintColor(i));
            var pieceBall = world.Get<SnakeBallColorData>(piece).snakeBallEntity;
            SetDisplay(pieceBall, quad, snake.GetNextColor(i));
            world.Get<LocalTransform>(pieceBall).localPosition = new Vector3(0, -0.001f * i, 0);
            previous = piece;
        }
        world.Set(head, new SnakeLastPartData { lastPiece = previous });

        SnakeEnvironment.Singleton.CreateSnake(snakeIndex, null);
        return (head, previous);
    }

    private void SetDisplay(Entity child, MeshKind mesh, Material? material)
    {
        ref var render = ref World.Get<RenderMesh>(child);
        render.mesh = mesh;
        render.material = material;
    }

    // ---- timers, pause, speed, sprint, crown ----

    /// <summary>The head stops being immune <paramref name="timer"/> seconds from now.</summary>
    public void DisableImmune(ECSSnake snake, float timer) =>
        _immuneTimers.RunSequence(ImmuneTimer.Take(World, _spareImmuneTimers, snake.snakeHead, timer), nameof(DisableImmune));

    public void PauseAllSnakes()
    {
        foreach (var snake in snakes)
        {
            if (snake is not null && World.Has<SnakeHeadData>(snake.snakeHead))
                World.Get<SnakeHeadData>(snake.snakeHead).isDead = true;
        }
    }

    public void UnPauseAllSnakes(float time)
    {
        foreach (var snake in snakes)
        {
            if (snake is null || !World.Has<SnakeHeadData>(snake.snakeHead))
                continue;
            ref var data = ref World.Get<SnakeHeadData>(snake.snakeHead);
            data.isDead = false;
            data.isImmune = true;
            DisableImmune(snake, time);
        }
    }

    public void ActivateSnakesAI_Duel() => UnPauseAllSnakes(1f);

    public void UpdateSnakeHead(ECSSnake snake)
    {
        if (!World.Has<SnakeHeadData>(snake.snakeHead))
            return;
        ref var data = ref World.Get<SnakeHeadData>(snake.snakeHead);
        data.speed = snake.speed;
        data.speedMultiplier = snake.speedMultiplier;
        data.headDiff = snake.MOVlerpTime;
    }

    public void StartSprint(ECSSnake snake)
    {
        if (!snake.sprinting)
            StartSequence(snake.sprint(Time.fixedDeltaTime), nameof(StartSprint));
    }

    public void ToggleCrown(ECSSnake snake, bool toggle)
    {
        if (!World.Has<SnakeCrownData>(snake.snakeHead))
            return;
        var crownChild = World.Get<SnakeCrownData>(snake.snakeHead).crownEntity;
        if (World.Has<RenderMesh>(crownChild))
            World.Get<RenderMesh>(crownChild).material = toggle ? crown : noCrown;
    }

    public void SetTempPlayerTracker(Vector3 pos)
    {
        temp_playerTracker = pos;
        playerStayDead = true;
    }

    // ---- destruction ----

    /// <summary>Destroys every snake without leaving food and stops the spawner's and the population's sequences.</summary>
    public void DestroyAllSnakes()
    {
        StopAllSequences();
        _immuneTimers.StopAllSequences();
        foreach (var snake in snakes)
        {
            if (snake is null)
                continue;
            snake.dontSpawnFood = true;
            DestroySnake(snake);
        }
        Population.instance.StopAllRoutines();
        Population.instance.realCount = 0;
        SnakeEnvironment.Singleton.counterPiece = 0;
    }

    /// <summary>Destroys, without leaving food, the snakes in slots <paramref name="it"/> and up.
    /// Survivors keep their immune timers.</summary>
    public void DestroyAllSnakes(int it)
    {
        // Stopping the sequences ends any sprint: bring survivors back to normal speed, or they
        // would keep the boost and never sprint again.
        for (int i = 0; i < Math.Min(Math.Max(0, it), snakes.Length); i++)
        {
            if (snakes[i] is { sprinting: true } sprinter)
            {
                sprinter.sprinting = false;
                sprinter.SpeedNormal();
            }
        }
        StopAllSequences();
        for (int i = Math.Max(0, it); i < snakes.Length; i++)
        {
            var snake = snakes[i];
            if (snake is null)
                continue;
            snake.dontSpawnFood = true;
            DestroySnake(snake);
        }
    }

    /// <summary>Marks a snake for destruction; the systems remove its head, then its body.</summary>
    public void DestroySnake(ECSSnake snake)
    {
        SnakeEnvironment.Singleton.PopUpSnake(snake.snakeId, snake.snakePieces);
        if (!World.Has<SnakeHeadData>(snake.snakeHead))
            return;
        ref var data = ref World.Get<SnakeHeadData>(snake.snakeHead);
        data.shouldDestroy = true;
        data.isDead = true;
    }

    /// <summary>Frees the slot of a snake whose entities are gone; for the player's snake, starts the delayed death.</summary>
    public void RemoveSnake(ECSSnake snake)
    {
        if (snake == playerSnake)
        {
            // The slot may go to a bot now: its kills and its death are not the player's.
            if (playerID == snake.snakeId)
                playerID = -1;
            if (GameManager.instance.PlayerGameEnded)
                ClearEndedPlayer(snake);
            else
                StartSequence(DelayedDeath(snake), nameof(DelayedDeath));
        }
        SnakeEnvironment.Singleton.PopUpSnake(snake.snakeId, snake.snakePieces);
        if (!snake.defaultMask)
            snake.maskMat.texture = null;
        if (snake.sprintMat.Length > 0)
            snake.sprintMat[0] = null;
        if ((uint)snake.snakeId < (uint)snakes.Length && snakes[snake.snakeId] == snake)
        {
            snakes[snake.snakeId] = null;
            // The player's snakes stay their own objects: the camera, the flow and the statistics keep them.
            if (!snake.isPlayerSnake)
                _deadBots.Return(snake, Time.time);
        }
        Population.instance.realCount = 0;
    }

    /// <summary>A player's snake whose game had already ended (a duel's time-out or win) was cleared
    /// by a new start or the way home. No second game over: its kills and its survival time are
    /// counted once, and the new game's camera and panels are left alone.</summary>
    private void ClearEndedPlayer(ECSSnake snake)
    {
        // Only a duel leaves its snake on the field after the game ends.
        OnDelayedDeathStart(snake, STATE.IN_DUEL);
        GameManager.instance.CountClearedLife();
    }

    private IEnumerator<Wait> DelayedDeath(ECSSnake snake)
    {
        if (camerManager is not null)
            camerManager.enabled = false;
        OnDelayedDeathStart(snake);
        if (GameManager.instance.state == STATE.IN_DUEL)
        {
            yield return Wait.ForSeconds(0.5);
            PauseAllSnakes();
        }
        yield return Wait.ForSeconds(1);
        if (camerManager is not null)
            camerManager.enabled = true;
        var game = GameManager.instance;
        if (game.IsOnTutorial)
            game.ShowRateMenu();
        else if (game.onWin)
            game.onWin = false;
        else
            game.LooseWithAI();
    }

    /// <summary>Carries sequences that must survive <see cref="StopAllSequences"/> on the spawner.</summary>
    private sealed class TimerHost : SceneComponent;
}
