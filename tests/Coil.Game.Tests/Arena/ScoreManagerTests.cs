/*
 * Runs frames of a test arena and reads what the `ScoreManager` wrote into its `infoPoints` rows
 * and the player's score displays. A test picks the game state, adds snakes, runs one frame and
 * compares names, points, colours and which rows are active. The state decides the layout: ten
 * rows for the arena, four for the duel, one per team for team games. The manager is reached
 * through a static instance, so a fixture has to be built before `Board` is read.
 */
using Coil.Engine.Rendering;
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Arena;

public class ScoreManagerTests
{
    /// <summary>
    /// Sets the state and the `InGame` flag directly instead of starting a game through the menus.
    /// Both are needed: without the flag a frame leaves the board empty, as the test with no
    /// started game shows.
    /// </summary>
    private static ArenaFixture InGame(STATE state)
    {
        var f = new ArenaFixture();
        f.Game.state = state;
        f.Game.InGame = true;
        return f;
    }

    /// <summary>
    /// Reads the static on each use, so it follows the scene built last; a stored copy would keep
    /// pointing at an earlier test's manager.
    /// </summary>
    private static ScoreManager Board => ScoreManager.intance;

    [Fact]
    public void The_arena_board_lists_the_best_snakes_first_dying_ones_included_and_leaves_spare_rows_alone()
    {
        var f = InGame(STATE.IN_GAME);
        var rows = Board.infoPoints;
        Assert.Equal(10, rows.Count);
        f.Add("small", 300);
        f.Add("dying", 7000).isDestroyed = true;
        f.Add("mid", 2500);
        // Row 5 lies beyond the three snakes, so this text survives only if the board does not
        // write to spare rows.
        rows[5].nameSnake.text = "kept";
        f.Arena.RunFrames(1);

        Assert.Equal(["dying", "mid", "small"], rows.Take(3).Select(r => r.nameSnake.text));
        Assert.Equal(["7000", "2500", "300"], rows.Take(3).Select(r => r.points.text));
        Assert.All(rows.Take(3), r =>
        {
            Assert.True(r.sceneObject.activeSelf);
            Assert.True(r.image!.activeSelf);
            Assert.Equal(r.mainColor, r.nameSnake.color);
        });
        Assert.False(rows[3].sceneObject.activeSelf);
        Assert.Equal("kept", rows[5].nameSnake.text);

        // Twelve snakes: only the ten best fit.
        for (int i = 0; i < 9; i++)
            f.Add("x" + i, 10 + i);
        f.Arena.RunFrames(1);
        Assert.Equal("x1", rows[9].nameSnake.text);
    }

    [Theory]
    [InlineData(STATE.IN_GAME, 10)]
    [InlineData(STATE.IN_DUEL, 4)]
    public void The_rows_are_the_head_of_a_full_stable_sort_ties_in_table_order(STATE state, int shown)
    {
        var f = InGame(state);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(3);
        var snakes = new List<ECSSnake>();
        // Few distinct points, so ties fall across the cut.
        for (int i = 0; i < 60; i++)
            snakes.Add(f.Add("s" + i, 100));
        var world = f.Arena.Scene.World;
        for (int round = 0; round < 3; round++)
        {
            // The head's points too: the resize system copies them onto the snake every frame.
            foreach (var snake in snakes)
                world.Get<SnakePointsData>(snake.snakeHead).points = snake.points = 100 * random.Next(1, 6);
            // `OrderByDescending` is stable, so equal points stay in slot order. With 60 snakes on
            // the five values 100 to 500, at least twelve share a value, and the board has to
            // break those ties the same way.
            var expected = f.Spawner.snakes.Where(s => s is not null).OrderByDescending(s => s!.points).Take(shown).Select(s => s!.snakeName).ToList();
            f.Arena.RunFrames(1);
            Assert.Equal(expected, Board.infoPoints.Take(shown).Select(r => r.nameSnake.text));
        }
    }

