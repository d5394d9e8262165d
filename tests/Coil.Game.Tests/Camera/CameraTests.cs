/*
 * Checks where the camera stands and how large its view is, as the camera manager sets them from
 * the player tracker, the place of death and the game state. Most cases call Start and then
 * LateUpdate by hand, so that one update can be judged alone, while the first and last run whole
 * frames. Start has to come before LateUpdate, and the tracker or state must be set between them,
 * since the update reads what it finds at that moment.
 */
using System.Numerics;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Camera;

public class CameraTests
{
    [Fact]
    public void Before_its_first_frame_the_camera_keeps_its_size_less_one_and_asks_for_60_frames()
    {
        var f = new SystemsFixture();
        f.Arena.Scene.TargetFrameRate = 30;
        // A size of 50 gives a stored start size of 50 - 1 = 49. It has to be set before the first
        // frame runs.
        f.Arena.Camera.orthographicSize = 50f;
        f.Arena.RunFrames(1);
        Assert.Equal(60, f.Arena.Scene.TargetFrameRate);
        Assert.Same(f.Arena.Camera, f.Arena.CameraManager.cam);
        Assert.Equal(49f, f.Arena.CameraManager.startOrtographic);
    }

    [Fact]
    public void The_camera_follows_the_tracker_at_its_own_height_and_holds_the_size_it_started_with()
    {
        var f = new SystemsFixture();
        var cam = f.Arena.CameraManager;
        cam.Start();
        var player = f.Snake(new Vector3(10, 0, 10), 250, player: true);
        Assert.Same(player, cam.playerSnake);
        // Disturbed on purpose: the update has to write 60 back over the 75.
        f.Arena.Camera.orthographicSize = 75f;
        // The tracker's height of 3 must not be copied. Only X and Z are followed, and the camera
        // keeps its own 50.
        f.Spawner.playerTracker.position = new Vector3(140, 3, -60);
        cam.LateUpdate();
        Assert.Equal(new Vector3(140, 50, -60), f.Arena.Camera.position);
        Assert.Equal(60f, f.Arena.Camera.orthographicSize);
    }

    [Fact]
    public void Without_a_player_snake_the_camera_stays_where_it_is()
    {
        var f = new SystemsFixture();
        var cam = f.Arena.CameraManager;
        cam.Start();
        f.Arena.Camera.position = new Vector3(7, 50, 8);
        // With no player snake the update writes neither position nor size, so the odd values 7, 8
        // and 42 must survive it.
        f.Arena.Camera.orthographicSize = 42f;
        f.Spawner.playerTracker.position = new Vector3(140, 0, -60);
        cam.LateUpdate();
        Assert.Equal(new Vector3(7, 50, 8), f.Arena.Camera.position);
        Assert.Equal(42f, f.Arena.Camera.orthographicSize);
    }

    [Fact]
    public void After_the_players_death_the_camera_holds_over_the_place_of_death_until_a_new_player_snake()
    {
        var f = new SystemsFixture();
        var cam = f.Arena.CameraManager;
        cam.Start();
        f.Snake(new Vector3(10, 0, 10), 250, player: true);
        f.Spawner.SetTempPlayerTracker(new Vector3(300, 0, 200));
        // The tracker is moved away from the place of death, so the position asserted next can
        // only come from the stored place.
        f.Spawner.playerTracker.position = Vector3.Zero;
        cam.LateUpdate();
        Assert.Equal(new Vector3(300, 50, 200), f.Arena.Camera.position);

        // Creating a new player snake clears the dead state, after which the tracker is followed
        // again.
        f.Snake(new Vector3(-50, 0, 20), 250, player: true);
        Assert.False(f.Spawner.playerStayDead);
        f.Spawner.playerTracker.position = new Vector3(-50, 0, 20);
        cam.LateUpdate();
        Assert.Equal(new Vector3(-50, 50, 20), f.Arena.Camera.position);
    }

    [Fact]
    public void In_the_duel_the_size_is_80_and_a_death_does_not_move_the_camera()
    {
        var f = new SystemsFixture();
        var cam = f.Arena.CameraManager;
        cam.Start();
        f.Arena.GameManager.state = STATE.IN_DUEL;
        cam.LateUpdate();
        Assert.Equal(80f, f.Arena.Camera.orthographicSize);

        f.Snake(new Vector3(10, 0, 10), 250, player: true);
        f.Spawner.playerTracker.position = Vector3.Zero;
        // In the duel the stored place (30, 0, 20) is passed over, and the camera ends over the
        // tracker at the origin.
        f.Spawner.SetTempPlayerTracker(new Vector3(30, 0, 20));
        cam.LateUpdate();
        Assert.Equal(80f, f.Arena.Camera.orthographicSize);
        Assert.Equal(new Vector3(0, 50, 0), f.Arena.Camera.position);
    }

    [Fact]
    public void A_player_killed_in_play_leaves_the_camera_over_the_place_of_death()
    {
        var f = new SystemsFixture();
        var player = f.Snake(new Vector3(200, 0, 100), 250, player: true);
        var bot = f.Snake(new Vector3(203, 0, 100), 250);
        // The bot's body lies just ahead of the player's head.
        f.MovePieces(bot, new Vector3(200, 0, 104));
        // The bot's head is made immune so that the player's death is the one under test.
        f.World.Get<SnakeHeadData>(bot.snakeHead).isImmune = true;
        f.Arena.RunFrames(1);

        // The snake is marked destroyed within the frame of its death, but its slot is only
        // checked for being empty two seconds later. The camera must hold still across both
        // stages.
        Assert.True(player.isDestroyed);
        var deathAt = f.Spawner.temp_playerTracker;
        // One frame of travel from where the head started.
        Assert.True(Vector3.Distance(deathAt, new Vector3(200, 0, 100)) < 2f, $"{deathAt}");
        Assert.Equal(new Vector3(deathAt.X, 50, deathAt.Z), f.Arena.Camera.position);

        f.Arena.RunSeconds(2);
        Assert.Null(f.Spawner.snakes[player.snakeId]);
        Assert.Equal(new Vector3(deathAt.X, 50, deathAt.Z), f.Arena.Camera.position);
        Assert.True(f.Arena.CameraManager.enabled);
    }
}
