using Coil.Engine.Ui;
using Coil.Game.Services;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// The sponsor break over the whole window: a short animated card of the
/// game's own (a snake slithering past a tip, or a mask on a coiling snake),
/// a bar and a countdown to the reward, and a close button. Esc closes it;
/// Enter does nothing, so a key meant for the menu below cannot end it.
/// </summary>
internal sealed class SponsorBreakView : PanelView
{
    private const int Segments = 14;
    private const float StageWidth = 600;
    private const float StageHeight = 190;
    private const float BarWidth = 600;

    private static readonly Color[] BodyColors = [new(20, 210, 220), new(80, 170, 255)];

    private readonly SponsorBreakModel _model;
    private readonly Coil.Game.Accessibility.AccessibilitySettings? _access;
    private readonly Image[] _body = new Image[Segments];
    private readonly Image _head;
    private readonly Image _eyes;
    private readonly Image _mask;
    private readonly Image[] _food = new Image[6];
    private readonly Panel _barFill;
    private readonly Label _countdown;
    private readonly string[] _countdownTexts = new string[31];
    private int _shownSeconds = -1;
    private int _shownBar = -1;

    /// <param name="access">With reduced motion the coiled head neither bobs nor pulses.</param>
    public SponsorBreakView(UiTheme theme, SponsorBreakModel model, Coil.Game.Accessibility.AccessibilitySettings? access = null)
        : base(theme, model.Panel, "sponsorBreak")
    {
        _model = model;
        _access = access;
        var screen = model.Break;
        for (var i = 0; i < _countdownTexts.Length; i++)
        {
            _countdownTexts[i] = i == 1 ? "Reward in 1 second" : $"Reward in {i} seconds";
        }

        var column = theme.Column(12);
        column.Widgets.Add(Bind(screen.title, 20, UiTheme.Muted, bold: false));

        var stage = new Panel
        {
            Width = theme.Px(StageWidth),
            Height = theme.Px(StageHeight),
            HorizontalAlignment = HorizontalAlignment.Center,
            Background = theme.Rounded(new Color(4, 10, 22, 255), new Color(90, 200, 255, 60), 18),
            ClipToBounds = true,
        };
        for (var i = 0; i < _food.Length; i++)
        {
            _food[i] = Sprite(theme, "Sprites/food", 18, new Color(255, 214, 10));
            stage.Widgets.Add(_food[i]);
        }

        // Tail first, so the pieces nearer the head draw over the ones behind.
        for (var i = Segments - 1; i >= 0; i--)
        {
            _body[i] = Sprite(theme, "Sprites/ball", 30, BodyColors[i % 2]);
            stage.Widgets.Add(_body[i]);
        }

        _head = Sprite(theme, "Sprites/ball", 36, BodyColors[0]);
        _eyes = Sprite(theme, "Sprites/mask_default", 34, Color.White);
        _mask = Sprite(theme, null, 96, Color.White);
        stage.Widgets.Add(_head);
        stage.Widgets.Add(_eyes);
        stage.Widgets.Add(_mask);
        column.Widgets.Add(stage);

        column.Widgets.Add(Bind(screen.cardTitle, 34, UiTheme.Accent));
        var text = Bind(screen.cardText, 22, bold: false);
        text.Wrap = true;
        text.Width = theme.Px(580);
        column.Widgets.Add(text);

        var track = new Panel
        {
            Width = theme.Px(BarWidth),
            Height = theme.Px(12),
            HorizontalAlignment = HorizontalAlignment.Center,
            Background = theme.Rounded(new Color(255, 255, 255, 30), Color.Transparent, 6),
            Margin = new Thickness(0, theme.Px(8), 0, 0),
        };
        _barFill = new Panel
        {
            Width = 0,
            Height = theme.Px(12),
            HorizontalAlignment = HorizontalAlignment.Left,
            Background = theme.Rounded(UiTheme.Accent, Color.Transparent, 6),
        };
        track.Widgets.Add(_barFill);
        column.Widgets.Add(track);

        _countdown = theme.Label(_countdownTexts[5], 26, UiTheme.Text);
        column.Widgets.Add(_countdown);
        column.Widgets.Add(Bind(screen.hint, 18, UiTheme.Muted, bold: false));
        column.Widgets.Add(Bind(screen.closeButton, false, 240, 24));
        Root.Widgets.Add(theme.Card(column, 700));
    }

    public override UiButton? BackAction => _model.Break.closeButton;

