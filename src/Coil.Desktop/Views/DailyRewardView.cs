/*
 * Builds the daily reward card once in the constructor and then keeps it in step with a
 * DailyRewardModel. Texts and buttons are connected through the Bind helpers of PanelView, while
 * tile colours, claimed ticks, the ready line and the countdown bar are copied over by Refresh.
 * Refresh compares each model value with what the widget last showed and writes only on a
 * difference, so a pass over an unchanged model leaves the widgets alone. The per-day arrays all
 * share the index of model.DayTiles.
 */
using Coil.Engine.Rendering;
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The seven day tiles, the countdown with its bar, and the claim and video buttons.</summary>
internal sealed class DailyRewardView : PanelView
{
    private const float BarWidth = 560;

    private readonly DailyRewardModel _model;
    private readonly Panel[] _tiles;
    private readonly Label[] _ticks;
    private readonly Color4[] _tileColors;
    private readonly Panel _barFill;
    private readonly Panel _bar;
    private readonly Label _ready;
    /// <summary>
    /// Fill last written to the bar. It starts at -1 so that the first Refresh finds a difference
    /// and sets the width even when the fill is 0.
    /// </summary>
    private float _shownFill = -1f;

    public DailyRewardView(UiTheme theme, DailyRewardModel model)
        : base(theme, model.Panel, "dailyReward")
    {
        _model = model;
        var column = theme.Column(16);
        column.Widgets.Add(Bind(model.Title, 44));

        var days = theme.Row(10);
        // DayTiles sets the number of days. DayNames, DayAmounts and ClaimedMarks are read at the
        // same indices, so each needs at least this many entries or the indexing throws.
        int count = model.DayTiles.Length;
        _tiles = new Panel[count];
        _ticks = new Label[count];
        _tileColors = new Color4[count];
        for (var i = 0; i < count; i++)
        {
            var tile = new Panel { Width = theme.Px(88), Height = theme.Px(122) };
            var inside = theme.Column(2);
            inside.VerticalAlignment = VerticalAlignment.Center;
            inside.Widgets.Add(Bind(model.DayNames[i], 18, UiTheme.Text));
            inside.Widgets.Add(theme.Picture("Sprites/egg", 34, 40));
            inside.Widgets.Add(Bind(model.DayAmounts[i], 24, UiTheme.Accent));
            tile.Widgets.Add(inside);
            _ticks[i] = theme.Label("\u2714", 18, UiTheme.Text);
            _ticks[i].HorizontalAlignment = HorizontalAlignment.Right;
            _ticks[i].VerticalAlignment = VerticalAlignment.Bottom;
            _ticks[i].Margin = new Thickness(0, 0, theme.Px(7), theme.Px(4));
            _ticks[i].Visible = false;
            tile.Widgets.Add(_ticks[i]);
            _tiles[i] = tile;
            days.Widgets.Add(tile);
        }

        column.Widgets.Add(days);

        _ready = theme.Label("Your reward is ready!", 24, UiTheme.Accent);
        column.Widgets.Add(_ready);
        column.Widgets.Add(Bind(model.Countdown, 34));
        _bar = new Panel
        {
            Width = theme.Px(BarWidth),
            Height = theme.Px(14),
            HorizontalAlignment = HorizontalAlignment.Center,
            Background = theme.Rounded(UiTheme.Field, UiTheme.PanelEdge, 7),
        };
        _barFill = new Panel
        {
            Width = 0,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Stretch,
            Background = theme.Rounded(UiTheme.Secondary, Color.Transparent, 7),
        };
        _bar.Widgets.Add(_barFill);
        column.Widgets.Add(_bar);

        var buttons = theme.Row(16);
        buttons.Widgets.Add(Bind(model.ClaimButton, primary: true, width: 240, size: 30, text: "Claim"));
        var video = Bind(model.VideoButton, false, 240, 30, text: "Video");
        var videoLabel = Bind(model.VideoText, 30);
        videoLabel.VerticalAlignment = VerticalAlignment.Center;
        videoLabel.DisabledTextColor = UiTheme.Muted;
        // Replaces the button's content with the label bound to VideoText, so the caption follows
        // the model instead of the fixed text passed to Bind.
        video.Content = videoLabel;
        buttons.Widgets.Add(video);
        column.Widgets.Add(buttons);
        column.Widgets.Add(Bind(model.CloseButton, false, 240, 24));
        Root.Widgets.Add(theme.Card(column, 740));
    }

    /// <summary>
    /// Claiming comes first while its button is interactable; otherwise the main action falls back
    /// to closing. It is worked out on each read, so it changes as soon as the model does.
    /// </summary>
    public override UiButton? MainAction => _model.ClaimButton.interactable ? _model.ClaimButton : _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    protected override Color ShadeColor => new(0, 0, 0, 190);

    protected override void Refresh()
    {
        for (var i = 0; i < _tiles.Length; i++)
        {
            var c = _model.DayTiles[i].color;
            // The null test covers the first pass: _tileColors starts out with default values, and
            // a tile whose model colour equalled that default would otherwise get no background.
            // After that a new rounded background is made only when the colour changes.
            if (_tiles[i].Background is null || c != _tileColors[i])
            {
                _tileColors[i] = c;
                _tiles[i].Background = Theme.Rounded(ToColor(c), UiTheme.PanelEdge, 14);
            }

            var claimed = _model.ClaimedMarks[i].activeSelf;
            if (_ticks[i].Visible != claimed)
            {
                _ticks[i].Visible = claimed;
            }
        }

        var shiny = _model.Shiny.activeSelf;
        if (_ready.Visible != shiny)
        {
            _ready.Visible = shiny;
        }

        var counting = _model.Countdown.visible;
        if (_bar.Visible != counting)
        {
            _bar.Visible = counting;
        }

        var fill = _model.CountdownBar.fillAmount;
        // The filled part is a share of the same BarWidth that sizes the track: a fill of 0.25
        // gives Px(140) out of Px(560).
        if (fill != _shownFill)
        {
            _shownFill = fill;
            _barFill.Width = Theme.Px(BarWidth * fill);
        }
    }

    private static Color ToColor(Color4 c) => new(c.r, c.g, c.b, c.a);
}
