/*
 * Follows a player's points from the snake's head into the stored last and best scores, by running
 * frames and reading the preferences back.
 */
using System.Numerics;
using Coil.Game.Services;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Arena;

public class ScoreToStatisticsTests
{
    [Fact]
    public void The_players_points_become_the_last_score_each_frame_and_the_best_only_when_beaten()
    {
        var arena = TestArena.Build();
        Preferences.SetInt("KEY_BEST_SCORE", 300);
        arena.GameManager.InGame = true;
        var player = arena.Spawner.CreateNewSnake(250, "You", new Vector3(0, 0, 0), null, null, true, "", false)!;
        arena.RunFrames(2);
        Assert.Equal(250, Preferences.GetInt("KEY_LAST_SCORE"));
        Assert.Equal(300, Preferences.GetInt("KEY_BEST_SCORE"));

        // Points are changed on the head's record, from which the snake takes its own. 250 left
        // the best score at 300; 420 beats it, so both values move.
        arena.Scene.World.Get<SnakePointsData>(player.snakeHead).points = 420;
        arena.RunFrames(2);
        Assert.Equal(420, Preferences.GetInt("KEY_LAST_SCORE"));
        Assert.Equal(420, Preferences.GetInt("KEY_BEST_SCORE"));
    }
}