    protected override Color ShadeColor => new(0, 0, 0, 215);

    protected override void OnShown()
    {
        _shownSeconds = -1;
        _shownBar = -1;
        var picture = _model.Break.cardPicture.sprite;
        var texture = picture is null ? null : Theme.Sprites.Get(picture);
        _mask.Renderable = texture is null ? null : new TextureRegion(texture);
    }

    /// <summary>Moves the card's pieces for this frame; only numbers change, nothing is allocated.</summary>
    protected override void Refresh()
    {
        var screen = _model.Break;
        // Time into this break, so every card starts its animation from the beginning.
        var t = Math.Max(0f, screen.seconds - screen.SecondsLeft);
        if (screen.Card.Kind == SponsorCardKind.Mask && _mask.Renderable is not null)
        {
            Coil(t);
        }
        else
        {
            Slither(t);
        }

        var seconds = Math.Clamp(screen.countdown.TryGetNumber(out var n) ? n : 0, 0, _countdownTexts.Length - 1);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Text = _countdownTexts[seconds];
        }

        var bar = Theme.Px(BarWidth * screen.Progress);
        if (bar != _shownBar)
        {
            _shownBar = bar;
            _barFill.Width = bar;
        }
    }

    /// <summary>A snake crossing the stage on a wave once a break, eating the food in its way.</summary>
    private void Slither(float t)
    {
        _mask.Visible = false;
        var spacing = 20f;
        var headX = -20f + t * 170f;
        var mid = StageHeight / 2f;
        for (var i = 0; i < Segments; i++)
        {
            var x = headX - (i + 1) * spacing;
            Place(_body[i], x, mid + Wave(x, t), 30, true);
        }

        var headY = mid + Wave(headX, t);
        Place(_head, headX, headY, 36, true);
        Place(_eyes, headX, headY, 34, true);
        for (var i = 0; i < _food.Length; i++)
        {
            var x = 60f + i * 96f;
            // On the head's path, where it will be when the head gets there.
            var y = mid + Wave(x, (x + 20f) / 170f);
            // Food ahead of the head is still there; behind it, eaten.
            Place(_food[i], x, y, 18, x > headX - 6f);
        }
    }

    private static float Wave(float x, float t) => 38f * MathF.Sin(x * 0.018f - t * 4f);

    /// <summary>A mask on a head in the middle, its body coiling out from behind it and slowly turning.</summary>
    private void Coil(float t)
    {
        var cx = StageWidth / 2f;
        var cy = StageHeight / 2f;
        // The body coils round the head in a tight spiral, each piece a fixed step behind the one
        // before it, and the whole coil slowly turns.
        var angle = t * 1.3f;
        for (var i = 0; i < Segments; i++)
        {
            var radius = 60f + i * 2.6f;
            angle -= 24f / radius;
            Place(_body[i], cx + radius * MathF.Cos(angle), cy + radius * 0.72f * MathF.Sin(angle), 34f - i * 0.8f, true);
        }

        var still = _access is { ReducedMotion: true };
        var bob = still ? 0f : 6f * MathF.Sin(t * 2.6f);
        var size = still ? 96f : 96f + 6f * MathF.Sin(t * 3.3f);
        Place(_head, cx, cy + bob, size * 0.92f, true);
        Place(_mask, cx, cy + bob, size, true);
        _eyes.Visible = false;
        foreach (var food in _food)
        {
            food.Visible = false;
        }
    }

    /// <summary>Centres <paramref name="image"/> at a point of the stage in design pixels.</summary>
    private void Place(Image image, float x, float y, float size, bool visible)
    {
        if (image.Visible != visible)
        {
            image.Visible = visible;
        }

        if (!visible)
        {
            return;
        }

        var px = Theme.Px(size);
        var left = Theme.Px(x) - px / 2;
        var top = Theme.Px(y) - px / 2;
        if (image.Width != px)
        {
            image.Width = px;
            image.Height = px;
        }

        if (image.Left != left || image.Top != top)
        {
            image.Left = left;
            image.Top = top;
        }
    }

    private static Image Sprite(UiTheme theme, string? path, float size, Color tint)
    {
        var image = theme.Picture(path ?? "Sprites/ball", size, size, tint);
        if (path is null)
        {
            image.Renderable = null;
        }

        image.HorizontalAlignment = HorizontalAlignment.Left;
        image.VerticalAlignment = VerticalAlignment.Top;
        return image;
    }
}
