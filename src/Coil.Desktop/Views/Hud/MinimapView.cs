using Coil.Desktop.Rendering;
using Coil.Game.SceneSetup;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Views.Hud;

/// <summary>
/// The minimap in the bottom-right corner, clear of the leaderboard (top right), the score (bottom
/// left), the Pause button and the F3 panel (top left): the field, the biggest snakes as dots with
/// the leader's crown, and the player as an arrow along its heading. Lifted above an on-screen boost
/// button that sits in that corner. Draws what <see cref="MinimapDots"/> gathered, without allocating.
/// </summary>
internal sealed class MinimapView : IDisposable
{
    /// <summary>The map's diameter and its distance from the window's edges at a 720-pixel window.</summary>
    public const float Diameter = 150f;
    public const float Margin = 16f;

    private static readonly Color Fill = new Color(6, 10, 22) * 0.72f;
    private static readonly Color Rim = new Color(255, 120, 96) * 0.85f;
    private static readonly Color Guide = new Color(160, 185, 215) * 0.14f;
    private static readonly Color Outline = new Color(0, 0, 0) * 0.75f;
    private static readonly Color PlayerColor = new(255, 255, 255);

    private readonly SpriteBatch _batch;
    private readonly SpriteLibrary _sprites;
    private readonly Texture2D _disc;
    private readonly Texture2D _ring;
    private readonly Texture2D _arrow;
    private readonly Texture2D? _crown;

    public MinimapView(GraphicsDevice device, SpriteLibrary sprites)
    {
        _batch = new SpriteBatch(device);
        _sprites = sprites;
        _disc = SpriteLibrary.CreateMipmapped(device, HudShapes.Disc(128), 128, 128);
        _ring = SpriteLibrary.CreateMipmapped(device, HudShapes.Ring(256, 0.025f), 256, 256);
        _arrow = SpriteLibrary.CreateMipmapped(device, HudShapes.Arrow(64), 64, 64);
        _crown = sprites.Get("Sprites/crown");
    }

    public MinimapDots Dots { get; } = new();

    /// <summary>Where the map was last drawn, in window pixels; null when it was not.</summary>
    public Rectangle? Area { get; private set; }

    /// <param name="shown">The player's choice (M, or the settings).</param>
    /// <param name="boost">The on-screen boost button, if shown: the map keeps above it.</param>
    public void Draw(ArenaScene arena, int width, int height, bool shown, Rectangle? boost)
    {
        Area = null;
        if (!shown)
        {
            return;
        }

        Dots.Gather(arena);
        if (!Dots.Shown)
        {
            return;
        }

        var scale = UiTheme.ScaleFor(height, arena.Accessibility.InterfaceScale);
        var size = Diameter * scale;
        var margin = Margin * scale;
        var bottom = height - margin;
        if (boost is { } b && b.Right > width / 2 && b.Top < bottom)
        {
            bottom = b.Top - margin;
        }

        var centre = new Vector2(width - margin - size / 2f, bottom - size / 2f);
        Area = new Rectangle((int)(centre.X - size / 2f), (int)(centre.Y - size / 2f), (int)size, (int)size);
        // Dots stay inside the rim's line.
        var radius = size / 2f * 0.92f;

        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        if (Dots.Duel)
        {
            DrawDuelField(centre, radius, scale);
        }
        else
        {
            Centred(_disc, centre, size, Fill);
            Centred(_ring, centre, size * 0.5f, Guide);
            Centred(_ring, centre, size, Rim);
        }

        foreach (ref readonly var dot in Dots.Dots)
        {
            var at = ToPixel(centre, radius, dot.At);
            var d = (dot.Leader ? 10f : 4.5f + 3.5f * dot.Weight) * scale;
            Centred(_disc, at, d + 2.5f * scale, Outline);
            Centred(_disc, at, d, new Color(dot.Color.r, dot.Color.g, dot.Color.b));
            if (dot.Leader)
            {
                DrawCrown(at + new Vector2(0f, -9f * scale), 13f * scale);
            }
        }

        if (Dots.HasPlayer)
        {
            var at = ToPixel(centre, radius, Dots.Player);
            // Clockwise from screen-up, as the sprite batch turns.
            var angle = MathF.Atan2(Dots.PlayerForward.X, Dots.PlayerForward.Y);
            var length = 15f * scale;
            Turned(_arrow, at, length * 1.45f, angle, Outline);
            Turned(_arrow, at, length, angle, PlayerColor);
            if (Dots.PlayerLeads)
            {
                DrawCrown(at + new Vector2(0f, -12f * scale), 13f * scale);
            }
        }

        _batch.End();
    }

    private void DrawDuelField(Vector2 centre, float radius, float scale)
    {
        var half = new Vector2(Dots.DuelHalf.X, Dots.DuelHalf.Y) * radius;
        var box = new Rectangle((int)(centre.X - half.X), (int)(centre.Y - half.Y), (int)(half.X * 2f), (int)(half.Y * 2f));
        var pad = (int)(6 * scale);
        _batch.Draw(_sprites.Pixel, new Rectangle(box.X - pad, box.Y - pad, box.Width + 2 * pad, box.Height + 2 * pad), Fill);
        var t = Math.Max(1, (int)(2 * scale));
        _batch.Draw(_sprites.Pixel, new Rectangle(box.X, box.Y, box.Width, t), Rim);
        _batch.Draw(_sprites.Pixel, new Rectangle(box.X, box.Bottom - t, box.Width, t), Rim);
        _batch.Draw(_sprites.Pixel, new Rectangle(box.X, box.Y + t, t, box.Height - 2 * t), Rim);
        _batch.Draw(_sprites.Pixel, new Rectangle(box.Right - t, box.Y + t, t, box.Height - 2 * t), Rim);
    }

    private void DrawCrown(Vector2 at, float size)
    {
        if (_crown is not null)
        {
            Centred(_crown, at, size, Color.White);
        }
    }

    /// <summary>The map's +y is the field's +Z, which is up on the screen.</summary>
    private static Vector2 ToPixel(Vector2 centre, float radius, System.Numerics.Vector2 at) =>
        new(centre.X + at.X * radius, centre.Y - at.Y * radius);

    private void Centred(Texture2D texture, Vector2 at, float size, Color color) =>
        _batch.Draw(texture, at, null, color, 0f, new Vector2(texture.Width / 2f, texture.Height / 2f), size / texture.Width, SpriteEffects.None, 0f);

    private void Turned(Texture2D texture, Vector2 at, float size, float angle, Color color) =>
        _batch.Draw(texture, at, null, color, angle, new Vector2(texture.Width / 2f, texture.Height / 2f), size / texture.Width, SpriteEffects.None, 0f);

    public void Dispose()
    {
        _disc.Dispose();
        _ring.Dispose();
        _arrow.Dispose();
        _batch.Dispose();
    }
}
