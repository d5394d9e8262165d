using Coil.Game.Flow;
using Coil.Game.Progress;

namespace Coil.Game.Snakes;

public sealed partial class SnakeSpawner
{
    partial void OnDelayedDeathStart(int kills)
    {
        GameManager.instance.MarkLifeEnd();
        PlayerStatsManager.instance.SaveKillsRed(kills);
        // The duel's stop and the achievements' kill goals add their calls here when they exist.
    }
}
