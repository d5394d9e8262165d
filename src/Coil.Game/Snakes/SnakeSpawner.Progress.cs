using Coil.Game.Flow;
using Coil.Game.Progress;

namespace Coil.Game.Snakes;

public sealed partial class SnakeSpawner
{
    /// <summary>A life of the player's snake has ended: its points, kills and the mode it was played in.
    /// Raised once per death, at the start of the delayed death.</summary>
    public event Action<PlayerGameResult>? PlayerGameEnded;

    /// <summary>The first step of the delayed death: the duel stops, and the kills of the player's snake
    /// that just died go to the statistics and the achievements.</summary>
    private void OnDelayedDeathStart(int kills, int points)
    {
        GameManager.instance.MarkLifeEnd();
        AchievementManager.instance.KillerCounter(kills);
        PlayerStatsManager.instance.SaveKillsRed(kills);
        // The duel's stop adds its call here when it exists.
        PlayerGameEnded?.Invoke(new PlayerGameResult(points, kills, GameManager.instance.state));
    }
}
