using Coil.Engine.Diagnostics;
using Coil.Game.SceneSetup;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Rendering;

/// <summary>Sprites and texts the last frame drew, for the debug overlay.</summary>
internal struct RenderCounts
{
    public int Food;
    public int SnakeSprites;
    public int Shadows;
    public int Names;
}

/// <summary>
/// Draws what <see cref="SceneSprites"/> gathered, over the floor: food,
/// shadows, snakes, the duel edge and the name tags, one sprite batch per
/// layer. Everything is premultiplied, so one blend state serves blended and
/// additive sprites alike.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    public const string BallSprite = "Sprites/ball";
    public const string GlowSprite = "Sprites/glow";
    public const string FoodSprite = "Sprites/food";

    /// <summary>Name sizes at a 720-pixel window; they grow and shrink with it.</summary>
    public const int NameSize = 16;
    public const int PlayerNameSize = 19;

    private static readonly Color NameColor = new(226, 234, 245, 235);
    private static readonly Color PlayerNameColor = new(255, 222, 120, 255);
    private static readonly Color NameShadowColor = new(0, 0, 0, 200);
    private static readonly Color PlayerTagColor = new(10, 14, 24, 130);
    private static readonly Color BackedTagColor = new(0, 0, 0, 225);
    private static readonly Color DuelEdgeColor = new(255, 110, 90);
    private static readonly Color DuelEdgeCore = new(255, 205, 190, 255);

    private readonly SpriteBatch _batch;
    private readonly SpriteLibrary _sprites;
    private readonly FontLibrary _fonts;
    private readonly Texture2D _ball;
    private readonly Texture2D _rim;
    private readonly TextureIds _ids;
    private readonly SceneSprites _scene;
    private readonly List<Texture2D?> _textures = new();
    private readonly Dictionary<string, float> _nameWidths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _playerNameWidths = new(StringComparer.Ordinal);
    private float _nameScale = 1f;

    public WorldRenderer(GraphicsDevice device, SpriteLibrary sprites, FontLibrary fonts, StepInterpolation motion)
    {
        _sprites = sprites;
        _fonts = fonts;
        _batch = new SpriteBatch(device);
        _ball = BuildBall(device, sprites.GetOrDisc(BallSprite));
        _ids = new TextureIds(path =>
        {
            if (sprites.Get(path) is not null)
            {
                return true;
            }

            Log.Info($"Heads wearing '{path}' are drawn without that picture");
            return false;
        });
        _scene = new SceneSprites(_ids, motion);
        _textures.Add(_ball);
        _textures.Add(sprites.GetOrDisc(GlowSprite));
        _textures.Add(sprites.GetOrDisc(FoodSprite));
        _rim = SpriteLibrary.CreateMipmapped(device, DerivedSprites.Ring(128), 128, 128);
        _textures.Add(_rim);
    }

    public RenderCounts LastCounts { get; private set; }

    public void Draw(ArenaScene arena)
    {
        var access = arena.Accessibility;
        _scene.HighContrast = access.HighContrast;
        _scene.Gather(arena);
        // Pictures first seen this frame join the table in id order.
        var paths = _ids.Paths;
        while (_textures.Count < TextureIds.FirstPicture + paths.Count)
        {
            _textures.Add(_sprites.Get(paths[_textures.Count - TextureIds.FirstPicture]));
        }

        // One batch for every layer: they share their states and are drawn in order, so a layer that
        // ends on the texture the next begins with costs no extra draw call, and none costs its own flush.
        Begin();
        _scene.FoodHalos.Draw(_batch, _textures);
        _scene.FoodCores.Draw(_batch, _textures);
        _scene.Shadows.Draw(_batch, _textures);
        _scene.Snakes.Draw(_batch, _textures);
        if (_scene.DuelEdge is { } edge)
        {
            DrawDuelEdge(edge);
        }

        var names = DrawNames(_scene.Names, Views.UiTheme.ScaleFor(arena.Camera.screenHeight, access.InterfaceScale), access.HighContrast);
        _batch.End();

        LastCounts = new RenderCounts
        {
            Food = _scene.FoodCores.Count,
            SnakeSprites = _scene.Snakes.Count,
            Shadows = _scene.Shadows.Count,
            Names = names,
        };
    }

    private void Begin() =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);

    /// <param name="backed">High contrast: every name on a solid dark tag, in full white.</param>
    private int DrawNames(ReadOnlySpan<NameTag> names, float scale, bool backed)
    {
        var regular = _fonts.Bold(NameSize * scale);
        var bold = _fonts.Bold(PlayerNameSize * scale);
        if (regular is null || bold is null)
        {
            return 0;
        }

        if (scale != _nameScale)
        {
            // Widths were measured at the old size.
            _nameScale = scale;
            _nameWidths.Clear();
            _playerNameWidths.Clear();
        }

        var player = -1;
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i].IsPlayer)
            {
                // The player's tag goes last, over the others.
                player = i;
                continue;
            }

            var top = TopLeft(names[i], regular, _nameWidths, out var nameWidth);
            if (backed)
            {
                _batch.Draw(_sprites.Pixel, TagBox(top, nameWidth, regular), BackedTagColor);
            }

            Outlined(regular, names[i].Text, top, backed ? Color.White : NameColor);
        }

        if (player >= 0)
        {
            var tag = names[player];
            var top = TopLeft(tag, bold, _playerNameWidths, out var width);
            _batch.Draw(_sprites.Pixel, TagBox(top, width, bold), backed ? BackedTagColor : PlayerTagColor);
            Outlined(bold, tag.Text, top, PlayerNameColor);
        }

        return names.Length;
    }

    private static Rectangle TagBox(Vector2 top, float width, SpriteFontBase font) =>
        new((int)(top.X - 6), (int)(top.Y - 1), (int)(width + 12), (int)(font.LineHeight + 2));

    /// <summary>A dark outline all round, so a name reads over bright bodies and glows as well as over the floor.</summary>
    private void Outlined(SpriteFontBase font, string text, Vector2 at, Color color)
    {
        font.DrawText(_batch, text, at + new Vector2(-1f, 0f), NameShadowColor);
        font.DrawText(_batch, text, at + new Vector2(1f, 0f), NameShadowColor);
        font.DrawText(_batch, text, at + new Vector2(0f, -1f), NameShadowColor);
        font.DrawText(_batch, text, at + new Vector2(1f, 1f), NameShadowColor);
        font.DrawText(_batch, text, at, color);
    }

    private static Vector2 TopLeft(in NameTag tag, SpriteFontBase font, Dictionary<string, float> widths, out float width)
    {
        if (!widths.TryGetValue(tag.Text, out width))
        {
            width = font.MeasureString(tag.Text).X;
            widths[tag.Text] = width;
        }

        // Whole pixels keep small text crisp.
        return new Vector2(MathF.Round(tag.Anchor.X - width * 0.5f), MathF.Round(tag.Anchor.Y - font.LineHeight));
    }

    private void DrawDuelEdge(Vector4 edge)
    {
        var rect = new Rectangle((int)MathF.Round(edge.X), (int)MathF.Round(edge.Y), (int)MathF.Round(edge.Z - edge.X), (int)MathF.Round(edge.W - edge.Y));
        // The field is what the duel camera shows, so its edge runs along the window's: the soft
        // additive glow goes inward, where it can be seen, then a bright core just inside the edge.
        for (var ring = 6; ring >= 1; ring--)
        {
            var strength = 0.05f * (7 - ring);
            var inset = ring * 4;
            Outline(new Rectangle(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset), 4,
                new Color(DuelEdgeColor.ToVector3() * strength) with { A = 0 });
        }

        Outline(new Rectangle(rect.X + 2, rect.Y + 2, rect.Width - 4, rect.Height - 4), 3, DuelEdgeCore);
    }

    private void Outline(Rectangle r, int thickness, Color color)
    {
        var o = new Rectangle(r.X - thickness / 2, r.Y - thickness / 2, r.Width + thickness, r.Height + thickness);
        var pixel = _sprites.Pixel;
        _batch.Draw(pixel, new Rectangle(o.X, o.Y, o.Width, thickness), color);
        _batch.Draw(pixel, new Rectangle(o.X, o.Bottom - thickness, o.Width, thickness), color);
        _batch.Draw(pixel, new Rectangle(o.X, o.Y + thickness, thickness, o.Height - 2 * thickness), color);
        _batch.Draw(pixel, new Rectangle(o.Right - thickness, o.Y + thickness, thickness, o.Height - 2 * thickness), color);
    }

    private static Texture2D BuildBall(GraphicsDevice device, Texture2D source)
    {
        var pixels = new Color[source.Width * source.Height];
        source.GetData(0, null, pixels, 0, pixels.Length);
        const int size = 128;
        return SpriteLibrary.CreateMipmapped(device, DerivedSprites.BallWithRim(pixels, source.Width, source.Height, size), size, size);
    }

    public void Dispose()
    {
        _ball.Dispose();
        _rim.Dispose();
        _batch.Dispose();
    }
}
