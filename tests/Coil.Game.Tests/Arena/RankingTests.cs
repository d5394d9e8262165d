/*
 * Checks how `UpdateScoreBoard` turns the population's snakes into name and score texts, a
 * leader's name and a crown, and how team points are summed. Apart from the team totals, the tests
 * hang ten text rows on the population through `WithTexts`, add snakes to an `ArenaFixture`,
 * refresh the board and read the same text objects back. Five snakes are too few to change
 * anything, so the tests that need a ranking add at least six.
 */
using Coil.Engine.Ui;
using Coil.Game.Flow;
using Coil.Game.Snakes;

namespace Coil.Game.Tests.Arena;

public class RankingTests
{
    /// <summary>
    /// The fill marks a row nobody wrote to, which keeps it distinct from a row the board
    /// deliberately set to "-".
    /// </summary>
    private static UiText[] Texts(int n, string fill) => Enumerable.Range(0, n).Select(i => new UiText("t" + i, fill)).ToArray();

    /// <summary>
    /// The arrays handed out are the ones the population holds, so a test sees the board's writes
    /// without fetching them again.
    /// </summary>
    private static ArenaFixture WithTexts(int rows, out UiText[] names, out UiText[] scores)
    {
        var f = new ArenaFixture();
        names = Texts(rows, "untouched");
        scores = Texts(rows, "untouched");
        f.Population.nameText = names;
        f.Population.scoreText = scores;
        return f;
    }

    [Fact]
    public void Five_registered_snakes_leave_the_texts_and_the_crown_as_they_were()
    {
        var f = WithTexts(10, out var names, out var scores);
        var snakes = Enumerable.Range(0, 5).Select(i => f.Add("s" + i, 1000 * (i + 1))).ToList();
        f.Population.UpdateScoreBoard();

        Assert.All(names.Concat(scores), t => Assert.Equal("untouched", t.text));
        Assert.DoesNotContain(snakes, f.HasCrown);
        Assert.Equal("none", f.Population.topperName);
    }

