/*
 * Checks that wheel notches change the camera's size around its follow size, within bounds and by
 * a smooth glide, and that the zoom stays a matter of the view. A notch sets a target factor and
 * the following frames move the size toward it, so the tests run frames after each notch before
 * they read the size. Further cases show that a new game resets the zoom, that the duel ignores
 * it, and that snakes move and score identically whatever the zoom.
 */
using System.Numerics;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Camera;

public class ViewZoomTests
{
    /// <summary>
    /// The size at factor 1. Expected sizes are this times the factor, so it must match the size
    /// the camera manager follows with.
    /// </summary>
    private const float FollowSize = 60f;

    /// <summary>
    /// A positive notch divides the factor by the ratio and a negative one multiplies it, so two
    /// notches of -1 give the ratio squared and 3 followed by -3 returns to 1. Notches of 40 either
    /// way stop at a bound, and input that is not finite leaves the factor at 1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1f }, 1f / ViewZoom.NotchRatio)]
    [InlineData(new float[] { -1f, -1f }, ViewZoom.NotchRatio * ViewZoom.NotchRatio)]
    [InlineData(new float[] { 3f, -3f }, 1f)]
    [InlineData(new float[] { 40f }, ViewZoom.MinFactor)]
    [InlineData(new float[] { -40f }, ViewZoom.MaxFactor)]
    // Past a bound, a notch back leaves the bound at once: the surplus was never stored.
    [InlineData(new float[] { -40f, 1f }, ViewZoom.MaxFactor / ViewZoom.NotchRatio)]
    [InlineData(new float[] { float.NaN, float.PositiveInfinity }, 1f)]
    public void Notches_set_the_camera_size_within_its_bounds_around_the_follow_size(float[] notches, float factor)
    {
        var f = new SystemsFixture();
        var cam = f.Arena.CameraManager;
        cam.Start();
        f.Snake(new Vector3(10, 0, 10), 250, player: true);
        foreach (var n in notches)
            cam.ViewZoom.Notch(n);
        // A second lets the glide finish, since the size is compared to three decimals.
        f.Arena.RunSeconds(1);

        Assert.Equal(factor, cam.ViewZoom.Factor, 4);
        Assert.Equal(FollowSize * factor, f.Arena.Camera.orthographicSize, 3);
        Assert.InRange(f.Arena.Camera.orthographicSize, FollowSize * ViewZoom.MinFactor, FollowSize * ViewZoom.MaxFactor);
    }

    [Fact]
    public void A_notch_glides_to_its_size_in_a_fraction_of_a_second_without_overshooting()
    {
        var f = new SystemsFixture();
        var cam = f.Arena.CameraManager;
        cam.Start();
        f.Snake(new Vector3(10, 0, 10), 250, player: true);
        // One frame at the follow size comes first, so the glide starts from 60.
        f.Arena.RunFrames(1);
        cam.ViewZoom.Notch(-5);
        var sizes = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            f.Arena.RunFrames(1);
            sizes.Add(f.Arena.Camera.orthographicSize);
        }

