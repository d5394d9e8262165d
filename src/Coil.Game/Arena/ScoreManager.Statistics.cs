using Coil.Game.Progress;

namespace Coil.Game.Arena;

public sealed partial class ScoreManager
{
    partial void SaveScore(int points) => PlayerStatsManager.instance.SaveScore(points);
}
