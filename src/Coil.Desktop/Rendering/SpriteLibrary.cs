using Coil.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Rendering;

/// <summary>
/// The game's pictures (masks, crown, sprites) loaded on first use from the
/// shipped Assets folder as premultiplied, mipmapped textures, and cached by
/// their asset path ("Masks/Animals/fox"). A missing or unreadable picture is
/// logged once and then skipped: the renderer draws everything else.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);

    public SpriteLibrary(GraphicsDevice device, string assetsRoot)
    {
        _device = device;
        AssetsRoot = assetsRoot;
        Pixel = new Texture2D(device, 1, 1);
        Pixel.SetData([Color.White]);
    }

    /// <summary>The game's shipped assets next to the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public string AssetsRoot { get; }

    /// <summary>A white 1×1 texture for lines and panels.</summary>
    public Texture2D Pixel { get; }

    /// <summary>The picture at <paramref name="path"/> (no extension), or null when it cannot be had.</summary>
    public Texture2D? Get(string path)
    {
        if (_cache.TryGetValue(path, out var texture))
        {
            return texture;
        }

        texture = Load(path);
        _cache[path] = texture;
        return texture;
    }

    /// <summary>Like <see cref="Get"/>, but a missing picture is replaced by a plain disc so the game still has something to draw.</summary>
    public Texture2D GetOrDisc(string path) => Get(path) ?? (_fallbackDisc ??= CreateDisc(_device, 64));

    private Texture2D? _fallbackDisc;

    /// <summary>
    /// Loads every picture under <paramref name="folder"/> now, so a head with
    /// a mask never seen before does not make a frame stop to decode it.
    /// </summary>
    public int Preload(string folder)
    {
        var dir = Path.Combine(AssetsRoot, folder);
        if (!Directory.Exists(dir))
        {
            Log.Warn($"No pictures to preload in {dir}");
            return 0;
        }

        var count = 0;
        foreach (var file in Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(AssetsRoot, file);
            var path = Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/');
            if (Get(path) is not null)
            {
                count++;
            }
        }

        return count;
    }

    private Texture2D? Load(string path)
    {
        var file = Path.Combine(AssetsRoot, path + ".png");
        try
        {
            if (!IsInsideRoot(file))
            {
                Log.Warn($"Picture '{path}' points outside the assets folder; it is not drawn");
                return null;
            }

            using var stream = File.OpenRead(file);
            using var decoded = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            var pixels = new Color[decoded.Width * decoded.Height];
            decoded.GetData(pixels);
            return CreateMipmapped(_device, pixels, decoded.Width, decoded.Height);
        }
        // A damaged PNG can fail in the decoder with almost any exception type.
        catch (Exception ex)
        {
            Log.Warn($"Picture '{path}' could not be loaded from {file} ({ex.Message}); it is not drawn");
            return null;
        }
    }

    private bool IsInsideRoot(string file)
    {
        var root = Path.GetFullPath(AssetsRoot) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(file).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>A texture with a full box-filtered mip chain: sprites shrink a lot when the camera pulls back.</summary>
    public static Texture2D CreateMipmapped(GraphicsDevice device, Color[] pixels, int width, int height)
    {
        var texture = new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        var level = pixels;
        for (var mip = 0; mip < texture.LevelCount; mip++)
        {
            texture.SetData(mip, null, level, 0, level.Length);
            if (mip + 1 < texture.LevelCount)
            {
                level = HexPattern.Downsample(level, width, height, out width, out height);
            }
        }

        return texture;
    }

    private static Texture2D CreateDisc(GraphicsDevice device, int size)
    {
        var pixels = new Color[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1f);
                pixels[y * size + x] = new Color(a, a, a, a);
            }
        }

        return CreateMipmapped(device, pixels, size, size);
    }

    public void Dispose()
    {
        foreach (var texture in _cache.Values)
        {
            texture?.Dispose();
        }

        _cache.Clear();
        _fallbackDisc?.Dispose();
        Pixel.Dispose();
    }
}