    [Fact]
    public void Seven_ranked_snakes_fill_seven_rows_best_first_the_rest_show_dashes_and_the_leader_is_crowned()
    {
        var f = WithTexts(10, out var names, out var scores);
        // Unsorted on purpose: the expected order is s1, s3, s4, s6, s5, s0, s2, so a board in
        // table order would fail.
        int[] points = [300, 9000, 150, 4200, 4100, 800, 2500];
        var snakes = points.Select((p, i) => f.Add("s" + i, p)).ToList();
        // Dying snakes are not ranked, whatever their points.
        f.Add("dying", 99999).isDestroyed = true;
        f.Population.UpdateScoreBoard();

        // The dying snake is not in this list, so its 99999 points would push every expected row
        // down if it were ranked.
        var order = snakes.OrderByDescending(s => s.points).ToList();
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(order[i].snakeName, names[i].text);
            Assert.Equal(order[i].points.ToString(System.Globalization.CultureInfo.InvariantCulture), scores[i].text);
        }
        for (int i = 7; i < 10; i++)
        {
            Assert.Equal("-", names[i].text);
            Assert.Equal("-", scores[i].text);
        }
        Assert.Equal("s1", f.Population.topperName);
        // Searching the whole table also proves that the dying snake got no crown.
        Assert.Equal([snakes[1]], f.Table().Where(f.HasCrown));
    }

    [Fact]
    public void A_new_leader_takes_the_crown_from_the_old_one_in_the_same_refresh()
    {
        var f = WithTexts(10, out var names, out _);
        // Points run from 100 to 600, so s5 leads with 600 and s2 holds 300 until it is raised to
        // 5000.
        var snakes = Enumerable.Range(0, 6).Select(i => f.Add("s" + i, 100 * (i + 1))).ToList();
        var x = snakes[5];
        var y = snakes[2];
        f.Population.UpdateScoreBoard();
        Assert.True(f.HasCrown(x));

        y.points = 5000;
        f.Population.UpdateScoreBoard();
        Assert.False(f.HasCrown(x));
        Assert.True(f.HasCrown(y));
        Assert.Equal("s2", names[0].text);
        Assert.Equal("s2", f.Population.topperName);
        // After the refresh both leader names agree, so the previous leader's name cannot be read
        // from `lastTopperName` at this point.
        Assert.Equal("s2", f.Population.lastTopperName);
        Assert.Single(f.Table(), f.HasCrown);
    }

    [Fact]
    public void Two_snakes_named_alike_are_ranked_once_from_the_lower_slot_and_both_wear_the_crown()
    {
        // Seven snakes carry six different names, so rows 0 to 5 are filled and row 6 is the first
        // to show a dash.
        var f = WithTexts(10, out var names, out var scores);
        var lower = f.Add("twin", 9000);
        for (int i = 0; i < 5; i++)
            f.Add("s" + i, 500 + i);
        var upper = f.Add("twin", 100);
        // The rule depends on slot order, so the test first makes sure that the 9000-point twin
        // really has the lower slot.
        Assert.True(lower.snakeId < upper.snakeId);
        f.Population.UpdateScoreBoard();

        Assert.Equal(1, names.Count(t => t.text == "twin"));
        Assert.Equal("twin", names[0].text);
        Assert.Equal("9000", scores[0].text);
        Assert.Equal("-", names[6].text);
        Assert.True(f.HasCrown(lower));
        // The upper twin has only 100 points and no row, yet it is crowned because it shares the
        // leader's name.
        Assert.True(f.HasCrown(upper));
    }

    [Fact]
    public void The_duel_writes_its_own_texts()
    {
        var f = WithTexts(10, out var names, out _);
        var duelNames = Texts(4, "untouched");
        f.Population.nameTextDuel = duelNames;
        f.Population.scoreTextDuel = Texts(4, "untouched");
        // Points are 100 to 105 over four duel rows, so s1 and s0 drop off the end.
        for (int i = 0; i < 6; i++)
            f.Add("s" + i, 100 + i);
        f.Game.state = STATE.IN_DUEL;
        f.Population.UpdateScoreBoard();

        Assert.Equal(["s5", "s4", "s3", "s2"], duelNames.Select(t => t.text));
        Assert.All(names, t => Assert.Equal("untouched", t.text));
    }

    [Fact]
    public void The_ranking_refreshes_on_every_tenth_physics_step()
    {
        var f = WithTexts(10, out var names, out _);
        for (int i = 0; i < 6; i++)
            f.Add("s" + i, 100 + i);
        f.Population.updateScoreFrequency = 1;
        // Each tick of one physics step: the counter reaches 10 on the tenth.
        for (int step = 1; step <= 9; step++)
            f.Arena.Tick(0.02f);
        Assert.Equal("untouched", names[0].text);
        f.Arena.Tick(0.02f);
        Assert.Equal("s5", names[0].text);
        // The counter starts at 1, is compared before it is raised and is not reset by the
        // refresh, so ten steps leave it at 11.
        Assert.Equal(11, f.Population.updateScoreFrequency);
    }

    [Fact]
    public void Team_totals_sum_every_snake_of_the_team_in_the_table_dying_ones_included()
    {
        // Team A gives 100 + 250 = 350 with its dying snake counted; the 999 points without a team
        // enter no total, and a team without snakes gives 0.
        var f = new ArenaFixture();
        f.Add("a1", 100, "A");
        f.Add("a2", 250, "A").isDestroyed = true;
        f.Add("b1", 40, "B");
        f.Add("none", 999);
        Assert.Equal(350, f.Population.GetTotalTeamScore("A"));
        Assert.Equal(40, f.Population.GetTotalTeamScore("B"));
        Assert.Equal(0, f.Population.GetTotalTeamScore("C"));
    }
}
