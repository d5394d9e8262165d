using System.Globalization;
using System.Text;
using Coil.Desktop.Input;
using Coil.Desktop.Rendering;
using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Controls;
using Coil.Game.SceneSetup;
using Coil.Game.Ui;
using Coil.Game.Flow;
using Coil.Game.Snakes;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Views;

/// <summary>
/// The in-game overlay drawn with SpriteBatch: the leaderboard top right (the
/// player's row or team highlighted, and below the shown ranks a row with the
/// player's own rank when it is not among them), the player's score bottom
/// left, and, while touch is in use, the active steering layout (arrow
/// picture, joystick base and stick, boost button).
/// Reads the game's models each frame without allocating.
/// </summary>
internal sealed class HudRenderer : IDisposable
{
    private const int MaxRanks = 32;
    /// <summary>Design pixels the minimap takes in the bottom-right corner, with its margins.</summary>
    private const float MinimapReserve = Hud.MinimapView.Diameter + 2 * Hud.MinimapView.Margin;
    private static readonly Color BoardFill = new(8, 12, 24, 170);
    // Premultiplied, as the batch blends: a nearly solid blue band under white text, readable whatever the name colours.
    private static readonly Color PlayerFill = new Color(30, 110, 200) * 0.92f;
    private static readonly Color PlayerEdge = new(255, 196, 40);
    private static readonly Color PlayerText = new(255, 255, 255);
    private static readonly Color RankRule = new Color(160, 180, 205) * 0.5f;

    private readonly Hud.HudBatches _batches;
    private readonly SpriteLibrary _sprites;
    private readonly FontLibrary _fonts;
    private readonly string[] _ranks = new string[MaxRanks];
    private readonly StringBuilder _drawn = new(32);
    private readonly List<string> _farRanks = new();
    private readonly Dictionary<string, string> _fitted = new(StringComparer.Ordinal);
    private float _fittedRoom = -1f;
    private const string ScoreReserve = "000000";
    private SpriteFontBase? _reserveFont;
    private float _reserveWidth;
    private readonly Hud.KillFeedView _killFeed;

    public HudRenderer(GraphicsDevice device, SpriteLibrary sprites, FontLibrary fonts)
    {
        _batches = new Hud.HudBatches(device);
        _sprites = sprites;
        _fonts = fonts;
        _killFeed = new Hud.KillFeedView(sprites, fonts);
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

        var scale = UiTheme.ScaleFor(height, arena.Accessibility.InterfaceScale);
        _batches.Begin();
        if (touchControls)
        {
            DrawControls(ui.Controls, width, height, scale);
        }

        DrawBoard(arena, width, height, scale);
        DrawScore(arena, height, scale);
        if (arena.Deaths is { } deaths)
        {
            _killFeed.Draw(_batches, deaths.Feed, arena.Scene.Time.time, scale);
        }

        _batches.End();
    }

    private void DrawBoard(ArenaScene arena, int width, int height, float scale)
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

        rows = RanksThatFit(rows, height, scale);

        var player = arena.GameManager.IsGameRunning ? ArcadeStart.LivePlayer(arena) : null;
        var teams = arena.GameManager.state is STATE.TEAM2X2 or STATE.TEAM3X3;
        // Arcade and duel rows are snakes in rank order: the player's row is its rank, if shown.
        var playerRank = player is null || teams ? -1 : RankOf(arena, player);
        var rankRow = playerRank >= rows;

        var lineHeight = 26 * scale;
        var boardWidth = 270 * scale;
        var left = width - boardWidth - 16 * scale;
        var top = 16 * scale;
        var pad = 10 * scale;
        var gap = rankRow ? 8 * scale : 0f;
        var shownRows = rows + (rankRow ? 1 : 0);
        _batches.Under.Draw(_sprites.Pixel, new Rectangle((int)left, (int)top, (int)boardWidth, (int)(shownRows * lineHeight + 2 * pad + gap)), BoardFill);
        var y = top + pad;
        var rank = 0;
        foreach (var row in board.infoPoints)
        {
            if (!row.sceneObject.activeInHierarchy)
            {
                continue;
            }

            if (rank == rows)
            {
                break;
            }

            var isPlayer = teams
                ? player is not null && IsTeamRow(row.nameSnake.text, player.team)
                : rank == playerRank;
            DrawRow(font, left, y, boardWidth, lineHeight, pad, scale, _ranks[Math.Min(rank, MaxRanks - 1)], row.nameSnake.text, TextOf(row.points), isPlayer ? null : ToColor(row.nameSnake.color));
            y += lineHeight;
            rank++;
        }

