/*
 * Checks that an orthographic camera above the ground plane Y = 0 maps pixels to ground points and
 * back. Each test takes a fresh camera from Camera(), at (12, 50, -30) with a half height of 40 on
 * a 1600 by 900 screen, and compares converted points with those numbers. Pixel (0, 0) is the
 * bottom-left corner; screen x follows world X and screen y follows world Z.
 */
using System.Numerics;
using Coil.Engine.Rendering;

namespace Coil.Engine.Tests.Rendering;

public class OrthographicCameraTests
{
    static OrthographicCamera Camera() => new()
    {
        position = new Vector3(12, 50, -30),
        orthographicSize = 40,
        screenWidth = 1600,
        screenHeight = 900,
    };

    [Fact]
    public void The_bottom_right_corner_is_to_the_right_and_below_the_camera_on_the_ground()
    {
        var camera = Camera();
        var corner = camera.ScreenToWorldPoint(new Vector3(camera.screenWidth, 0, 0));

        Assert.Equal(0f, corner.Y);
        Assert.Equal(camera.HalfWidth, corner.X - camera.position.X, 3);
        Assert.Equal(-camera.orthographicSize, corner.Z - camera.position.Z, 3);
        Assert.True(corner.X - camera.position.X > 0);
        Assert.True(corner.Z - camera.position.Z < 0);
    }

    [Fact]
    public void Screen_axes_follow_world_x_and_z_and_the_centre_is_under_the_camera()
    {
        var camera = Camera();
        var centre = camera.ScreenToWorldPoint(new Vector3(800, 450, 0));
        Assert.Equal(new Vector3(12, 0, -30), centre);

        // Pixel y grows upwards, so 900 is the top edge and the expected Z is -30 + 40 = 10.
        var topLeft = camera.ScreenToWorldPoint(new Vector3(0, 900, 0));
        Assert.Equal(12 - camera.HalfWidth, topLeft.X, 3);
        Assert.Equal(-30 + 40, topLeft.Z, 3);
        // Height does not change where a ground point shows.
        Assert.Equal(camera.WorldToScreenPoint(new Vector3(5, 0, 7)), camera.WorldToScreenPoint(new Vector3(5, 20, 7)));
    }

    /// <summary>
    /// The last row lies outside the screen, so the conversions must extrapolate and not clamp to
    /// its edges.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1600, 900)]
    [InlineData(123.5f, 801.25f)]
    [InlineData(-40, 1000)]
    public void Screen_to_world_and_back_is_the_same_point(float x, float y)
    {
        var camera = Camera();
        var back = camera.WorldToScreenPoint(camera.ScreenToWorldPoint(new Vector3(x, y, 0)));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);

        // The world point needs Y = 0, because the way back from the screen lands on the ground.
        var world = new Vector3(x / 10, 0, y / 10);
        var again = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));
        Assert.True(Vector3.Distance(world, again) < 1e-3f, $"{world} came back as {again}");
    }

    [Fact]
    public void A_zero_sized_screen_does_not_produce_nan()
    {
        var camera = Camera();
        // Only NaN is ruled out: 1600f / 0 is infinite and would pass, but infinity times zero
        // would not.
        camera.screenHeight = 0;
        var p = camera.WorldToScreenPoint(new Vector3(1, 0, 1));
        var w = camera.ScreenToWorldPoint(new Vector3(10, 10, 0));
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(w.X) || float.IsNaN(w.Z));
    }
}
