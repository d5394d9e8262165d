using Coil.Desktop.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// The menus' look: colours, rounded panel and button pictures, fonts, and
/// sizes that follow the window's height (a 720-pixel window is scale 1).
/// Rebuilt only when the scale changes.
/// </summary>
internal sealed class UiTheme : IDisposable
{
    public const int DesignHeight = 720;

    public static readonly Color PanelFill = new(12, 18, 34, 236);
    public static readonly Color PanelEdge = new(90, 200, 255, 120);
    public static readonly Color Text = new(236, 244, 255);
    public static readonly Color Muted = new(160, 180, 205);
    public static readonly Color Accent = new(255, 196, 40);
    public static readonly Color AccentHover = new(255, 220, 100);
    public static readonly Color AccentPressed = new(214, 150, 10);
    public static readonly Color AccentText = new(40, 24, 0);
    public static readonly Color Secondary = new(40, 150, 235);
    public static readonly Color SecondaryHover = new(80, 185, 255);
    public static readonly Color SecondaryPressed = new(22, 110, 190);
    public static readonly Color Disabled = new(70, 78, 96, 200);
    public static readonly Color Field = new(4, 8, 18, 230);

    private readonly GraphicsDevice _device;
    private readonly FontLibrary _fonts;
    private readonly Dictionary<(Color Fill, Color Edge, int Radius), NinePatchRegion> _shapes = new();
    private readonly List<Texture2D> _textures = new();

    public UiTheme(GraphicsDevice device, FontLibrary fonts, SpriteLibrary sprites, float scale)
    {
        _device = device;
        _fonts = fonts;
        Sprites = sprites;
        Scale = scale;
    }

    public float Scale { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>The scale for a window <paramref name="height"/> pixels high, in quarter steps: a rebuild stalls a frame
    /// or two while new glyph sizes rasterise, so dragging the window or a slightly taller screen must not cause one.</summary>
    public static float ScaleFor(int height) => Math.Max(0.5f, MathF.Round(height / (float)DesignHeight * 4f) / 4f);

    /// <summary>The window's scale times the player's interface size.</summary>
    public static float ScaleFor(int height, float interfaceScale) => ScaleFor(height) * interfaceScale;

    public int Px(float designPixels) => (int)MathF.Round(designPixels * Scale);

    public SpriteFontBase? Bold(float size) => _fonts.Bold(size * Scale);

    public SpriteFontBase? Regular(float size) => _fonts.Regular(size * Scale);

    /// <summary>A dark translucent rounded card with a thin glowing edge.</summary>
    public IBrush PanelBrush() => Rounded(PanelFill, PanelEdge, 22);

    public IBrush Rounded(Color fill, Color edge, int radius)
    {
        var r = Math.Max(4, Px(radius));
        if (_shapes.TryGetValue((fill, edge, r), out var shape))
        {
            return shape;
        }

        var texture = RoundedTexture(_device, fill, edge, r, Math.Max(1, Px(2)));
        _textures.Add(texture);
        shape = new NinePatchRegion(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Thickness(r + 1));
        _shapes[(fill, edge, r)] = shape;
        return shape;
    }

    public Label Label(string text, float size, Color color, bool bold = true) => new()
    {
        Text = text,
        Font = bold ? Bold(size) : Regular(size),
        TextColor = color,
        HorizontalAlignment = HorizontalAlignment.Center,
    };

    /// <summary>A big game button: bright when it is the main action, blue otherwise; lighter under the mouse, darker while pressed.</summary>
    public Button Button(string text, bool primary, float width = 300, float size = 30)
    {
        var label = Label(text, size, primary ? AccentText : Text);
        label.VerticalAlignment = VerticalAlignment.Center;
        label.DisabledTextColor = Muted;
        var button = new Button
        {
            Content = label,
            Width = Px(width),
            Height = Px(size * 2.1f),
            HorizontalAlignment = HorizontalAlignment.Center,
            Background = Rounded(primary ? Accent : Secondary, Color.Transparent, 16),
            OverBackground = Rounded(primary ? AccentHover : SecondaryHover, new Color(255, 255, 255, 160), 16),
            PressedBackground = Rounded(primary ? AccentPressed : SecondaryPressed, Color.Transparent, 16),
            DisabledBackground = Rounded(Disabled, Color.Transparent, 16),
        };
        return button;
    }

    /// <summary>A centred card holding <paramref name="content"/>.</summary>
    public Panel Card(Widget content, float width)
    {
        var card = new Panel
        {
            Width = Px(width),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Background = PanelBrush(),
            Padding = new Thickness(Px(32), Px(26)),
        };
        card.Widgets.Add(content);
        return card;
    }

    public VerticalStackPanel Column(float spacing = 16) => new()
    {
        Spacing = Px(spacing),
        HorizontalAlignment = HorizontalAlignment.Center,
    };

    public HorizontalStackPanel Row(float spacing = 16) => new()
    {
        Spacing = Px(spacing),
        HorizontalAlignment = HorizontalAlignment.Center,
    };

    /// <summary>A full-window layer that darkens the arena behind a card.</summary>
    public Panel Screen(Color? shade = null) => new()
    {
        HorizontalAlignment = HorizontalAlignment.Stretch,
        VerticalAlignment = VerticalAlignment.Stretch,
        Background = new SolidBrush(shade ?? new Color(0, 0, 0, 110)),
        Visible = false,
    };

    public Image Picture(string path, float width, float height, Color? tint = null)
    {
        var texture = Sprites.Get(path);
        return new Image
        {
            Renderable = texture is null ? null : new TextureRegion(texture),
            Width = Px(width),
            Height = Px(height),
            Color = tint ?? Color.White,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
    }

    /// <summary>A rounded rectangle of side 4r with an anti-aliased edge, filled and outlined.</summary>
    private static Texture2D RoundedTexture(GraphicsDevice device, Color fill, Color edge, int radius, int edgeWidth)
    {
        var size = radius * 2 + 4;
        var pixels = new Color[size * size];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Signed distance to a rounded square that fills the texture.
                var qx = MathF.Abs(x + 0.5f - half) - (half - radius);
                var qy = MathF.Abs(y + 0.5f - half) - (half - radius);
                var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                var d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var edgeShare = edge.A == 0 ? 0f : Math.Clamp(d + edgeWidth + 0.5f, 0f, 1f);
                var c = Color.Lerp(fill, edge, edgeShare);
                var a = c.A / 255f * coverage;
                // Premultiplied, as SpriteBatch's default blend expects.
                pixels[y * size + x] = new Color((byte)(c.R * a), (byte)(c.G * a), (byte)(c.B * a), (byte)(a * 255));
            }
        }

        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures)
        {
            t.Dispose();
        }

        _textures.Clear();
        _shapes.Clear();
    }
}
