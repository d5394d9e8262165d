using Coil.Game.Flow;

namespace Coil.Game.Progress;

/// <summary>One goal: its persisted achievement key, the games service's id for it, the key of the
/// PRO mask it unlocks, and what the player reads on the achievements screen.</summary>
public sealed record AchievementGoal(string achievementKey, string serviceId, string maskKey, string title);

/// <summary>The nine goals in the order of their mask keys: the service lists its achievements in this
/// order, so position i of its list belongs to mask key "pro" + i.</summary>
public static class AchievementGoals
{
    public const int FirstKill = 0;
    public const int FiveKills = 1;
    public const int TenKills = 2;
    public const int HundredKills = 3;
    public const int EditSnake = 4;
    public const int ShareSnake = 5;
    public const int TwoHundredPoints = 6;
    public const int HundredThousandPoints = 7;
    public const int PlaySecondTime = 8;

    public static readonly IReadOnlyList<AchievementGoal> All =
    [
        new(GameUtils.PREFS_FIRST_KILL, "coil.first_kill", "pro0", "First kill"),
        new(GameUtils.PREFS_FIVE_KILL, "coil.five_kills", "pro1", "Five kills"),
        new(GameUtils.PREFS_TEN_KILL, "coil.ten_kills", "pro2", "Ten kills"),
        new(GameUtils.PREFS_HUNDRED_KILL, "coil.hundred_kills", "pro3", "A hundred kills"),
        new(GameUtils.PREFS_EDIT_SNAKE, "coil.edit_snake", "pro4", "Edit your snake"),
        new(GameUtils.PREFS_SOCIAL_MEDIA, "coil.share_snake", "pro5", "Share your snake"),
        new(GameUtils.PREFS_TWO_HUNDRED_POINTS, "coil.two_hundred_points", "pro6", "200 points"),
        new("PREFS_ONE_LAKH_POINTS", "coil.hundred_thousand_points", "pro7", "100000 points"),
        new("PREFS_PLAY_SECOND_TIME", "coil.play_second_time", "pro8", "Play a second time"),
    ];
}
