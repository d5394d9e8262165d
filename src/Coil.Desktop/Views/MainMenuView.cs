using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The logo, the title, the name field, the mode buttons and Quit, over the live arena.</summary>
internal sealed class MainMenuView : PanelView, ITextFieldView
{
    private readonly MainMenuModel _model;
    private readonly TextBox _name;
    private readonly FocusStop _nameStop;
    private bool _nameStale = true;

    public MainMenuView(UiTheme theme, MainMenuModel model, UiButton quit)
        : base(theme, model.Panel, "mainMenu")
    {
        _model = model;
        var column = theme.Column(14);
        column.Widgets.Add(theme.Picture("Sprites/logo", 150, 150));
        column.Widgets.Add(Bind(model.Title, 54));
        column.Widgets.Add(theme.Label("Your name", 20, UiTheme.Muted, bold: false));

        _name = new TextBox
        {
            Font = theme.Bold(28),
            TextColor = UiTheme.Text,
            Width = theme.Px(340),
            Height = theme.Px(56),
            HorizontalAlignment = HorizontalAlignment.Center,
            TextVerticalAlignment = VerticalAlignment.Center,
            Padding = new Thickness(theme.Px(16), 0),
            Background = theme.Rounded(UiTheme.Field, new Color(90, 200, 255, 90), 14),
            FocusedBackground = theme.Rounded(UiTheme.Field, UiTheme.Accent, 14),
            HintText = "You",
        };
        // The field hands the name over when the player leaves it; the game keeps the cleaned form.
        _name.KeyboardFocusChanged += (_, _) =>
        {
            if (_name.IsKeyboardFocused)
            {
                Focus.Set(_nameStop);
            }
            else
            {
                SubmitName();
            }
        };
        model.NameField.Changed += _ => _nameStale = true;
        column.Widgets.Add(_name);
        // Enter in the field plays, as it would in any game's name box.
        _nameStop = AddStop("mainMenu.name", _name, () => model.PlayButton.Click());

        var play = Bind(model.PlayButton, primary: true, width: 340, size: 38);
        play.Margin = new Thickness(0, theme.Px(8), 0, 0);
        column.Widgets.Add(play);

        var modes = theme.Row(12);
        // Four modes a row fit the card at 140 each.
        modes.Widgets.Add(Bind(model.TwoTeamsButton, false, 140, 22));
        modes.Widgets.Add(Bind(model.ThreeTeamsButton, false, 140, 22));
        modes.Widgets.Add(Bind(model.DuelButton, false, 140, 22, hideWhenUnusable: true));
        if (model.CustomButton is { } custom)
        {
            modes.Widgets.Add(Bind(custom, false, 140, 22));
        }

        column.Widgets.Add(modes);
        var more = theme.Row(12);
        more.Widgets.Add(Bind(model.SkinsButton, false, 130, 22));
        more.Widgets.Add(Bind(model.DailyRewardButton, false, 170, 22));
        more.Widgets.Add(Bind(model.SettingsButton, false, 130, 22));
        more.Widgets.Add(Bind(quit, false, 110, 22));
        column.Widgets.Add(more);
        if (model.AchievementsButton is { } achievements && model.LeaderboardButton is { } leaderboard)
        {
            var service = theme.Row(12);
            service.Widgets.Add(Bind(achievements, false, 240, 22));
            service.Widgets.Add(Bind(leaderboard, false, 240, 22));
            column.Widgets.Add(service);
        }

        var eggs = theme.Row(8);
        eggs.Widgets.Add(theme.Picture("Sprites/egg", 26, 30));
        eggs.Widgets.Add(Bind(model.Eggs, 28, UiTheme.Accent));
        var freeEggs = theme.Column(4);
        freeEggs.Margin = new Thickness(theme.Px(12), 0, 0, 0);
        freeEggs.Widgets.Add(Bind(model.FreeEggsButton, false, 200, 20));
        freeEggs.Widgets.Add(Bind(model.FreeEggsReason, 15, UiTheme.Muted, bold: false));
        eggs.Widgets.Add(freeEggs);
        column.Widgets.Add(eggs);
        var card = theme.Card(column, 680);
        // The player's snake in its colours and mask, beside the logo.
        _snake = new SnakePreviewWidget(theme, model.SnakePreview, model.SnakePreviewRects, model.SnakeMask, 24, 17);
        var corner = theme.Row(0);
        corner.HorizontalAlignment = HorizontalAlignment.Right;
        corner.VerticalAlignment = VerticalAlignment.Top;
        corner.Margin = new Thickness(0, theme.Px(4), theme.Px(40), 0);
        corner.Widgets.Add(_snake.Widget);
        card.Widgets.Add(corner);
        Root.Widgets.Add(card);
    }

    private readonly SnakePreviewWidget _snake;

    public override UiButton? MainAction => _model.PlayButton;

    /// <summary>Whether the keyboard's focus rests on the name field (arrows then stay with the field's text).</summary>
    public bool NameStopFocused => Focus.Current == _nameStop;

    /// <summary>Leaving the menu by any button takes the typed name along and frees the keyboard for the game.</summary>
    public override void BeforeAction() => ReleaseName();

    /// <summary>Gives the field the keys, as a click on it would.</summary>
    public void TypeName(Myra.Graphics2D.UI.Desktop desktop)
    {
        Focus.Set(_nameStop);
        desktop.FocusedKeyboardWidget = _name;
        // Arriving by keys selects the name, so typing replaces it.
        _name.SelectAll();
    }

    /// <summary>Takes the keys away from the field; the name is handed over as it loses them.</summary>
    public void ReleaseName()
    {
        if (_name.IsKeyboardFocused && _name.Desktop is { } desktop)
        {
            desktop.FocusedKeyboardWidget = null;
        }

        SubmitName();
    }

    protected override Color ShadeColor => new(0, 0, 0, 40);

    /// <summary>The field's text as the model has it; the player's edits are kept until they submit.</summary>
    protected override void Refresh()
    {
        _snake.Refresh();
        if (_nameStale && !_name.IsKeyboardFocused)
        {
            _nameStale = false;
            if (_name.Text != _model.NameField.text)
            {
                _name.Text = _model.NameField.text;
            }
        }
    }

    /// <summary>Enter inside the field submits the name before the main action runs.</summary>
    public void SubmitName()
    {
        var text = _name.Text ?? string.Empty;
        if (text != _model.NameField.text)
        {
            _model.NameField.Submit(text);
            _nameStale = true;
        }
    }

    public bool NameFocused => _name.IsKeyboardFocused;

    string ITextFieldView.FieldName => "mainMenu.name";

    bool ITextFieldView.FieldFocused => NameFocused;

    bool ITextFieldView.FieldStopFocused => NameStopFocused;

    void ITextFieldView.TypeInField(Myra.Graphics2D.UI.Desktop desktop) => TypeName(desktop);

    void ITextFieldView.ReleaseField() => ReleaseName();
}
