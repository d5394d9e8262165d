using Coil.Game.Arena;
using Coil.Game.Deaths;
using Coil.Game.Flow;
using Coil.Game.Progress;

namespace Coil.Game.Snakes;

public sealed partial class SnakeSpawner
{
    /// <summary>A life of the player's snake has ended: its points, kills and the mode it was played in.
    /// Raised once per life, at the start of the delayed death (or when a duel's snake is cleared after
    /// its time-out or win).</summary>
    public event Action<PlayerGameResult>? PlayerGameEnded;

    /// <summary>The first step of the delayed death: the duel stops, and the kills of the player's snake
    /// that just died go to the statistics and the achievements. Also runs for a snake cleared after
    /// its game ended, which has no delayed death; <paramref name="mode"/> is then the mode it was
    /// played in, the state having moved on.</summary>
    private void OnDelayedDeathStart(ECSSnake snake, STATE? mode = null)
    {
        int kills = snake.killerCounter, points = snake.points;
        DuelManager.instance.isOnDuel = false;
        var game = GameManager.instance;
        game.MarkLifeEnd();
        DeathRecorder.instance?.OnLifeEnded(snake, points, kills);
        // A custom match's kills count for neither the goals nor the statistics.
        if (game.CountsForRecords)
        {
            AchievementManager.instance.KillerCounter(kills);
            PlayerStatsManager.instance.SaveKillsRed(kills);
        }
        PlayerGameEnded?.Invoke(new PlayerGameResult(points, kills, mode ?? game.state) { custom = !game.CountsForRecords });
    }
}
