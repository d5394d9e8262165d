using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Ui;

/// <summary>One goal on the achievements screen.</summary>
public sealed class AchievementRowModel
{
    public required UiText Title { get; init; }
    /// <summary>"Done" or "Not yet".</summary>
    public required UiText State { get; init; }
    /// <summary>The name of the PRO mask the goal unlocks.</summary>
    public required UiText Mask { get; init; }
    public required UiImage MaskPicture { get; init; }
}

/// <summary>The games service's achievements screen: the nine goals, done or not, and their masks.</summary>
public sealed class AchievementsScreenModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    /// <summary>How many goals are done, such as "3 of 9 done".</summary>
    public required UiText Summary { get; init; }
    public required AchievementRowModel[] Rows { get; init; }
    public required UiButton CloseButton { get; init; }
}

/// <summary>One game on the leaderboard screen; hidden while the row is empty.</summary>
public sealed class LeaderboardRowModel
{
    public required UiText Rank { get; init; }
    public required UiText Score { get; init; }
    public required UiText Kills { get; init; }
    public required UiText Mode { get; init; }
    public required UiText Date { get; init; }
}

/// <summary>The games service's leaderboard screen: the player's ten best games.</summary>
public sealed class LeaderboardScreenModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    public required LeaderboardRowModel[] Rows { get; init; }
    /// <summary>Shown while no game has ended yet.</summary>
    public required UiText Empty { get; init; }
    public required UiButton CloseButton { get; init; }
}