        if (rankRow)
        {
            // Outside the shown ranks: a last row with the player's own rank and score.
            _batches.Under.Draw(_sprites.Pixel, new Rectangle((int)(left + pad), (int)(y + gap / 2 - 1), (int)(boardWidth - 2 * pad), Math.Max(1, (int)scale)), RankRule);
            y += gap;
            DrawRow(font, left, y, boardWidth, lineHeight, pad, scale, RankText(playerRank), player!.snakeName, NumberText(player.points), null);
        }
    }

    /// <summary>How many of <paramref name="rows"/> ranks the board lists in a window <paramref name="height"/> pixels
    /// high: a large interface keeps the board clear of the minimap below it, with room for the player's own rank
    /// row, but always lists the top three.</summary>
    internal static int RanksThatFit(int rows, int height, float scale)
    {
        var room = height - MinimapReserve * scale - (16 + 2 * 10 + 8) * scale;
        return Math.Min(rows, Math.Max(3, (int)(room / (26 * scale)) - 1));
    }

    /// <summary>One row; a null colour is the player's: light text on a solid band with a bright edge, readable over any name colour.</summary>
    private void DrawRow(SpriteFontBase font, float left, float y, float boardWidth, float lineHeight, float pad, float scale, string rank, string name, StringBuilder points, Color? color)
    {
        var text = color ?? PlayerText;
        if (color is null)
        {
            _batches.Under.Draw(_sprites.Pixel, new Rectangle((int)left, (int)(y - 2 * scale), (int)boardWidth, (int)lineHeight), PlayerFill);
            _batches.Under.Draw(_sprites.Pixel, new Rectangle((int)left, (int)(y - 2 * scale), (int)(4 * scale), (int)lineHeight), PlayerEdge);
        }

        font.DrawText(_batches.Bold, rank, new Vector2(left + pad, y), text);
        var size = font.MeasureString(points);
        // Room for six digits of score on every row, so all rows cut names alike and the cut names keep.
        var room = boardWidth - 2 * pad - 44 * scale - ReserveWidth(font) - 8 * scale;
        font.DrawText(_batches.Bold, Fitted(font, name, room), new Vector2(left + pad + 44 * scale, y), text);
        font.DrawText(_batches.Bold, points, new Vector2(left + boardWidth - pad - size.X, y), text);
    }

    /// <summary>The width of <see cref="ScoreReserve"/> in <paramref name="font"/>, measured once per font, not per row and frame.</summary>
    private float ReserveWidth(SpriteFontBase font)
    {
        if (!ReferenceEquals(font, _reserveFont))
        {
            _reserveFont = font;
            _reserveWidth = font.MeasureString(ScoreReserve).X;
        }

        return _reserveWidth;
    }

    /// <summary>The name cut with an ellipsis to <paramref name="room"/> pixels, so a long one never runs into its score.
    /// Cut names are kept, so a steady board makes no strings.</summary>
    private string Fitted(SpriteFontBase font, string name, float room)
    {
        if (room != _fittedRoom)
        {
            _fittedRoom = room;
            _fitted.Clear();
        }

        if (_fitted.TryGetValue(name, out var fitted))
        {
            return fitted;
        }

        fitted = name;
        if (font.MeasureString(name).X > room)
        {
            var length = name.Length;
            while (length > 1 && font.MeasureString(name.AsSpan(0, length).ToString() + "\u2026").X > room)
            {
                length--;
            }

            fitted = name[..length] + "\u2026";
        }

        _fitted[name] = fitted;
        return fitted;
    }

    /// <summary>The player's place in the arcade and duel order (0 is first): the board sorts by points, ties in table order.</summary>
    private static int RankOf(ArenaScene arena, ECSSnake player)
    {
        var rank = 0;
        var passedPlayer = false;
        foreach (var snake in arena.Spawner.snakes)
        {
            if (snake is null)
            {
                continue;
            }

            if (snake == player)
            {
                passedPlayer = true;
                continue;
            }

            if (snake.points > player.points || (snake.points == player.points && !passedPlayer))
            {
                rank++;
            }
        }

        return rank;
    }

    private static bool IsTeamRow(string rowName, string team) =>
        team.Length > 0 && rowName.Length == team.Length + 5 && rowName.EndsWith(team, StringComparison.Ordinal) && rowName.StartsWith("Team ", StringComparison.Ordinal);

    private string RankText(int rank)
    {
        if (rank < MaxRanks)
        {
            return _ranks[rank];
        }

        // Ranks past the table are rare (70 snakes at most); cache each once.
        while (_farRanks.Count <= rank - MaxRanks)
        {
            _farRanks.Add((MaxRanks + _farRanks.Count + 1).ToString(CultureInfo.InvariantCulture) + ".");
        }

        return _farRanks[rank - MaxRanks];
    }

    private StringBuilder NumberText(int number)
    {
        _drawn.Clear();
        _drawn.Append(CultureInfo.InvariantCulture, $"{number}");
        return _drawn;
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
        caption.DrawText(_batches.Regular, "Score", new Vector2(x, y), new Color(190, 205, 225));
        value.DrawText(_batches.Bold, TextOf(board.scoreGame), new Vector2(x + 62 * scale, y - 12 * scale), Color.White);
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
            _batches.Under.Draw(arrowTexture, at, null, new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a), -MathHelper.ToRadians(arrow.rotation),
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
        _batches.Under.Draw(texture, area, Color.White * alpha);
        BoostArea = area;
    }

    private void DrawCentred(UiImage image, Vector2 center, float size, float alpha)
    {
        if (image.sprite is null || _sprites.Get(image.sprite) is not { } texture)
        {
            return;
        }

        var c = image.color;
        _batches.Under.Draw(texture, new Rectangle((int)(center.X - size / 2), (int)(center.Y - size / 2), (int)size, (int)size), new Color(c.r, c.g, c.b) * (c.a * alpha));
    }

    private static Color ToColor(Coil.Engine.Rendering.Color4 c) => new(c.r, c.g, c.b, c.a);

    public void Dispose() => _batches.Dispose();
}
