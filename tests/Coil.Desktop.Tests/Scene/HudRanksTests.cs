using Coil.Desktop.Views;

namespace Coil.Desktop.Tests.Scene;

/// <summary>The leaderboard's length at large interface sizes: it stays clear of the minimap in the corner below.</summary>
public sealed class HudRanksTests
{
    [Theory]
    [InlineData(720, 1f, 10)]      // 1280x720 at 100 %: all ten ranks
    [InlineData(540, 0.75f, 10)]   // 960x540 at 100 %
    [InlineData(720, 1.5f, 8)]
    [InlineData(720, 2f, 4)]       // 200 %
    [InlineData(540, 1.5f, 4)]     // 960x540 at 200 %
    [InlineData(300, 2f, 3)]       // never fewer than the top three
    public void A_large_board_lists_fewer_ranks(int height, float scale, int expected) =>
        Assert.Equal(expected, HudRenderer.RanksThatFit(10, height, scale));

    [Theory]
    [InlineData(720, 1f)]
    [InlineData(720, 1.5f)]
    [InlineData(720, 2f)]
    [InlineData(540, 1.5f)]
    [InlineData(1080, 3f)]
    public void The_listed_ranks_and_the_players_row_end_above_the_minimap(int height, float scale)
    {
        var ranks = HudRenderer.RanksThatFit(10, height, scale);
        // Top margin, padding, the ranks, the player's own row and the gap before it (as the board draws them).
        var boardBottom = (16 + 10 + 26 * (ranks + 1) + 8 + 10) * scale;
        var minimapTop = height - (Coil.Desktop.Views.Hud.MinimapView.Diameter + Coil.Desktop.Views.Hud.MinimapView.Margin) * scale;
        Assert.True(boardBottom <= minimapTop, $"{ranks} ranks end at {boardBottom}, the minimap starts at {minimapTop}");
    }

    [Fact]
    public void A_team_board_of_three_rows_is_never_cut() =>
        Assert.Equal(3, HudRenderer.RanksThatFit(3, 540, 2f));
}