        // The first frame moves part of the way, every frame goes the same way, and half a second arrives.
        Assert.InRange(sizes[0], FollowSize + 1f, FollowSize * ViewZoom.MaxFactor - 10f);
        // Pairs each size with the next one: none may shrink, and none may pass the largest size.
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.True(p.Second >= p.First && p.Second <= FollowSize * ViewZoom.MaxFactor));
        Assert.InRange(sizes[^1], FollowSize * ViewZoom.MaxFactor - 0.5f, FollowSize * ViewZoom.MaxFactor);
    }

    [Theory]
    [InlineData(STATE.IN_GAME)]
    [InlineData(STATE.TEAM2X2)]
    public void Each_new_game_starts_at_the_follow_size(STATE mode)
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(2);
        FlowFixture.StartMode(arena, mode);
        arena.CameraManager.ViewZoom.Notch(-5);
        arena.RunSeconds(1);
        Assert.Equal(FollowSize * ViewZoom.MaxFactor, arena.Camera.orthographicSize, 1);

        // The death comes while zoomed out, so the reset seen later belongs to the new game and
        // not to the death.
        FlowFixture.KillPlayer(arena);
        // Zoomed still while the camera holds over the place of death.
        Assert.Equal(FollowSize * ViewZoom.MaxFactor, arena.Camera.orthographicSize, 1);
        FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 120, "the game-over panel");
        FlowFixture.StartMode(arena, mode);
        arena.RunFrames(1);

        Assert.Equal(1f, arena.CameraManager.ViewZoom.Target);
        // Compared without tolerance after a single frame, so the size has to jump back to 60. A
        // glide from the zoomed size would still be on its way.
        Assert.Equal(FollowSize, arena.Camera.orthographicSize);
    }

    [Fact]
    public void A_zoom_left_over_from_the_arena_never_reaches_the_duel_or_its_measured_field()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(2);
        FlowFixture.StartArcade(arena);
        arena.CameraManager.ViewZoom.Notch(-5);
        arena.RunSeconds(1);
        arena.GameManager.GoHomeFromGame();
        arena.RunSeconds(3);

        arena.Ui.MainMenu.DuelButton.Click();
        FlowFixture.RunUntil(arena, () => arena.Duel.isOnDuel, 400, "the duel's release");
        // Notched again inside the duel, so this covers both a zoom carried over from the arena
        // and one attempted during play.
        arena.CameraManager.ViewZoom.Notch(-5);
        arena.RunSeconds(1);

        Assert.False(arena.CameraManager.ZoomApplies);
        Assert.Equal(CameraManager.DuelSize, arena.Camera.orthographicSize);
        // The corner of an unzoomed duel camera of the same window.
        float halfHeight = CameraManager.DuelSize;
        // The orthographic size is half the view's height, and the aspect ratio turns it into half
        // the width. The spawn corner lies at plus the half width in X and minus the half height
        // in Z.
        float halfWidth = halfHeight * arena.Camera.Aspect;
        Assert.Equal(halfWidth, arena.Food.duelModeSpawnSize.X, 2);
        Assert.Equal(-halfHeight, arena.Food.duelModeSpawnSize.Z, 2);
    }

    /// <summary>Where every snake's head is and how many points it has after some seconds of play.</summary>
    private static List<(int Id, Vector3 At, int Points)> PlayAndRecord(Action<Coil.Game.SceneSetup.ArenaScene> zoom)
    {
        // The fixed seed gives all runs the same start, leaving the zoom as the one difference
        // between them.
        var arena = FlowFixture.Build(seed: 11);
        // Long enough for the population to fill in around the player.
        arena.RunSeconds(12);
        FlowFixture.StartArcade(arena);
        // Immunity keeps the player alive through the recorded seconds.
        FlowFixture.KeepPlayerImmune(arena);
        zoom(arena);
        arena.RunSeconds(4);
        var world = arena.Scene.World;
        return arena.Spawner.snakes
            .Where(s => s is not null && world.Has<SnakeHeadData>(s.snakeHead))
            .Select(s => (s!.snakeId, world.Get<Position>(s.snakeHead).Value, s.points))
            .ToList();
    }

    [Fact]
    public void Play_goes_exactly_the_same_zoomed_in_or_out()
    {
        var plain = PlayAndRecord(_ => { });
        var zoomedOut = PlayAndRecord(a => a.CameraManager.ViewZoom.Notch(-5));
        var zoomedIn = PlayAndRecord(a => a.CameraManager.ViewZoom.Notch(5));

        // Guards against a hollow pass, since two nearly empty lists would also be equal.
        Assert.True(plain.Count > 20, $"{plain.Count} snakes");
        // Ids, positions and points are compared exactly and in slot order, so the smallest drift
        // in one head's position fails the test.
        Assert.Equal(plain, zoomedOut);
        Assert.Equal(plain, zoomedIn);
    }
}
