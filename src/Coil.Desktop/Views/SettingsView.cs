using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The control and hand choice with its tick marks, shared by the settings and the tutorial.</summary>
internal sealed class ControlChoiceView
{
    private readonly (UiImage Tick, Label Mark)[] _ticks;
    private readonly bool[] _stale = new bool[4];

    public ControlChoiceView(UiTheme theme, ControlChoiceModel model, Func<UiButton, bool, float, float, string?, Button> bind)
    {
        Widget = theme.Column(12);
        _ticks =
        [
            (model.CheckMarkArrow, Tick(theme)),
            (model.CheckMarkJoystick, Tick(theme)),
            (model.CheckMarkHandLeft, Tick(theme)),
            (model.CheckMarkHandRight, Tick(theme)),
        ];
        Widget.Widgets.Add(theme.Label("Steering", 22, UiTheme.Muted, bold: false));
        Widget.Widgets.Add(Pair(theme, bind(model.ArrowButton, false, 200, 24, null), _ticks[0].Mark, bind(model.JoystickButton, false, 200, 24, null), _ticks[1].Mark));
        Widget.Widgets.Add(theme.Label("Hand", 22, UiTheme.Muted, bold: false));
        Widget.Widgets.Add(Pair(theme, bind(model.HandLeftButton, false, 200, 24, null), _ticks[2].Mark, bind(model.HandRightButton, false, 200, 24, null), _ticks[3].Mark));
        for (var i = 0; i < _ticks.Length; i++)
        {
            var index = i;
            _ticks[i].Tick.Changed += _ => _stale[index] = true;
            _stale[i] = true;
        }
    }

    public VerticalStackPanel Widget { get; }

    public void Refresh()
    {
        for (var i = 0; i < _ticks.Length; i++)
        {
            if (_stale[i])
            {
                _stale[i] = false;
                _ticks[i].Mark.Visible = _ticks[i].Tick.visible;
            }
        }
    }

    private static Label Tick(UiTheme theme)
    {
        var tick = theme.Label("\u2714", 30, UiTheme.Accent);
        tick.VerticalAlignment = VerticalAlignment.Center;
        tick.Width = theme.Px(34);
        return tick;
    }

    private static HorizontalStackPanel Pair(UiTheme theme, Button a, Label aTick, Button b, Label bTick)
    {
        var row = theme.Row(8);
        row.Widgets.Add(a);
        row.Widgets.Add(aTick);
        row.Widgets.Add(b);
        row.Widgets.Add(bTick);
        return row;
    }
}

/// <summary>The settings with their three tabs: sound, controls and the statistics.</summary>
internal sealed class SettingsView : PanelView
{
    private readonly SettingsModel _model;
    private readonly ControlChoiceView _choice;
    private readonly SoundSettingsView _sound;
    private readonly (SceneObject Panel, Widget Widget, Button Tab)[] _pages;

    public SettingsView(UiTheme theme, SettingsModel model, StatisticsModel statistics)
        : base(theme, model.Panel, "settingsMenu")
    {
        _model = model;
        var column = theme.Column(18);
        column.Widgets.Add(theme.Label("Settings", 48, UiTheme.Text));
        var tabs = theme.Row(10);
        var soundTab = Bind(model.SoundTab, false, 190, 22);
        var controlsTab = Bind(model.ControlsTab, false, 190, 22);
        var statsTab = Bind(model.StatsTab, false, 190, 22);
        tabs.Widgets.Add(soundTab);
        tabs.Widgets.Add(controlsTab);
        tabs.Widgets.Add(statsTab);
        column.Widgets.Add(tabs);

        _sound = new SoundSettingsView(theme, model.MusicRow, model.SoundRow, (t, size) => Bind(t, size));
        var sound = _sound.Widget;
        _choice = new ControlChoiceView(theme, model.Choice, (b, p, w, s, t) => Bind(b, p, w, s, t));
        var stats = StatsGrid(theme, statistics);

        var pages = new Panel { Height = theme.Px(330), HorizontalAlignment = HorizontalAlignment.Stretch };
        pages.Widgets.Add(sound);
        pages.Widgets.Add(_choice.Widget);
        pages.Widgets.Add(stats);
        column.Widgets.Add(pages);
        _pages = [(model.SoundPanel, sound, soundTab), (model.ControlPanel, _choice.Widget, controlsTab), (model.StatsPanel, stats, statsTab)];

        column.Widgets.Add(Bind(model.CloseButton, primary: true, width: 260, size: 28));
        Root.Widgets.Add(theme.Card(column, 720));
    }

