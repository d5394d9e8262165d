using Microsoft.Xna.Framework;

namespace Coil.Desktop.Rendering;

/// <summary>
/// Top-down orthographic view of the arena plane. The world is X/Z with Y up
/// out of the ground; on screen +X points right and +Z points up. The camera is
/// described by what it looks at (<see cref="Center"/>) and how much of the world
/// fits vertically (<see cref="HalfHeight"/>), so zoom is independent of window size.
/// </summary>
internal sealed class OrthoCamera
{
    private float _halfHeight = 60f;

    /// <summary>World point (x, z) at the middle of the viewport.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Half the visible height in world units.</summary>
    public float HalfHeight
    {
        get => _halfHeight;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Half-height must be a positive finite number of world units.");
            }

            _halfHeight = value;
        }
    }

    /// <summary>Viewport size in pixels; kept in sync with the back buffer by the game.</summary>
    public Point ViewportSize { get; set; } = new(1280, 720);

    public float AspectRatio => ViewportSize.Y <= 0 ? 1f : (float)ViewportSize.X / ViewportSize.Y;

    public float HalfWidth => HalfHeight * AspectRatio;

    /// <summary>World units covered by one pixel.</summary>
    public float UnitsPerPixel => ViewportSize.Y <= 0 ? 1f : 2f * HalfHeight / ViewportSize.Y;

    /// <summary>Visible world rectangle as (minX, minZ, maxX, maxZ).</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) VisibleBounds =>
        (Center.X - HalfWidth, Center.Y - HalfHeight, Center.X + HalfWidth, Center.Y + HalfHeight);

    /// <summary>
    /// Maps a world position (x, y, z) to clip space. Height (y) is dropped: the
    /// field is drawn in painter's order, without a depth buffer.
    /// </summary>
    public Matrix ViewProjection
    {
        get
        {
            var sx = 1f / HalfWidth;
            var sz = 1f / HalfHeight;
            // Row-vector convention: clip = (x, y, z, 1) * M.
            return new Matrix(
                sx, 0f, 0f, 0f,
                0f, 0f, 0f, 0f,
                0f, sz, 0f, 0f,
                -Center.X * sx, -Center.Y * sz, 0.5f, 1f);
        }
    }

    /// <summary>Pixel position (origin top-left, y down) of world point (x, z).</summary>
    public Vector2 WorldToScreen(Vector2 worldXz)
    {
        var px = (worldXz.X - Center.X) / HalfWidth;
        var pz = (worldXz.Y - Center.Y) / HalfHeight;
        return new Vector2((px + 1f) * 0.5f * ViewportSize.X, (1f - pz) * 0.5f * ViewportSize.Y);
    }

    /// <summary>World point (x, z) under pixel <paramref name="screen"/>; used for mouse steering.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var px = screen.X / ViewportSize.X * 2f - 1f;
        var pz = 1f - screen.Y / ViewportSize.Y * 2f;
        return new Vector2(Center.X + px * HalfWidth, Center.Y + pz * HalfHeight);
    }
}
