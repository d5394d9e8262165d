using System.Numerics;

namespace Coil.Engine.Rendering;

/// <summary>A camera looking straight down −Y at the X-Z plane: screen right is +X, screen up is +Z.
/// <see cref="orthographicSize"/> is half the visible height in world units. Screen points are in
/// pixels with (0, 0) at the bottom-left corner and y growing upward.</summary>
public sealed class OrthographicCamera
{
    public Vector3 position = new(0, 50, 0);
    public float orthographicSize = 60f;
    public int screenWidth = 1280;
    public int screenHeight = 720;

    public float Aspect => screenHeight <= 0 ? 1f : (float)screenWidth / screenHeight;

    /// <summary>Half of the visible width in world units.</summary>
    public float HalfWidth => orthographicSize * Aspect;

    /// <summary>World units per pixel.</summary>
    public float UnitsPerPixel => screenHeight <= 0 ? 0f : 2f * orthographicSize / screenHeight;

    /// <summary>The world point under a screen point (x, y in pixels from the bottom left); the z of
    /// the argument is ignored and the result lies at the camera's height minus nothing (y = 0 plane).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float upp = UnitsPerPixel;
        float x = position.X + (screen.X - screenWidth * 0.5f) * upp;
        float z = position.Z + (screen.Y - screenHeight * 0.5f) * upp;
        return new Vector3(x, 0f, z);
    }

    /// <summary>The screen point (pixels from the bottom left) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float upp = UnitsPerPixel;
        if (upp <= 0f)
            return Vector3.Zero;
        float x = (world.X - position.X) / upp + screenWidth * 0.5f;
        float y = (world.Z - position.Z) / upp + screenHeight * 0.5f;
        return new Vector3(x, y, 0f);
    }

    /// <summary>Whether a world disc of the given radius can be seen.</summary>
    public bool IsVisible(Vector3 world, float radius) =>
        MathF.Abs(world.X - position.X) <= HalfWidth + radius && MathF.Abs(world.Z - position.Z) <= orthographicSize + radius;
}
