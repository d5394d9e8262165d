using Coil.Engine.Scene;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Feedback;

/// <summary>Points the player's snake gained close together, shown as one "+N". Times are the
/// scene's seconds.</summary>
public readonly record struct PointsGain(int Points, double StartedAt, double LastAt);

/// <summary>
/// What the player should see happen to their own snake, recorded after each frame's systems from
/// the snake's own values: points eaten (summed into a few short-lived gains rather than one label
/// per item), kills the player makes, and the moment the spawn immunity ends. The desktop draws
/// them; nothing here changes play. A new life starts clean: its first values are no event.
/// </summary>
public sealed class PlayerFeedback : SceneComponent
{
    /// <summary>Gains this close (seconds) to the last one join it.</summary>
    public const double JoinSeconds = 0.6;

    /// <summary>A gain stops taking more this long after it began, so steady eating still shows a
    /// fresh label now and then instead of one that never settles.</summary>
    public const double LongestGain = 1.5;

    /// <summary>How long a gain is shown after its last points.</summary>
    public const double GainSeconds = 1.1;

    /// <summary>Most gains shown at once; the oldest gives way.</summary>
    public const int MaxGains = 4;

    /// <summary>How long the flash of a kill lasts.</summary>
    public const double KillFlashSeconds = 0.6;

    /// <summary>How long the cue that immunity ended lasts.</summary>
    public const double ImmunityCueSeconds = 0.8;

    private readonly PointsGain[] _gains = new PointsGain[MaxGains];
    private SnakeSpawner? _spawner;
    private ECSSnake? _snake;
    private int _points;
    private int _kills;

    /// <summary>Gains being shown, oldest first.</summary>
    public ReadOnlySpan<PointsGain> Gains => _gains.AsSpan(0, GainCount);

    public int GainCount { get; private set; }

    /// <summary>When the player last made a kill; negative infinity before any.</summary>
    public double LastKillAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Kills seen since the scene began, across lives.</summary>
    public int KillsSeen { get; private set; }

    /// <summary>The living player's head is immune now.</summary>
    public bool PlayerImmune { get; private set; }

    /// <summary>When the living player's immunity last ran out; negative infinity before any.</summary>
    public double ImmunityEndedAt { get; private set; } = double.NegativeInfinity;

    public override void Start() => _spawner = SnakeSpawner.Instance;

    public override void LateUpdate()
    {
        double now = Time.time;
        DropExpired(now);
        var snake = _spawner?.playerSnake;
        if (!ReferenceEquals(snake, _snake))
        {
            _snake = snake;
            _points = snake?.points ?? 0;
            _kills = snake?.killerCounter ?? 0;
            GainCount = 0;
            PlayerImmune = snake is not null && HeadImmune(snake) && !World.Get<SnakeHeadData>(snake.snakeHead).isDead;
            return;
        }
        if (snake is null)
            return;

        if (snake.points > _points && !snake.isDestroyed)
            AddGain(snake.points - _points, now);
        _points = snake.points;

        if (snake.killerCounter > _kills)
        {
            KillsSeen += snake.killerCounter - _kills;
            LastKillAt = now;
        }
        _kills = snake.killerCounter;

        // A head held still (the duel's countdown) or killed counts as neither: only a moving head's
        // immunity running out is news, and a death says so itself.
        bool moving = !snake.isDestroyed && !_spawner!.playerStayDead && World.Has<SnakeHeadData>(snake.snakeHead)
            && !World.Get<SnakeHeadData>(snake.snakeHead).isDead;
        bool immune = moving && HeadImmune(snake);
        if (PlayerImmune && !immune && moving)
            ImmunityEndedAt = now;
        PlayerImmune = immune;
    }

    private bool HeadImmune(ECSSnake snake) =>
        World.Has<SnakeHeadData>(snake.snakeHead) && World.Get<SnakeHeadData>(snake.snakeHead).isImmune;

    private void AddGain(int points, double now)
    {
        if (GainCount > 0)
        {
            ref var last = ref _gains[GainCount - 1];
            if (now - last.LastAt <= JoinSeconds && now - last.StartedAt < LongestGain)
            {
                last = last with { Points = last.Points + points, LastAt = now };
                return;
            }
        }
        if (GainCount == MaxGains)
        {
            Array.Copy(_gains, 1, _gains, 0, MaxGains - 1);
            GainCount--;
        }
        _gains[GainCount++] = new PointsGain(points, now, now);
    }

    private void DropExpired(double now)
    {
        int kept = 0;
        for (int i = 0; i < GainCount; i++)
        {
            if (now - _gains[i].LastAt < GainSeconds)
                _gains[kept++] = _gains[i];
        }
        GainCount = kept;
    }
}
