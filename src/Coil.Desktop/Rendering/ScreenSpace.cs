using Coil.Engine.Rendering;
using Microsoft.Xna.Framework;
using GameVector3 = System.Numerics.Vector3;

namespace Coil.Desktop.Rendering;

/// <summary>
/// The one place where the game's screen points (pixels from the bottom-left,
/// y up) meet MonoGame's (pixels from the top-left, y down), and where the
/// game's <see cref="OrthographicCamera"/> becomes the matrices and pixel
/// positions the renderers draw with. Everything drawn goes through here, so
/// what the game converts with the camera and what the player sees agree.
/// </summary>
internal static class ScreenSpace
{
    /// <summary>A MonoGame pixel (mouse, window) as a game screen point.</summary>
    public static GameVector3 ToGamePoint(Vector2 monoGamePixel, int screenHeight) =>
        new(monoGamePixel.X, screenHeight - monoGamePixel.Y, 0f);

    /// <summary>A window pixel as the input edge hands it on, as a game screen point.</summary>
    public static GameVector3 ToGamePoint(System.Numerics.Vector2 windowPixel, int screenHeight) =>
        new(windowPixel.X, screenHeight - windowPixel.Y, 0f);

    /// <summary>A game screen point as a MonoGame pixel.</summary>
    public static Vector2 ToMonoGamePixel(GameVector3 gamePoint, int screenHeight) =>
        new(gamePoint.X, screenHeight - gamePoint.Y);

    /// <summary>Where a world point lands in the back buffer (top-left pixels), through the game's own conversion.</summary>
    public static Vector2 WorldToPixel(OrthographicCamera camera, GameVector3 world) =>
        ToMonoGamePixel(camera.WorldToScreenPoint(world), camera.screenHeight);

    /// <summary>The world point under a MonoGame pixel, through the game's own conversion.</summary>
    public static GameVector3 PixelToWorld(OrthographicCamera camera, Vector2 monoGamePixel) =>
        camera.ScreenToWorldPoint(ToGamePoint(monoGamePixel, camera.screenHeight));

    /// <summary>
    /// World (x, y, z) to clip space for geometry drawn in the world (the floor
    /// and rim). Height (y) is dropped: the field is painted in order, without
    /// a depth buffer. Row-vector convention: clip = (x, y, z, 1) · M.
    /// </summary>
    public static Matrix ViewProjection(OrthographicCamera camera)
    {
        var sx = 1f / camera.HalfWidth;
        var sz = 1f / camera.orthographicSize;
        var c = camera.position;
        return new Matrix(
            sx, 0f, 0f, 0f,
            0f, 0f, 0f, 0f,
            0f, sz, 0f, 0f,
            -c.X * sx, -c.Z * sz, 0.5f, 1f);
    }
}

/// <summary>
/// The camera's world-to-pixel mapping frozen for one drawn frame, so the
/// renderers place thousands of sprites without recomputing it. Built from the
/// same formula as <see cref="OrthographicCamera.WorldToScreenPoint"/>.
/// </summary>
internal readonly struct PixelMapping
{
    private readonly float _cx;
    private readonly float _cz;
    private readonly float _halfW;
    private readonly float _halfH;

    public PixelMapping(OrthographicCamera camera)
    {
        _cx = camera.position.X;
        _cz = camera.position.Z;
        _halfW = camera.screenWidth * 0.5f;
        _halfH = camera.screenHeight * 0.5f;
        var upp = camera.UnitsPerPixel;
        PixelsPerUnit = upp > 0f ? 1f / upp : 0f;
        Camera = camera;
    }

    public OrthographicCamera Camera { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Top-left pixel of world point (x, z).</summary>
    public Vector2 ToPixel(float x, float z) =>
        new((x - _cx) * PixelsPerUnit + _halfW, _halfH - (z - _cz) * PixelsPerUnit);

    public Vector2 ToPixel(GameVector3 world) => ToPixel(world.X, world.Z);
}
