using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.Progress;
using Coil.Game.Snakes;
using Coil.Game.Ui;

namespace Coil.Game.Deaths;

/// <summary>Keeps the record of the player's current life and the kill feed, told by the moments
/// that decide them: the player's spawn, the ranking's refresh, the kill rule, the duel's timer and
/// the end of the life. When a life ends it writes the death screen's texts.</summary>
public sealed class DeathRecorder : SceneComponent
{
    public static DeathRecorder instance = null!;

    /// <summary>Fewest snakes an arena place counts with, as for the crown: first of an arena still
    /// filling up is no feat. A duel's four always count.</summary>
    public const int MinRankedArena = 6;

    /// <summary>The current life, or the last one once it has ended.</summary>
    public LifeRecord Life { get; } = new();

    public KillFeed Feed { get; } = new();

    /// <summary>The death screen on the game-over panel; written when a life ends.</summary>
    public DeathScreenModel? screen;

    /// <summary>Set while custom matches are played: each life takes it at its spawn, and the death
    /// screen then marks the match and claims no new best.</summary>
    public bool CustomMatch;

    private SnakeSpawner _spawner = null!;
    // The snake the record is about: the removal of an earlier one must not end a newer life.
    private ECSSnake? _lifeSnake;

    public override void Awake() => instance = this;

    public override void Start() => _spawner = SnakeSpawner.Instance;

    public override void Update() => Feed.Expire(Time.time);

    private SnakeSpawner Spawner => _spawner ??= SnakeSpawner.Instance;

    /// <summary>A new snake of the player's: a new record, and the feed starts empty for its game.</summary>
    public void OnPlayerSpawned(ECSSnake snake)
    {
        var stats = PlayerStatsManager.instance;
        Life.Begin(GameManager.instance?.state ?? STATE.IN_GAME, CustomMatch, Time.time, snake.points,
            stats?.LoadBestScore() ?? 0, stats?.LoadBestKills() ?? 0);
        _lifeSnake = snake;
        Feed.Clear();
        RankPlayer();
    }

    /// <summary>The ranking has been refreshed: the life keeps its best place.</summary>
    public void OnRankingRefreshed()
    {
        if (Life.Alive)
            RankPlayer();
    }

    /// <summary>The kill rule: the head of slot <paramref name="victimId"/> ran into a piece of slot
    /// <paramref name="killerId"/>. Called before the head is marked, while both snakes are in the table.</summary>
    public void OnKill(int killerId, int victimId)
    {
        var spawner = Spawner;
        var snakes = spawner.snakes;
        var killer = (uint)killerId < (uint)snakes.Length ? snakes[killerId] : null;
        var victim = (uint)victimId < (uint)snakes.Length ? snakes[victimId] : null;
        if (killer is null || victim is null)
            return;
        var player = spawner.playerSnake;
        bool playerKiller = player is not null && killer == player && killerId == spawner.playerID;
        bool playerVictim = player is not null && victim == player && victimId == spawner.playerID;
        if (playerVictim && Life.Alive)
        {
            RankPlayer();
            Life.Died(DeathCause.CutOff, Time.time);
            Life.killerName = killer.snakeName;
            Life.killerTeam = killer.team;
            for (int i = 0; i < Life.killerColors.Length; i++)
                Life.killerColors[i] = ColourOf(killer, i);
            Life.killerMask = killer.maskMat?.texture;
        }
        bool qualifies = KillFeed.Qualifies(playerKiller || playerVictim,
            ArenaRanks.IsAmongTop(snakes, killer, KillFeed.TopPlaces), ArenaRanks.IsAmongTop(snakes, victim, KillFeed.TopPlaces));
        if (qualifies)
            Feed.Add(killer.snakeName, NameColours.Legible(ColourOf(killer, 0)), playerKiller, victim.snakeName, NameColours.Legible(ColourOf(victim, 0)), playerVictim, Time.time);
    }

    /// <summary>The duel's countdown is over: its time alive counts from here, so a full duel reads 0:30.</summary>
    public void OnDuelReleased()
    {
        if (Life.Alive && Life.mode == STATE.IN_DUEL)
            Life.spawnTime = Time.time;
    }

    /// <summary>The duel's time ran out with the player's snake still on the field.</summary>
    public void OnDuelTimeOut()
    {
        if (!Life.Alive)
            return;
        RankPlayer();
        Life.Died(DeathCause.TimeOut, Time.time);
        var player = Spawner.playerSnake;
        Finish(player?.points ?? Life.points, player?.killerCounter ?? 0);
    }

    /// <summary>A won duel: the life ends with nothing to explain.</summary>
    public void OnLifeWon()
    {
        if (!Life.Alive)
            return;
        RankPlayer();
        Life.Died(DeathCause.None, Time.time);
        var player = Spawner.playerSnake;
        Finish(player?.points ?? Life.points, player?.killerCounter ?? 0);
    }

    /// <summary>The life is over (its body has been removed, or it was cleared after its game ended):
    /// its figures are final. A death no collision explains was the game's doing.</summary>
    public void OnLifeEnded(ECSSnake snake, int points, int kills)
    {
        if (snake != _lifeSnake)
            return;
        Life.Died(DeathCause.Ended, Time.time);
        Finish(points, kills);
    }

    /// <summary>The game-over panel is about to show: a life not yet final (the duel's time ran out
    /// while its body was still being removed) becomes final with what it has.</summary>
    public void OnGameOver()
    {
        if (Life.final)
            return;
        var player = Spawner.playerSnake;
        Life.Died(DeathCause.Ended, Time.time);
        Finish(player?.points ?? Life.points, player?.killerCounter ?? Life.kills);
    }

    private void Finish(int points, int kills)
    {
        if (Life.final)
            return;
        Life.final = true;
        Life.points = points;
        Life.kills = kills;
        Life.length = SnakeResizeSystem.TargetParts(points);
        screen?.Show(Life, Time.time);
    }

    private void RankPlayer()
    {
        var spawner = Spawner;
        var player = spawner.playerSnake;
        if (player is null || player.isDestroyed)
            return;
        Life.points = player.points;
        if (Life.teamRank)
        {
            int teams = Life.mode == STATE.TEAM3X3 ? 3 : 2;
            Life.Ranked(ArenaRanks.TeamPlaceOf(spawner.snakes, player.team, teams), teams);
        }
        else if (Life.mode == STATE.IN_DUEL || SnakeEnvironment.Singleton.CounterSnake >= MinRankedArena)
        {
            Life.Ranked(ArenaRanks.PlaceOf(spawner.snakes, player), SnakeEnvironment.Singleton.CounterSnake);
        }
    }

    /// <summary>Segment <paramref name="segment"/>'s colour as the body shows it (0 is the head), opaque,
    /// so a see-through snake still reads as its colour in a line or a picture.</summary>
    private static Color4 ColourOf(ECSSnake snake, int segment)
    {
        var material = snake.GetNextColor(segment) ?? snake.GetNextSprintColor(segment);
        return material is null ? Color4.White : material.color.WithAlpha(1f);
    }
}
