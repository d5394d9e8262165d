using Coil.Desktop.Rendering;
using Coil.Game.Deaths;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Views.Hud;

/// <summary>
/// The kill feed top left, under the pause button: one band a line, the
/// names in their snakes' colours, "You" in the player's yellow, a green band
/// for the player's kill and a red one for the player's death; each line fades
/// as the feed says. Draws the line's own strings, so it makes none.
/// </summary>
internal sealed class KillFeedView
{
    private static readonly Color Band = new(8, 12, 24, 170);
    // Premultiplied, as the batch blends.
    private static readonly Color KillBand = new Color(20, 90, 50) * 0.8f;
    private static readonly Color DeathBand = new Color(120, 24, 30) * 0.85f;
    private static readonly Color Verb = new(200, 212, 230);
    private static readonly Color You = new(255, 196, 40);

    private readonly SpriteLibrary _sprites;
    private readonly FontLibrary _fonts;

    public KillFeedView(SpriteLibrary sprites, FontLibrary fonts)
    {
        _sprites = sprites;
        _fonts = fonts;
    }

    /// <summary>Draws <paramref name="feed"/> as of scene time <paramref name="now"/>; the batches are begun.</summary>
    public void Draw(HudBatches batches, KillFeed feed, double now, float scale)
    {
        if (feed.Count == 0)
        {
            return;
        }

        var name = _fonts.Bold(17 * scale);
        var verb = _fonts.Regular(17 * scale);
        if (name is null || verb is null)
        {
            return;
        }

        var x = 20 * scale;
        var y = 122 * scale;
        var pad = 8 * scale;
        var lineHeight = 28 * scale;
        for (var i = 0; i < feed.Count; i++)
        {
            var line = feed[i];
            var alpha = feed.Opacity(i, now);
            if (alpha <= 0f)
            {
                continue;
            }

            var killerWidth = name.MeasureString(line.killer).X;
            var verbWidth = verb.MeasureString(line.verb).X;
            var victimWidth = line.victim.Length > 0 ? name.MeasureString(line.victim).X : 0f;
            var band = line.playerVictim ? DeathBand : line.playerKiller ? KillBand : Band;
            var width = killerWidth + verbWidth + victimWidth + 2 * pad;
            batches.Under.Draw(_sprites.Pixel, new Rectangle((int)x, (int)y, (int)width, (int)(lineHeight - 4 * scale)), band * alpha);

            var at = new Vector2(x + pad, y + 2 * scale);
            name.DrawText(batches.Bold, line.killer, at, (line.playerKiller ? You : ToColor(line.killerColor)) * alpha);
            at.X += killerWidth;
            verb.DrawText(batches.Regular, line.verb, at, Verb * alpha);
            at.X += verbWidth;
            if (line.victim.Length > 0)
            {
                name.DrawText(batches.Bold, line.victim, at, ToColor(line.victimColor) * alpha);
            }

            y += lineHeight;
        }
    }

    private static Color ToColor(Coil.Engine.Rendering.Color4 c) => new(c.r, c.g, c.b, c.a);
}
