/*
 * Stacks two identical rows, music and sound, above a hint, and passes Refresh on to both. In each
 * Row a drag goes to the model through Move, the model's Changed event marks the row stale, and
 * the next Refresh copies the kept value back to the knob and the filled part of the track.
 */
using Coil.Engine.Ui;
using Coil.Game.Audio;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The sound tab: the music switch and the sound volume, each a row with its
/// "Label: 35%" text over a slider. Dragging a slider moves the model; the model's value comes back.</summary>
internal sealed class SoundSettingsView
{
    private readonly Row[] _rows;

    /// <summary>
    /// The caller supplies bindText, which makes the label for a model text at a given size; the
    /// rows add that label but do not update its text themselves.
    /// </summary>
    public SoundSettingsView(UiTheme theme, OptionsMusic music, OptionsMusic sound, Func<UiText, float, Label> bindText)
    {
        Widget = theme.Column(26);
        Widget.Widgets.Add(new Panel { Height = theme.Px(10) });
        _rows = [new Row(theme, music, bindText), new Row(theme, sound, bindText)];
        foreach (var row in _rows)
            Widget.Widgets.Add(row.Widget);
        var hint = theme.Label("The music switch and the volume of music and effects are kept for your next game.", 18, UiTheme.Muted, bold: false);
        hint.Wrap = true;
        hint.Width = theme.Px(520);
        Widget.Widgets.Add(hint);
    }

    public VerticalStackPanel Widget { get; }

    public void Refresh()
    {
        foreach (var row in _rows)
            row.Refresh();
    }

    private sealed class Row
    {
        private const float TrackWidth = 460;
        private readonly UiTheme _theme;
        private readonly UiSlider _model;
        private readonly HorizontalSlider _slider;
        private readonly Panel _fill;
        /// <summary>
        /// True from the start, so the first Refresh sizes the fill, which the constructor leaves
        /// without a width.
        /// </summary>
        private bool _stale = true;

        public Row(UiTheme theme, OptionsMusic option, Func<UiText, float, Label> bindText)
        {
            _theme = theme;
            _model = option.slider;
            Widget = theme.Column(8);
            Widget.Widgets.Add(bindText(option.percent, 26));
            // The track, its filled part up to the knob, and the slider over both.
            var track = new Panel
            {
                Width = theme.Px(TrackWidth),
                HorizontalAlignment = HorizontalAlignment.Center,
                Background = theme.Rounded(UiTheme.Field, UiTheme.PanelEdge, 8),
            };
            _fill = new Panel
            {
                HorizontalAlignment = HorizontalAlignment.Left,
                VerticalAlignment = VerticalAlignment.Stretch,
                Background = theme.Rounded(UiTheme.Secondary, Color.Transparent, 8),
            };
            _slider = new HorizontalSlider
            {
                Minimum = _model.minValue,
                Maximum = _model.maxValue,
                Value = _model.value,
                HorizontalAlignment = HorizontalAlignment.Stretch,
            };
            // Without its own background the slider lets the track and the fill behind it show
            // through.
            _slider.Background = null;
            _slider.ValueChangedByUser += (_, e) => _model.Move(e.NewValue);
            // Only sets a flag: however many changes come between two refreshes, the widgets are
            // updated once.
            _model.Changed += _ => _stale = true;
            // The fill goes in before the slider, so the knob is drawn on top of it.
            track.Widgets.Add(_fill);
            track.Widgets.Add(_slider);
            Widget.Widgets.Add(track);
        }

        public VerticalStackPanel Widget { get; }

        public void Refresh()
        {
            if (!_stale)
                return;
            _stale = false;
            // A whole-number slider snaps; the knob follows the value the model kept.
            if (_slider.Value != _model.value)
                _slider.Value = _model.value;
            // Position within the range from 0 to 1, so a minimum other than zero works too: 15 in
            // 10 to 20 gives 0.5. The maximum must be above the minimum, as their difference is
            // the divisor.
            float share = (_model.value - _model.minValue) / (_model.maxValue - _model.minValue);
            // At scale 1 a share of 0.5 fills 230 of 460. A share of 0.01 would give 4 and is
            // raised to 8, leaving room for the rounded ends.
            _fill.Width = Math.Max(_theme.Px(8), (int)(share * _theme.Px(TrackWidth)));
            // Because of that least width an empty slider would still show a stub, so the fill is
            // hidden at zero.
            _fill.Visible = share > 0f;
        }
    }
}
