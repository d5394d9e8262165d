using Coil.Engine.Diagnostics;
using Coil.Engine.Ui;
using Coil.Game.Deaths;
using Coil.Game.Flow;
using Coil.Game.Snakes;

namespace Coil.Game.Arena;

/// <summary>The ranking texts and the crown, refreshed every tenth physics step.</summary>
public partial class Population
{
    private const int RankingPeriod = 10;

    // Reused every refresh: the ranking allocates nothing.
    private readonly string[] _rankNames = new string[GameConstants.TOTAL_SNAKES];
    private readonly int[] _rankPoints = new int[GameConstants.TOTAL_SNAKES];
    private bool _warnedRefresh;

    public override void FixedUpdate()
    {
        var spawner = SnakeSpawner.Instance;
        if (spawner?.snakes is null || SnakeEnvironment.Singleton.CounterSnake <= 0)
            return;
        if (updateScoreFrequency % RankingPeriod == 0)
        {
            UpdateScoreBoard();
            DeathRecorder.instance?.OnRankingRefreshed();
        }
        updateScoreFrequency++;
    }

    /// <summary>Writes the best names and points into the ranking texts and moves the crown to the leader.</summary>
    public void UpdateScoreBoard()
    {
        if (SnakeEnvironment.Singleton.CounterSnake < 6)
            return;
        try
        {
            int count = BuildRanking(SnakeSpawner.Instance.snakes);
            bool duel = GameManager.instance.state == STATE.IN_DUEL;
            var names = duel ? nameTextDuel : nameText;
            var scores = duel ? scoreTextDuel : scoreText;
            if (names.Length > 0 && scores.Length > 0 && count > 0)
            {
                for (int i = 0; i < names.Length; i++)
                {
                    var score = i < scores.Length ? scores[i] : null;
                    if (i < count)
                    {
                        if (i == 0)
                            topperName = _rankNames[0];
                        names[i].text = _rankNames[i];
                        if (score is not null)
                            score.SetNumber(_rankPoints[i]);
                    }
                    else
                    {
                        names[i].text = "-";
                        if (score is not null)
                            WriteDash(score);
                    }
                }
            }
            if (lastTopperName != topperName)
                UpdateCrownedSnake(topperName);
        }
        catch (Exception ex)
        {
            // A bad refresh is dropped; the next one starts afresh.
            if (!_warnedRefresh)
                Log.Warn("Ranking refresh failed", ex);
            _warnedRefresh = true;
        }
    }

    /// <summary>Takes the crown from the snakes named like the previous leader and gives it to those
    /// named <paramref name="newTopper"/>.</summary>
    public void UpdateCrownedSnake(string newTopper)
    {
        string previous = lastTopperName;
        lastTopperName = topperName;
        topperName = newTopper;
        var spawner = SnakeSpawner.Instance;
        foreach (var snake in spawner.snakes)
        {
            if (snake is null)
                continue;
            if (snake.snakeName == previous)
                spawner.ToggleCrown(snake, false);
            if (snake.snakeName == topperName)
                spawner.ToggleCrown(snake, true);
        }
    }

    /// <summary>The points of every snake of <paramref name="team"/> in the table, dying ones included.</summary>
    public int GetTotalTeamScore(string team)
    {
        int total = 0;
        foreach (var snake in SnakeSpawner.Instance.snakes)
        {
            if (snake is not null && snake.team == team)
                total += snake.points;
        }
        return total;
    }

    /// <summary>Living snakes by points, best first, one entry per name (the lower slot's); returns the count.</summary>
    private int BuildRanking(ECSSnake?[] snakes)
    {
        int count = 0;
        foreach (var snake in snakes)
        {
            if (snake is null || snake.isDestroyed || count == _rankNames.Length)
                continue;
            string name = snake.snakeName;
            bool seen = false;
            for (int k = 0; k < count && !seen; k++)
                seen = _rankNames[k] == name;
            if (seen)
                continue;
            // Insertion keeps the list sorted as it grows.
            int points = snake.points;
            int at = count;
            while (at > 0 && _rankPoints[at - 1] < points)
            {
                _rankNames[at] = _rankNames[at - 1];
                _rankPoints[at] = _rankPoints[at - 1];
                at--;
            }
            _rankNames[at] = name;
            _rankPoints[at] = points;
            count++;
        }
        return count;
    }

    private static void WriteDash(UiText text) => text.text = "-";
}
