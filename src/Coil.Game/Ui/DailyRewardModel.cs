using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Progress;

namespace Coil.Game.Ui;

/// <summary>The daily-reward panel: seven day tiles with their amounts and claimed marks, the
/// countdown with its bar, the claim and video buttons, and a close button.</summary>
public sealed class DailyRewardModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    public required DailyReward Reward { get; init; }
    public required DailyTimer Timer { get; init; }
    /// <summary>"Day 1" to "Day 7".</summary>
    public required UiText[] DayNames { get; init; }
    /// <summary>Each day's eggs, as the ladder pays them.</summary>
    public required UiText[] DayAmounts { get; init; }
    public required UiButton CloseButton { get; init; }

    public UiImage[] DayTiles => Reward.dailyRewards;
    public SceneObject[] ClaimedMarks => Reward.claimedObject;
    public UiButton ClaimButton => Timer.btn;
    public UiButton VideoButton => Timer.Vidbtn;
    public UiText VideoText => Timer.videotext;
    public UiText Countdown => Timer.timer;
    public UiImage CountdownBar => Timer.timeSlider;
    public SceneObject Shiny => Timer.shiny;
}
