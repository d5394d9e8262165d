using System.Globalization;
using System.Text;
using Coil.Desktop.Rendering;
using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Controls;
using Coil.Game.SceneSetup;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Views;

/// <summary>
/// The in-game overlay drawn with SpriteBatch: the leaderboard top right (the
/// player's row highlighted), the player's score bottom left, and the active
/// steering layout (arrow picture, joystick base and stick, boost button).
/// Reads the game's models each frame without allocating.
/// </summary>
internal sealed class HudRenderer : IDisposable
{
    private const int MaxRanks = 32;
    private static readonly Color BoardFill = new(8, 12, 24, 170);
    // Premultiplied, as the batch blends: a light wash that keeps the row's yellow text readable.
    private static readonly Color PlayerFill = new Color(255, 196, 40) * 0.27f;
    private static readonly Color PlayerText = new(255, 214, 80);

    private readonly SpriteBatch _batch;
    private readonly SpriteLibrary _sprites;
    private readonly FontLibrary _fonts;
    private readonly string[] _ranks = new string[MaxRanks];
    private readonly StringBuilder _drawn = new(32);

    public HudRenderer(GraphicsDevice device, SpriteLibrary sprites, FontLibrary fonts)
    {
        _batch = new SpriteBatch(device);
        _sprites = sprites;
        _fonts = fonts;
        for (var i = 0; i < MaxRanks; i++)
        {
            _ranks[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
        }
    }

    /// <summary>Where the shown boost button was last drawn, in window pixels; null when none is shown.
    /// A press there holds the boost, as a finger on the button would.</summary>
    public Rectangle? BoostArea { get; private set; }

    /// <param name="touchControls">Whether the on-screen controls are in use; keyboard, mouse and pad players see a clean field.</param>
    public void Draw(ArenaScene arena, int width, int height, bool touchControls)
    {
        BoostArea = null;
        if (arena.Ui is not { } ui || !ui.Gameplay.Panel.activeInHierarchy)
        {
            return;
        }

        var scale = UiTheme.ScaleFor(height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        if (touchControls)
        {
            DrawControls(ui.Controls, width, height, scale);
        }

        DrawBoard(arena, width, scale);
        DrawScore(arena, height, scale);
        _batch.End();
    }

    private void DrawBoard(ArenaScene arena, int width, float scale)
    {
        var board = arena.Scores;
        var font = _fonts.Bold(18 * scale);
        if (board is null || font is null)
        {
            return;
        }

        var rows = 0;
        foreach (var row in board.infoPoints)
        {
            rows += row.sceneObject.activeInHierarchy ? 1 : 0;
        }

        if (rows == 0)
        {
            return;
        }

        var lineHeight = 26 * scale;
        var boardWidth = 270 * scale;
        var left = width - boardWidth - 16 * scale;
        var top = 16 * scale;
        var pad = 10 * scale;
        _batch.Draw(_sprites.Pixel, new Rectangle((int)left, (int)top, (int)boardWidth, (int)(rows * lineHeight + 2 * pad)), BoardFill);
        var playerName = arena.Spawner.playerSnake?.snakeName;
        var y = top + pad;
        var rank = 0;
        foreach (var row in board.infoPoints)
        {
            if (!row.sceneObject.activeInHierarchy)
            {
                continue;
            }

            var isPlayer = playerName is not null && arena.GameManager.IsGameRunning && row.nameSnake.text == playerName;
            if (isPlayer)
            {
                _batch.Draw(_sprites.Pixel, new Rectangle((int)left, (int)(y - 1), (int)boardWidth, (int)lineHeight), PlayerFill);
            }

            var color = isPlayer ? PlayerText : ToColor(row.nameSnake.color);
            font.DrawText(_batch, _ranks[Math.Min(rank, MaxRanks - 1)], new Vector2(left + pad, y), color);
            font.DrawText(_batch, row.nameSnake.text, new Vector2(left + pad + 38 * scale, y), color);
            var points = TextOf(row.points);
            var size = font.MeasureString(points);
            font.DrawText(_batch, points, new Vector2(left + boardWidth - pad - size.X, y), color);
            y += lineHeight;
            rank++;
        }
    }

    private void DrawScore(ArenaScene arena, int height, float scale)
    {
        var board = arena.Scores;
        var caption = _fonts.Regular(18 * scale);
        var value = _fonts.Bold(34 * scale);
        if (board is null || caption is null || value is null || !board.scoreGame.visible)
        {
            return;
        }

        var x = 22 * scale;
        var y = height - 66 * scale;
        caption.DrawText(_batch, "Score", new Vector2(x, y), new Color(190, 205, 225));
        value.DrawText(_batch, TextOf(board.scoreGame), new Vector2(x + 62 * scale, y - 12 * scale), Color.White);
    }

    /// <summary>A model text for drawing. Scores are drawn from their number through a reused buffer,
    /// so a changing score makes no string.</summary>
    private StringBuilder TextOf(UiText text)
    {
        _drawn.Clear();
        if (text.TryGetNumber(out var number))
        {
            _drawn.Append(CultureInfo.InvariantCulture, $"{number}");
        }
        else
        {
            _drawn.Append(text.text);
        }

        return _drawn;
    }

    private void DrawControls(ControlsModel controls, int width, int height, float scale)
    {
        if (!controls.Parent.activeInHierarchy)
        {
            return;
        }

        var arrow = controls.ArrowPicture;
        if (controls.Arrow.activeInHierarchy && arrow.visible && arrow.alpha > 0.01f && _sprites.Get(arrow.sprite) is { } arrowTexture)
        {
            var c = arrow.color;
            var at = ScreenSpace.ToMonoGamePixel(new System.Numerics.Vector3(arrow.position.X, arrow.position.Y, 0), height);
            _batch.Draw(arrowTexture, at, null, new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a), -MathHelper.ToRadians(arrow.rotation),
                new Vector2(arrowTexture.Width / 2f, arrowTexture.Height / 2f), 1.1f * scale, SpriteEffects.None, 0f);
        }

        DrawStick(controls.JoystickLeftObject.activeInHierarchy, controls.JoystickLeft, height);
        DrawStick(controls.JoystickRightObject.activeInHierarchy, controls.JoystickRight, height);

        // The boost sits in the corner its layout names; a joystick's boost on the other side.
        if (controls.ArrowBoostLeftObject.activeInHierarchy)
        {
            DrawBoost(controls.ArrowBoostLeft, new Vector2(110 * scale, height - 170 * scale), scale);
        }
        else if (controls.ArrowBoostRightObject.activeInHierarchy)
        {
            DrawBoost(controls.ArrowBoostRight, new Vector2(width - 110 * scale, height - 110 * scale), scale);
        }
        else if (controls.JoystickLeftObject.activeInHierarchy)
        {
            DrawBoost(controls.JoystickLeftBoost, new Vector2(width - 110 * scale, height - 110 * scale), scale);
        }
        else if (controls.JoystickRightObject.activeInHierarchy)
        {
            DrawBoost(controls.JoystickRightBoost, new Vector2(110 * scale, height - 170 * scale), scale);
        }
    }

    private void DrawStick(bool shown, JoystickControl stick, int height)
    {
        if (!shown || !stick.baseImage.visible)
        {
            return;
        }

        var center = ScreenSpace.ToMonoGamePixel(new System.Numerics.Vector3(stick.basePosition.X, stick.basePosition.Y, 0), height);
        var knob = ScreenSpace.ToMonoGamePixel(new System.Numerics.Vector3(stick.stickPosition.X, stick.stickPosition.Y, 0), height);
        DrawCentred(stick.baseImage, center, stick.radius * 2.2f, 0.55f);
        if (stick.stickImage.visible)
        {
            DrawCentred(stick.stickImage, knob, stick.radius * 1.0f, 0.9f);
        }
    }

    private void DrawBoost(HoldButton boost, Vector2 center, float scale)
    {
        if (!boost.visible || _sprites.Get(boost.sprite) is not { } texture)
        {
            return;
        }

        var size = (boost.IsPressed ? 118 : 108) * scale;
        var alpha = boost.IsPressed ? 1f : 0.7f;
        var area = new Rectangle((int)(center.X - size / 2), (int)(center.Y - size / 2), (int)size, (int)size);
        _batch.Draw(texture, area, Color.White * alpha);
        BoostArea = area;
    }

    private void DrawCentred(UiImage image, Vector2 center, float size, float alpha)
    {
        if (image.sprite is null || _sprites.Get(image.sprite) is not { } texture)
        {
            return;
        }

        var c = image.color;
        _batch.Draw(texture, new Rectangle((int)(center.X - size / 2), (int)(center.Y - size / 2), (int)size, (int)size), new Color(c.r, c.g, c.b) * (c.a * alpha));
    }

    private static Color ToColor(Coil.Engine.Rendering.Color4 c) => new(c.r, c.g, c.b, c.a);

    public void Dispose() => _batch.Dispose();
}
