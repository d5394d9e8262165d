using Coil.Desktop.Rendering;
using Coil.Engine.Rendering;
using Microsoft.Xna.Framework;
using GameVector3 = System.Numerics.Vector3;

namespace Coil.Desktop.Tests;

/// <summary>The game's camera, the pixels sprites are placed at and the matrix the floor is drawn with must agree.</summary>
public sealed class ScreenSpaceTests
{
    private static OrthographicCamera Camera(int width = 1280, int height = 720) => new()
    {
        position = new GameVector3(100f, 50f, -40f),
        orthographicSize = 60f,
        screenWidth = width,
        screenHeight = height,
    };

    [Theory]
    [InlineData(100f, -40f, 640f, 360f)] // the camera's point is the middle
    [InlineData(100f, 20f, 640f, 0f)] // +Z by the half-height reaches the top edge
    [InlineData(100f, -100f, 640f, 720f)]
    [InlineData(206.6667f, -40f, 1280f, 360f)] // +X by the half-width reaches the right edge
    [InlineData(110f, -30f, 700f, 300f)] // 6 pixels a unit: right and up
    public void World_lands_on_top_left_pixels_with_plus_x_right_and_plus_z_up(float x, float z, float px, float py)
    {
        var camera = Camera();
        var pixel = ScreenSpace.WorldToPixel(camera, new GameVector3(x, 0f, z));
        var mapped = new PixelMapping(camera).ToPixel(x, z);

        Assert.Equal(px, pixel.X, 0.05f);
        Assert.Equal(py, pixel.Y, 0.05f);
        Assert.Equal(pixel.X, mapped.X, 0.01f);
        Assert.Equal(pixel.Y, mapped.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37.5f, 700f)]
    [InlineData(1279f, 719f)]
    public void Mouse_pixels_and_game_points_convert_both_ways(float x, float y)
    {
        var camera = Camera();
        var game = ScreenSpace.ToGamePoint(new Vector2(x, y), camera.screenHeight);
        Assert.Equal(camera.screenHeight - y, game.Y);

        var back = ScreenSpace.ToMonoGamePixel(game, camera.screenHeight);
        Assert.Equal(new Vector2(x, y), back);

        // The world point under the pointer is drawn under the pointer.
        var world = ScreenSpace.PixelToWorld(camera, new Vector2(x, y));
        var drawn = ScreenSpace.WorldToPixel(camera, world);
        Assert.Equal(x, drawn.X, 0.01f);
        Assert.Equal(y, drawn.Y, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 500)]
    [InlineData(500, 900)]
    public void View_projection_matrix_agrees_with_the_camera_at_any_window_size(int width, int height)
    {
        var camera = Camera(width, height);
        var m = ScreenSpace.ViewProjection(camera);
        foreach (var world in new[] { new GameVector3(100f, 0f, -40f), new GameVector3(150f, 7f, 0f), new GameVector3(-20f, -3f, -95f) })
        {
            var clip = Vector4.Transform(new Vector4(world.X, world.Y, world.Z, 1f), m);
            var fromMatrix = new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
            var expected = ScreenSpace.WorldToPixel(camera, world);

            Assert.Equal(expected.X, fromMatrix.X, 0.05f);
            Assert.Equal(expected.Y, fromMatrix.Y, 0.05f);
            Assert.InRange(clip.Z / clip.W, 0f, 1f);
        }
    }
}
