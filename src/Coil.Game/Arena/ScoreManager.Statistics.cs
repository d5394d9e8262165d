using Coil.Game.Progress;

namespace Coil.Game.Arena;

public sealed partial class ScoreManager
{
    /// <summary>The statistics' last and best score.</summary>
    private void SaveScore(int points) => PlayerStatsManager.instance.SaveScore(points);
}