    public override UiButton? MainAction => _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    protected override void Refresh()
    {
        _choice.Refresh();
        _sound.Refresh();
        foreach (var (panel, widget, tab) in _pages)
        {
            var shown = panel.activeInHierarchy;
            if (widget.Visible != shown)
            {
                widget.Visible = shown;
                // The open tab is drawn as the chosen one.
                tab.Background = shown
                    ? Theme.Rounded(UiTheme.Accent, Color.Transparent, 16)
                    : Theme.Rounded(UiTheme.Secondary, Color.Transparent, 16);
                if (tab.Content is Label label)
                {
                    label.TextColor = shown ? UiTheme.AccentText : UiTheme.Text;
                }
            }
        }
    }

    private Grid StatsGrid(UiTheme theme, StatisticsModel statistics)
    {
        var grid = new Grid
        {
            ColumnSpacing = theme.Px(40),
            RowSpacing = theme.Px(6),
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        for (var i = 0; i < statistics.Lines.Length; i++)
        {
            var line = statistics.Lines[i];
            var caption = Bind(line.label, 22, UiTheme.Muted, bold: false);
            caption.HorizontalAlignment = HorizontalAlignment.Left;
            Grid.SetRow(caption, i);
            var value = Bind(line.points, 22, UiTheme.Text);
            value.HorizontalAlignment = HorizontalAlignment.Right;
            Grid.SetRow(value, i);
            Grid.SetColumn(value, 1);
            grid.Widgets.Add(caption);
            grid.Widgets.Add(value);
        }

        return grid;
    }
}

/// <summary>The first-run panel: how to steer, the choice of control, and "Got it".</summary>
internal sealed class TutorialView : PanelView
{
    private readonly TutorialModel _model;
    private readonly ControlChoiceView _choice;
    private readonly Image _hint;
    private System.Numerics.Vector2 _hintShown = new(float.NaN);

    public TutorialView(UiTheme theme, TutorialModel model)
        : base(theme, model.Panel, "tutorialMenu")
    {
        _model = model;
        var column = theme.Column(18);
        column.Widgets.Add(theme.Label("How to play", 44, UiTheme.Accent));
        var text = Bind(model.Text, 24, bold: false);
        text.Wrap = true;
        text.Width = theme.Px(600);
        column.Widgets.Add(text);
        _hint = theme.Picture("Sprites/arrow", 56, 56, UiTheme.Accent);
        _hint.Rotation = -90f;
        _hint.TransformOrigin = new Vector2(0.5f, 0.5f);
        var hintHolder = new Panel { Height = theme.Px(80), Width = theme.Px(120), HorizontalAlignment = HorizontalAlignment.Center };
        hintHolder.Widgets.Add(_hint);
        column.Widgets.Add(hintHolder);
        _choice = new ControlChoiceView(theme, model.Choice, (b, p, w, s, t) => Bind(b, p, w, s, t));
        column.Widgets.Add(_choice.Widget);
        column.Widgets.Add(Bind(model.CloseButton, primary: true, width: 300, size: 32));
        Root.Widgets.Add(theme.Card(column, 720));
    }

    public override UiButton? MainAction => _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    protected override Microsoft.Xna.Framework.Color ShadeColor => new(0, 0, 0, 150);

    protected override void Refresh()
    {
        _choice.Refresh();
        // The floater swings the hint; screen up in the model is up on the screen.
        var p = _model.Hint.anchoredPosition;
        if (p != _hintShown)
        {
            _hintShown = p;
            _hint.Left = Theme.Px(p.X);
            _hint.Top = Theme.Px(-(p.Y + 40f));
        }
    }
}
