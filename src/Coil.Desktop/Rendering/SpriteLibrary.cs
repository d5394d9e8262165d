using Coil.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Rendering;

/// <summary>A picture decoded off the main thread: premultiplied levels, largest first, or null levels when it could not be read.</summary>
internal sealed record DecodedPicture(string Path, Color[][]? Levels, int Width, int Height);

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
    public int Preload(string folder) => Adopt(Decode(AssetsRoot, folder));

    /// <summary>
    /// Decodes every picture under <paramref name="folders"/> on worker threads, with no graphics
    /// device: started before the window is up, the decoding runs while the device and the scene are
    /// made, and <see cref="Adopt"/> then only uploads.
    /// </summary>
    public static Task<IReadOnlyList<DecodedPicture>> DecodeInBackground(string assetsRoot, params string[] folders) =>
        Task.Run(() =>
        {
            var all = new List<DecodedPicture>();
            foreach (var folder in folders)
            {
                all.AddRange(Decode(assetsRoot, folder));
            }

            return (IReadOnlyList<DecodedPicture>)all;
        });

    /// <summary>Makes textures of pictures decoded by <see cref="Decode"/>; those that failed were logged and are skipped. Returns how many were made.</summary>
    public int Adopt(IEnumerable<DecodedPicture> pictures)
    {
        var count = 0;
        foreach (var picture in pictures)
        {
            if (_cache.ContainsKey(picture.Path))
            {
                continue;
            }

            var texture = picture.Levels is null ? null : Upload(_device, picture.Levels, picture.Width, picture.Height);
            _cache[picture.Path] = texture;
            count += texture is null ? 0 : 1;
        }

        return count;
    }

    /// <summary>Every picture under <paramref name="folder"/>, decoded in parallel; needs no graphics device.</summary>
    public static IReadOnlyList<DecodedPicture> Decode(string assetsRoot, string folder)
    {
        var dir = Path.Combine(assetsRoot, folder);
        if (!Directory.Exists(dir))
        {
            Log.Warn($"No pictures to preload in {dir}");
            return [];
        }

        var files = Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var pictures = new DecodedPicture[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var relative = Path.GetRelativePath(assetsRoot, files[i]);
            var path = Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/');
            pictures[i] = DecodeOne(assetsRoot, path);
        });
        return pictures;
    }

    private Texture2D? Load(string path)
    {
        var picture = DecodeOne(AssetsRoot, path);
        return picture.Levels is null ? null : Upload(_device, picture.Levels, picture.Width, picture.Height);
    }

    /// <summary>The picture at <paramref name="path"/> premultiplied with its mip chain, or without levels (and logged) when it cannot be read.</summary>
    private static DecodedPicture DecodeOne(string assetsRoot, string path)
    {
        var file = Path.Combine(assetsRoot, path + ".png");
        try
        {
            if (!IsInsideRoot(assetsRoot, file))
            {
                Log.Warn($"Picture '{path}' points outside the assets folder; it is not drawn");
                return new DecodedPicture(path, null, 0, 0);
            }

            using var stream = File.OpenRead(file);
            var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var pixels = new Color[image.Width * image.Height];
            var data = image.Data;
            for (var i = 0; i < pixels.Length; i++)
            {
                int a = data[i * 4 + 3];
                pixels[i] = new Color(
                    (byte)((data[i * 4] * a + 127) / 255),
                    (byte)((data[i * 4 + 1] * a + 127) / 255),
                    (byte)((data[i * 4 + 2] * a + 127) / 255),
                    (byte)a);
            }

            return new DecodedPicture(path, MipChain(pixels, image.Width, image.Height), image.Width, image.Height);
        }
        // A damaged PNG can fail in the decoder with almost any exception type.
        catch (Exception ex)
        {
            Log.Warn($"Picture '{path}' could not be loaded from {file} ({ex.Message}); it is not drawn");
            return new DecodedPicture(path, null, 0, 0);
        }
    }

    private static bool IsInsideRoot(string assetsRoot, string file)
    {
        var root = Path.GetFullPath(assetsRoot) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(file).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>A texture with a full box-filtered mip chain: sprites shrink a lot when the camera pulls back.</summary>
    public static Texture2D CreateMipmapped(GraphicsDevice device, Color[] pixels, int width, int height) =>
        Upload(device, MipChain(pixels, width, height), width, height);

    /// <summary>The picture and its box-filtered halvings down to one pixel, as a mipmapped texture holds them.</summary>
    public static Color[][] MipChain(Color[] pixels, int width, int height)
    {
        var levels = new List<Color[]> { pixels };
        while (width > 1 || height > 1)
        {
            levels.Add(HexPattern.Downsample(levels[^1], width, height, out width, out height));
        }

        return levels.ToArray();
    }

    private static Texture2D Upload(GraphicsDevice device, Color[][] levels, int width, int height)
    {
        var texture = new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        for (var mip = 0; mip < texture.LevelCount && mip < levels.Length; mip++)
        {
            texture.SetData(mip, null, levels[mip], 0, levels[mip].Length);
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
