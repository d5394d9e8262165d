using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Progress;

/// <summary>Tells the main menu when a daily claim is waiting: the button that opens the panel
/// reads <see cref="ReadyLabel"/> then. The countdown itself runs only while the panel is shown.</summary>
public sealed class DailyRewardBadge : SceneComponent
{
    public const string Label = "Daily Reward";
    public const string ReadyLabel = "Daily Reward!";

    /// <summary>Physics steps between two looks at the ladder (one second).</summary>
    public const int StepsPerCheck = 50;

    public DailyReward dailyReward = null!;
    public UiButton button = null!;

    private int _steps;

    public override void OnEnable() => Check();

    public override void FixedUpdate()
    {
        if (++_steps >= StepsPerCheck)
            Check();
    }

    private void Check()
    {
        _steps = 0;
        button.label = dailyReward.CheckAvailableReward() ? ReadyLabel : Label;
    }
}
