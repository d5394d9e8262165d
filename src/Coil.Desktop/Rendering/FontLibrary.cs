using Coil.Engine.Diagnostics;
using FontStashSharp;

namespace Coil.Desktop.Rendering;

/// <summary>
/// The shipped TrueType fonts, rasterised on demand by FontStashSharp. A missing
/// or unreadable font file is logged once and text is simply not drawn: the
/// game stays playable without labels.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;

    public FontLibrary(string fontDirectory)
    {
        FontDirectory = fontDirectory;
        _regular = Load(Path.Combine(fontDirectory, RegularFile));
        _bold = Load(Path.Combine(fontDirectory, BoldFile)) ?? _regular;
    }

    /// <summary>Fonts shipped next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public string FontDirectory { get; }

    public bool IsAvailable => _regular is not null;

    /// <summary>Regular face at <paramref name="size"/> pixels, or null when no font could be loaded.</summary>
    public SpriteFontBase? Regular(float size) => _regular?.GetFont(size);

    public SpriteFontBase? Bold(float size) => _bold?.GetFont(size);

    /// <summary>Glyph atlas textures made so far: each new one is a texture the driver keeps (the soak's
    /// memory figures report it).</summary>
    public int AtlasCount => (_regular?.Atlases.Count ?? 0) + (ReferenceEquals(_bold, _regular) ? 0 : _bold?.Atlases.Count ?? 0);

    private static FontSystem? Load(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            if (!TrueTypeCheck.IsUsable(data, out var reason))
            {
                Log.Error($"Cannot load font {path}: {reason}; text will not be drawn");
                return null;
            }

            var system = new FontSystem();
            system.AddFont(data);
            // Rasterise one glyph now: a truncated or foreign file fails here, not mid-frame.
            _ = system.GetFont(16).MeasureString("A");
            return system;
        }
        catch (Exception ex)
        {
            Log.Error($"Cannot load font {path}: {ex.Message}; text will not be drawn");
            return null;
        }
    }

    public void Dispose()
    {
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold?.Dispose();
        }

        _regular?.Dispose();
    }
}
