using System.Runtime.InteropServices;
using Coil.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Capture;

/// <summary>
/// The game's own frame capture: draws one frame into an off-screen target the
/// size of the back buffer, saves it as PNG and then shows the same frame on
/// screen, so what was saved is exactly what the player saw.
/// </summary>
internal sealed class ScreenshotWriter : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _blit;
    private RenderTarget2D? _target;

    public ScreenshotWriter(GraphicsDevice device)
    {
        _device = device;
        _blit = new SpriteBatch(device);
    }

    /// <summary>Renders <paramref name="drawFrame"/> off screen and writes it to <paramref name="path"/>. Returns false (and logs why) when the file could not be written.</summary>
    public bool Capture(string path, Action drawFrame)
    {
        var pixels = Grab(drawFrame, out var width, out var height);
        try
        {
            PngEncoder.WriteFile(path, width, height, MemoryMarshal.AsBytes(pixels.AsSpan()));
            Log.Info($"Screenshot {width}x{height} saved to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write screenshot {path}: {ex.Message}");
            Console.Error.WriteLine($"CoilArena: cannot write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Renders <paramref name="drawFrame"/> off screen, shows it, and returns its pixels (RGBA, top row first).</summary>
    public Color[] Grab(Action drawFrame, out int width, out int height)
    {
        var pp = _device.PresentationParameters;
        width = pp.BackBufferWidth;
        height = pp.BackBufferHeight;
        if (_target is null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, pp.DepthStencilFormat);
        }

        _device.SetRenderTarget(_target);
        drawFrame();
        _device.SetRenderTarget(null);

        var pixels = new Color[width * height];
        _target.GetData(pixels);

        _device.Clear(Color.Black);
        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_target, Vector2.Zero, Color.White);
        _blit.End();
        return pixels;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _blit.Dispose();
    }
}