    [Fact]
    public void The_player_points_reach_the_score_and_game_over_displays_without_separators()
    {
        var f = InGame(STATE.IN_GAME);
        var player = f.Add("You", 12345, player: true);
        f.Arena.RunFrames(1);
        Assert.Equal("12345", Board.scoreGame.text);
        Assert.Equal("12345", Board.gameOverScore.points.text);
        player.points = 1000000;
        f.Arena.RunFrames(1);
        Assert.Equal("1000000", Board.scoreGame.text);
    }

    [Fact]
    public void Nothing_is_written_before_a_game_has_started()
    {
        // Built without `InGame`, so the flag stays unset; the player's 777 points would show up
        // in the score text if the board ran anyway.
        var f = new ArenaFixture();
        f.Add("You", 777, player: true);
        f.Add("bot", 50);
        f.Arena.RunFrames(1);
        Assert.Equal("", Board.scoreGame.text);
        Assert.False(Board.infoPoints[0].sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(STATE.TEAM2X2, 2)]
    [InlineData(STATE.TEAM3X3, 3)]
    public void The_team_board_shows_the_team_totals_in_the_team_colours(STATE state, int teams)
    {
        var f = InGame(state);
        // Team A's total is 100 + 300 = 400. Team C has a snake even in the two-team case, to show
        // what happens to a row beyond the team count.
        var rows = Board.infoPoints;
        f.Add("a1", 100, "A");
        f.Add("a2", 300, "A");
        f.Add("b1", 250, "B");
        f.Add("c1", 50, "C");
        // A duel before hid the first rows.
        Board.ResetInfoPoints(4);
        f.Arena.RunFrames(1);

        var colors = f.Arena.Skins.teamColors;
        Assert.Equal(["Team A", "Team B", "Team C"], rows.Take(3).Select(r => r.nameSnake.text));
        Assert.Equal(["400", "250", "50"], rows.Take(3).Select(r => r.points.text));
        for (int t = 0; t < 3; t++)
        {
            Assert.Equal(colors[t].color, rows[t].nameSnake.color);
            Assert.Equal(colors[t].color, rows[t].points.color);
            // With two teams the third row still receives its text and colour but stays inactive;
            // with three teams it is shown.
            Assert.Equal(t < teams, rows[t].sceneObject.activeSelf);
            Assert.False(rows[t].image!.activeSelf);
        }
        Assert.All(rows.Skip(3), r => Assert.False(r.sceneObject.activeSelf));
    }

    [Fact]
    public void The_duel_board_shows_the_four_snakes_best_first_and_hides_the_other_rows()
    {
        var f = InGame(STATE.IN_DUEL);
        var rows = Board.infoPoints;
        // Every row is switched on first, so the rows found inactive later were hidden by the
        // frame and not by their starting state.
        foreach (var r in rows)
            r.sceneObject.SetActive(true);
        f.Add("You", 250, player: true);
        f.Add("b1", 400);
        f.Add("b2", 100);
        f.Add("b3", 260);
        f.Arena.RunFrames(1);

        // The order follows 400, 260, 250, 100, so the player gets no preferred place.
        Assert.Equal(["b1", "b3", "You", "b2"], rows.Take(4).Select(r => r.nameSnake.text));
        Assert.All(rows.Take(4), r => Assert.True(r.sceneObject.activeSelf && r.image!.activeSelf));
        Assert.All(rows.Skip(4), r => Assert.False(r.sceneObject.activeSelf));
    }

    [Fact]
    public void A_row_writes_team_scores_in_the_given_colour_and_returns_to_its_own()
    {
        // Works on a single row without running a frame, so nothing else rewrites its texts or
        // colours between the calls.
        var row = Board0().infoPoints[0];
        var red = new Color4(1, 0, 0);
        row.SetScoreOnTeam("Team A", 42, red);
        Assert.Equal(("Team A", "42", red, red), (row.nameSnake.text, row.points.text, row.nameSnake.color, row.points.color));
        row.SetMainColor();
        Assert.Equal(row.mainColor, row.points.color);

        // Builds a scene first, because the static instance is only this test's own once its
        // fixture exists.
        static ScoreManager Board0()
        {
            _ = new ArenaFixture();
            return ScoreManager.intance;
        }
    }
}
