using Coil.Game.Snakes;

namespace Coil.Game.Deaths;

/// <summary>Places as the in-game leaderboard shows them: every snake in the table, dying ones
/// included, by points, ties in table order; teams by their totals.</summary>
public static class ArenaRanks
{
    /// <summary>The place of <paramref name="snake"/>, 1 for first.</summary>
    public static int PlaceOf(ECSSnake?[] snakes, ECSSnake snake)
    {
        int place = 1;
        for (int i = 0; i < snakes.Length; i++)
        {
            var other = snakes[i];
            if (other is null || other == snake)
                continue;
            if (other.points > snake.points || (other.points == snake.points && i < snake.snakeId))
                place++;
        }
        return place;
    }

    /// <summary>Whether <paramref name="snake"/> is among the first <paramref name="top"/>, without
    /// walking past the point where it cannot be.</summary>
    public static bool IsAmongTop(ECSSnake?[] snakes, ECSSnake snake, int top)
    {
        int ahead = 0;
        for (int i = 0; i < snakes.Length; i++)
        {
            var other = snakes[i];
            if (other is null || other == snake)
                continue;
            if ((other.points > snake.points || (other.points == snake.points && i < snake.snakeId)) && ++ahead >= top)
                return false;
        }
        return true;
    }

    /// <summary>The place of <paramref name="team"/> among the first <paramref name="teams"/> teams
    /// ("A", "B", "C") by their totals, ties to the earlier letter.</summary>
    public static int TeamPlaceOf(ECSSnake?[] snakes, string team, int teams)
    {
        int own = TeamTotal(snakes, team);
        int ownIndex = ECSSnake.TeamIndex(team);
        int place = 1;
        for (int t = 0; t < teams; t++)
        {
            if (t == ownIndex)
                continue;
            int total = TeamTotal(snakes, TeamNames[t]);
            if (total > own || (total == own && t < ownIndex))
                place++;
        }
        return place;
    }

    private static readonly string[] TeamNames = ["A", "B", "C"];

    private static int TeamTotal(ECSSnake?[] snakes, string team)
    {
        int total = 0;
        foreach (var snake in snakes)
        {
            if (snake is not null && snake.team == team)
                total += snake.points;
        }
        return total;
    }
}
