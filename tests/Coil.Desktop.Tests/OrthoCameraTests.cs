/*
 * Pins down how the camera maps the ground plane to window pixels. World X runs right and world Z
 * runs up, while pixel Y runs down from the top. The direct mapping is checked against worked
 * numbers, and then its inverse and the matrix are checked against the direct mapping, so the
 * first test anchors the others.
 */
using Coil.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Tests;

public sealed class OrthoCameraTests
{
    /// <summary>
    /// 720 pixels cover 2 * 60 units, which gives 6 pixels a unit and a half-width of 640 / 6 =
    /// 106.6667 units.
    /// </summary>
    private static OrthoCamera Camera() => new()
    {
        Center = new Vector2(100f, -40f),
        HalfHeight = 60f,
        ViewportSize = new Point(1280, 720),
    };

    /// <summary>
    /// The last case by hand: 10 units right and 10 up of the centre is 640 + 60 = 700 and 360 - 60
    /// = 300.
    /// </summary>
    [Theory]
    [InlineData(100f, -40f, 640f, 360f)] // centre
    [InlineData(100f, 20f, 640f, 0f)] // +Z by the half-height reaches the top edge
    [InlineData(100f, -100f, 640f, 720f)]
    [InlineData(206.6667f, -40f, 1280f, 360f)] // +X by the half-width reaches the right edge
    [InlineData(110f, -30f, 700f, 300f)] // 6 pixels a unit: right and up
    public void World_maps_to_screen_with_plus_x_right_and_plus_z_up(float x, float z, float px, float py)
    {
        var screen = Camera().WorldToScreen(new Vector2(x, z));

        Assert.Equal(px, screen.X, 0.05f);
        Assert.Equal(py, screen.Y, 0.05f);
    }

    [Fact]
    public void Screen_to_world_inverts_world_to_screen()
    {
        var camera = Camera();
        // The second point lies below the 720-pixel viewport: the inverse must hold off screen
        // too.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(37.5f, 812f), new Vector2(1279, 719) })
        {
            var back = camera.WorldToScreen(camera.ScreenToWorld(p));
            Assert.Equal(p.X, back.X, 0.01f);
            Assert.Equal(p.Y, back.Y, 0.01f);
        }
    }

    [Fact]
    public void View_projection_matrix_agrees_with_world_to_screen()
    {
        var camera = Camera();
        // Another size and aspect than the camera began with, so a matrix that ignored the new
        // viewport would disagree.
        camera.ViewportSize = new Point(900, 500);
        var m = camera.ViewProjection;
        foreach (var world in new[] { new Vector2(100f, -40f), new Vector2(150f, 0f), new Vector2(-20f, -95f) })
        {
            // Height (y) must not move anything on screen.
            var clip = Vector4.Transform(new Vector4(world.X, 7f, world.Y, 1f), m);
            // Clip coordinates run from -1 to 1 with Y up, so X is shifted and halved while Y is
            // flipped before scaling to 900 by 500 pixels.
            var fromMatrix = new Vector2((clip.X / clip.W + 1f) * 0.5f * 900f, (1f - clip.Y / clip.W) * 0.5f * 500f);
            var expected = camera.WorldToScreen(world);

            Assert.Equal(expected.X, fromMatrix.X, 0.05f);
            Assert.Equal(expected.Y, fromMatrix.Y, 0.05f);
            Assert.InRange(clip.Z / clip.W, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Half_height_must_be_positive_and_finite(float value)
    {
        var camera = Camera();
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.HalfHeight = value);
        // A refused value must leave the old one in place.
        Assert.Equal(60f, camera.HalfHeight);
    }
}
