using System.Globalization;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Engine.Ui;
using Coil.Game.Progress;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>The calendar a scene runs on when its host gives none: a fixed day, so a headless
    /// run never depends on when it happens.</summary>
    private static readonly DateTime HeadlessDay = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Tile colour of a day not yet claimed.</summary>
    public static readonly Color4 DayTileColor = new(0.16f, 0.35f, 0.62f, 1f);

    /// <summary>The daily-reward panel, its ladder and its countdown. The claim button pays the
    /// ladder's amount as it is (multiplier 1), the amount its tile shows.</summary>
    private static DailyRewardModel BuildDailyReward(ArenaScene arena, SceneObject panel)
    {
        var options = arena.Options;
        var tiles = new UiImage[DailyReward.Days];
        var marks = new SceneObject[DailyReward.Days];
        var names = new UiText[DailyReward.Days];
        var amounts = new UiText[DailyReward.Days];
        for (int i = 0; i < DailyReward.Days; i++)
        {
            string day = (i + 1).ToString(CultureInfo.InvariantCulture);
            tiles[i] = new UiImage("dailyReward.day" + day, "Sprites/swatch") { color = DayTileColor };
            marks[i] = panel.AddChild("dailyReward.claimed" + day);
            marks[i].SetActive(false);
            names[i] = new UiText("dailyReward.dayName" + day, "Day " + day);
            amounts[i] = new UiText("dailyReward.amount" + day, DailyReward.BaseAmount(i).ToString(CultureInfo.InvariantCulture));
        }
        var shiny = panel.AddChild("dailyReward.shiny");
        Register(arena, shiny);

        var reward = panel.AddComponent(new DailyReward
        {
            dailyRewards = tiles,
            claimedObject = marks,
            clock = options.Clock ?? new ManualClock(HeadlessDay),
        });
        var timer = panel.AddComponent(new DailyTimer
        {
            dailyReward = reward,
            shiny = shiny,
            reachability = options.Reachability,
        });
        timer.btn.AddListener(() => reward.GetRewardEgg(1));
        timer.Vidbtn.AddListener(timer.WaitRewardButton);
        // The claim through a video goes through the game manager's egg reward; the button waits
        // for a loaded video as the other video buttons do.
        var ads = arena.Ads;
        reward.askRewardedVideo = arena.GameManager.GetEggReward;
        timer.videoReady = () => ads.IsVideoReady;

        return new DailyRewardModel
        {
            Panel = panel,
            Title = new UiText("dailyReward.title", "Daily Reward"),
            Reward = reward,
            Timer = timer,
            DayNames = names,
            DayAmounts = amounts,
            CloseButton = Button("dailyReward.close", "Close", () => panel.SetActive(false)),
        };
    }
}
