using Coil.Game.Flow;
using Coil.Game.Progress;

namespace Coil.Game.Snakes;

public sealed partial class SnakeSpawner
{
    /// <summary>The first step of the delayed death: the duel stops, and the kills of the player's snake
    /// that just died go to the statistics and the achievements.</summary>
    private void OnDelayedDeathStart(int kills)
    {
        GameManager.instance.MarkLifeEnd();
        PlayerStatsManager.instance.SaveKillsRed(kills);
        // The duel's stop and the achievements' kill goals add their calls here when they exist.
    }
}
