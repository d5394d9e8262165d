using Coil.Engine.Scene;

namespace Coil.Game.Progress;

/// <summary>On the statistics panel: every time it is shown, its lines are filled afresh.</summary>
public sealed class StatsPanel : SceneComponent
{
    public override void OnEnable() => PlayerStatsManager.instance.OpenStats();
}
