/*
 * Builds the settings and tutorial panels, and the steering and hand choice that both embed. Each
 * panel lays out its widgets once in the constructor, and from then on the models drive them:
 * bound texts and buttons are refreshed by PanelView.Sync, which then calls Refresh for what has
 * no binding, such as ticks, tab pages and the moving hint. The choice is not a panel itself, so
 * it registers its buttons through a delegate from its owner and relies on that owner to call its
 * Refresh. Clicking a tab only reaches the model; the page changes when its scene object's active
 * state does.
 */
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
    /// <summary>
    /// The order is fixed: arrow, joystick, left hand, right hand. The constructor picks marks by
    /// these indexes, so moving an entry would put a tick beside the wrong button.
    /// </summary>
    private readonly (UiImage Tick, Label Mark)[] _ticks;
    /// <summary>
    /// One flag per entry of _ticks, at the same index; a fifth tick would need a longer array.
    /// </summary>
    private readonly bool[] _stale = new bool[4];

    /// <summary>
    /// Buttons made through bind join the owning panel's bindings and focus stops, so the call
    /// order here is also the order in which focus visits them.
    /// </summary>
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
        Widget.Widgets.Add(theme.Label("Touch steering", 22, UiTheme.Muted, bold: false));
        Widget.Widgets.Add(Pair(theme, bind(model.ArrowButton, false, 200, 24, null), _ticks[0].Mark, bind(model.JoystickButton, false, 200, 24, null), _ticks[1].Mark));
        Widget.Widgets.Add(theme.Label("Hand", 22, UiTheme.Muted, bold: false));
        Widget.Widgets.Add(Pair(theme, bind(model.HandLeftButton, false, 200, 24, null), _ticks[2].Mark, bind(model.HandRightButton, false, 200, 24, null), _ticks[3].Mark));
        for (var i = 0; i < _ticks.Length; i++)
        {
            // The handler needs its own copy, because a for loop's variable is shared by the
            // lambdas created in it: after the loop i is 4, and a later change would index past
            // the end of _stale.
            var index = i;
            _ticks[i].Tick.Changed += _ => _stale[index] = true;
            // Starts stale so that the first Refresh takes over the model's current tick without
            // waiting for a change.
            _stale[i] = true;
        }
    }

    public VerticalStackPanel Widget { get; }

    /// <summary>
    /// Runs only while the owning panel is shown. A tick changed in the meantime keeps its flag and
    /// is applied on the next call.
    /// </summary>
    public void Refresh()
    {
        for (var i = 0; i < _ticks.Length; i++)
        {
            if (_stale[i])
            {
                _stale[i] = false;
                // Faded rather than hidden, so the row keeps its width and the buttons stay put.
                _ticks[i].Mark.Opacity = _ticks[i].Tick.visible ? 1f : 0f;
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

/// <summary>The settings with their four tabs: sound, controls, the statistics and accessibility.</summary>
internal sealed class SettingsView : PanelView
{
    /// <summary>The desktop's controls, as the controls tab lists them.</summary>
    public const string DesktopControlsText =
        "Mouse: your snake heads for the pointer; left button boosts.\n"
        + "Keys: W A S D or the arrows steer, Space boosts, Esc pauses.\n"
        + "Gamepad: left stick steers, right trigger boosts, Start pauses.\n"
        + "View: the wheel or + and \u2212 zoom, M shows or hides the minimap.";

    private readonly SettingsModel _model;
    private readonly ControlChoiceView _choice;
    private readonly SoundSettingsView _sound;
    /// <summary>
    /// Ties each page's scene object to the widget drawn for it and the tab that lights up with it;
    /// Refresh reads the first and updates the other two.
    /// </summary>
    private readonly (SceneObject Panel, Widget Widget, Button Tab)[] _pages;

    public SettingsView(UiTheme theme, SettingsModel model, StatisticsModel statistics, UiButton touchControls, UiButton minimap, UiButton vsync)
        : base(theme, model.Panel, "settingsMenu")
    {
        _model = model;
        var column = theme.Column(18);
        column.Widgets.Add(theme.Label("Settings", 48, UiTheme.Text));
        var tabs = theme.Row(10);
        // The tabs are bound before any page content and Close after it, so focus goes through the
        // tabs first and reaches Close last.
        var soundTab = Bind(model.SoundTab, false, 170, 21);
        var controlsTab = Bind(model.ControlsTab, false, 170, 21);
        var statsTab = Bind(model.StatsTab, false, 170, 21);
        var accessTab = Bind(model.AccessTab, false, 190, 21);
        tabs.Widgets.Add(soundTab);
        tabs.Widgets.Add(controlsTab);
        tabs.Widgets.Add(statsTab);
        tabs.Widgets.Add(accessTab);
        column.Widgets.Add(tabs);

        _sound = new SoundSettingsView(theme, model.MusicRow, model.SoundRow, (t, size) => Bind(t, size));
        var sound = _sound.Widget;
        // Bind is a protected method with an optional last parameter, which a delegate cannot
        // leave out, so a lambda wraps it and lets hideWhenUnusable stay false.
        _choice = new ControlChoiceView(theme, model.Choice, (b, p, w, s, t) => Bind(b, p, w, s, t));
        var controls = theme.Column(12);
        var desktop = theme.Label(DesktopControlsText, 20, UiTheme.Text, bold: false);
        desktop.Wrap = true;
        desktop.Width = theme.Px(620);
        controls.Widgets.Add(desktop);
        controls.Widgets.Add(Bind(touchControls, false, 420, 20));
        // Side by side, so the touch choices below keep their room on the page.
        var toggles = theme.Row(12);
        toggles.Widgets.Add(Bind(minimap, false, 280, 20));
        toggles.Widgets.Add(Bind(vsync, false, 280, 20));
        controls.Widgets.Add(toggles);
        controls.Widgets.Add(_choice.Widget);
        var stats = StatsGrid(theme, statistics);
        var access = new AccessibilityPageView(theme, model.Access, (b, p, w, s, t) => Bind(b, p, w, s, t), (t, size) => Bind(t, size)).Widget;

        // The four pages share one panel of fixed height, so the card keeps its size whichever tab
        // is open.
        var pages = new Panel { Height = theme.Px(400), HorizontalAlignment = HorizontalAlignment.Stretch };
        pages.Widgets.Add(sound);
        pages.Widgets.Add(controls);
        pages.Widgets.Add(stats);
        pages.Widgets.Add(access);
        column.Widgets.Add(pages);
        _pages = [(model.SoundPanel, sound, soundTab), (model.ControlPanel, controls, controlsTab), (model.StatsPanel, stats, statsTab), (model.Access.Panel, access, accessTab)];
        // Hidden until the first refresh shows the open one, so a rebuilt view (a new window or interface size) lights its tab.
        foreach (var (_, page, _) in _pages)
        {
            page.Visible = false;
        }


        column.Widgets.Add(Bind(model.CloseButton, primary: true, width: 260, size: 28));
        Root.Widgets.Add(theme.Card(column, 820));
    }

    public override UiButton? MainAction => _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    /// <summary>
    /// Called on each Sync while the panel is shown, so brushes are created only when a page's
    /// state flips.
    /// </summary>
    protected override void Refresh()
    {
        _choice.Refresh();
        _sound.Refresh();
        foreach (var (panel, widget, tab) in _pages)
        {
            var shown = panel.activeInHierarchy;
            // The widget's own visibility serves as the remembered state. On the first pass the
            // open page differs (false against true) and its tab is lit; the closed ones match and
            // keep the look Bind gave them.
            if (widget.Visible != shown)
            {
                widget.Visible = shown;
                // The open tab is drawn as the chosen one, whether or not the keyboard rests on it.
                var look = shown
                    ? Theme.Rounded(UiTheme.Accent, Color.Transparent, 16)
                    : Theme.Rounded(UiTheme.Secondary, Color.Transparent, 16);
                if (Focus.Find(tab) is { } stop)
                {
                    stop.SetNormalLook(look);
                }

                // The colour set here lasts, because ButtonBinding.Apply rewrites only the label's
                // text, not its colour.
                if (tab.Content is Label label)
                {
                    label.TextColor = shown ? UiTheme.AccentText : UiTheme.Text;
                }
            }
        }
    }

    /// <summary>
    /// Row i holds line i, with the caption in the default column 0 and the value in column 1.
    /// Passing explicit colours to Bind keeps the models' own colours from being applied to these
    /// labels.
    /// </summary>
    private Grid StatsGrid(UiTheme theme, StatisticsModel statistics)
    {
        var grid = new Grid
        {
            ColumnSpacing = theme.Px(40),
            RowSpacing = theme.Px(6),
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        // The number of rows is settled here, once; later changes to a line's text arrive through
        // its bindings.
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
    /// <summary>
    /// NaN is unequal to everything, itself included, so the first Refresh always places the hint,
    /// even at position zero.
    /// </summary>
    private System.Numerics.Vector2 _hintShown = new(float.NaN);

    public TutorialView(UiTheme theme, TutorialModel model)
        : base(theme, model.Panel, "tutorialMenu")
    {
        _model = model;
        var column = theme.Column(18);
        column.Widgets.Add(theme.Label("How to play", 44, UiTheme.Accent));
        // With no colour given, this label follows the model's colour, with white replaced by the
        // theme's text colour.
        var text = Bind(model.Text, 21, bold: false);
        text.Wrap = true;
        text.Width = theme.Px(760);
        column.Widgets.Add(text);
        _hint = theme.Picture("Sprites/arrow", 44, 44, UiTheme.Accent);
        _hint.Rotation = -90f;
        // Turns the arrow about its centre; another origin would shift it away from its place as
        // well as rotating it.
        _hint.TransformOrigin = new Vector2(0.5f, 0.5f);
        // The fixed-size holder takes up the space in the column, so moving the hint inside it
        // does not push the rows below.
        var hintHolder = new Panel { Height = theme.Px(56), Width = theme.Px(120), HorizontalAlignment = HorizontalAlignment.Center };
        hintHolder.Widgets.Add(_hint);
        column.Widgets.Add(hintHolder);
        _choice = new ControlChoiceView(theme, model.Choice, (b, p, w, s, t) => Bind(b, p, w, s, t));
        column.Widgets.Add(_choice.Widget);
        column.Widgets.Add(Bind(model.CloseButton, primary: true, width: 300, size: 30));
        Root.Widgets.Add(theme.Card(column, 840));
    }

    /// <summary>
    /// Enter and Esc both press the Close button, so either key leaves the tutorial by the same
    /// route as a click.
    /// </summary>
    public override UiButton? MainAction => _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    protected override Microsoft.Xna.Framework.Color ShadeColor => new(0, 0, 0, 170);

    protected override void Refresh()
    {
        _choice.Refresh();
        // The floater swings the hint; screen up in the model is up on the screen.
        var p = _model.Hint.anchoredPosition;
        if (p != _hintShown)
        {
            _hintShown = p;
            _hint.Left = Theme.Px(p.X);
            // Top grows downwards, hence the minus sign. Before Px scaling, a model Y of -40 gives
            // 0, 0 gives -28 and 10 gives -35, so vertical travel is cut to 0.7 while X is used in
            // full.
            _hint.Top = Theme.Px(-(p.Y + 40f) * 0.7f);
        }
    }
}
