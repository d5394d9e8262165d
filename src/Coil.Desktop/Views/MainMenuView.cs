/*
 * Lays out the start menu as one card, top to bottom, and lets the menu layer drive its text
 * field. The constructor does all the building: buttons become focus stops in the order they are
 * bound, so moving a Bind call also changes the Tab order. Later, Refresh updates the snake
 * preview and the name field, while BeforeAction and the ITextFieldView members pass the keyboard
 * to the field and take it back, all through _name.
 */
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
    private readonly BoundTextField _name;

    public MainMenuView(UiTheme theme, MainMenuModel model, UiButton quit)
        : base(theme, model.Panel, "mainMenu")
    {
        _model = model;
        var column = theme.Column(14);
        column.Widgets.Add(theme.Picture("Sprites/logo", 150, 150));
        column.Widgets.Add(Bind(model.Title, 54));
        column.Widgets.Add(theme.Label("Your name", 20, UiTheme.Muted, bold: false));

        var nameBox = new TextBox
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
        // Enter in the field plays, as it would in any game's name box.
        _name = new BoundTextField("mainMenu.name", model.NameField, nameBox, Focus, AddStop, () => model.PlayButton.Click());
        column.Widgets.Add(nameBox);

        var play = Bind(model.PlayButton, primary: true, width: 340, size: 38);
        play.Margin = new Thickness(0, theme.Px(8), 0, 0);
        column.Widgets.Add(play);

        var modes = theme.Row(12);
        // Four modes a row fit the card at 140 each.
        modes.Widgets.Add(Bind(model.TwoTeamsButton, false, 140, 22));
        modes.Widgets.Add(Bind(model.ThreeTeamsButton, false, 140, 22));
        modes.Widgets.Add(Bind(model.DuelButton, false, 140, 22, hideWhenUnusable: true));
        // Checked once, at building: a null CustomButton adds no fourth button. Four take 4 x 140
        // = 560 of the card's 680, before gaps.
        if (model.CustomButton is { } custom)
        {
            modes.Widgets.Add(Bind(custom, false, 140, 22));
        }

        column.Widgets.Add(modes);
        var more = theme.Row(12);
        more.Widgets.Add(Bind(model.SkinsButton, false, 130, 22));
        more.Widgets.Add(Bind(model.DailyRewardButton, false, 170, 22));
        more.Widgets.Add(Bind(model.SettingsButton, false, 130, 22));
        // The menu layer creates this button once, with the listener that exits the game, and
        // passes the same one to each rebuilt menu.
        more.Widgets.Add(Bind(quit, false, 110, 22));
        column.Widgets.Add(more);
        // Both or neither: with just one of the two present, the whole row is left out.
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
        // Added to the card and not to the column, so the preview takes no height from the logo
        // and buttons; the margin keeps it 4 from the top and 40 from the right, before scaling.
        var corner = theme.Row(0);
        corner.HorizontalAlignment = HorizontalAlignment.Right;
        corner.VerticalAlignment = VerticalAlignment.Top;
        corner.Margin = new Thickness(0, theme.Px(4), theme.Px(40), 0);
        corner.Widgets.Add(_snake.Widget);
        card.Widgets.Add(corner);
        Root.Widgets.Add(card);
    }

    /// <summary>
    /// Set near the end of the constructor and read by Refresh without a null check, so Refresh
    /// must not run before construction is done.
    /// </summary>
    private readonly SnakePreviewWidget _snake;

    public override UiButton? MainAction => _model.PlayButton;

    /// <summary>Leaving the menu by any button takes the typed name along and frees the keyboard for the game.</summary>
    public override void BeforeAction() => _name.Release();

    /// <summary>
    /// Alpha 40 of 255 darkens by about 16 %, so the arena behind stays easy to see.
    /// </summary>
    protected override Color ShadeColor => new(0, 0, 0, 40);

    /// <summary>
    /// These two are not made through Bind, so they are brought up to date here.
    /// </summary>
    protected override void Refresh()
    {
        _snake.Refresh();
        _name.Refresh();
    }

    string ITextFieldView.FieldName => _name.Name;

    bool ITextFieldView.FieldFocused => _name.Focused;

    /// <summary>
    /// Asked after each focus move: when true, the menu layer calls TypeInField at once, so
    /// arriving by arrows or Tab starts typing.
    /// </summary>
    bool ITextFieldView.FieldStopFocused => _name.StopFocused;

    void ITextFieldView.TypeInField(Myra.Graphics2D.UI.Desktop desktop) => _name.Type(desktop);

    /// <summary>
    /// The menu layer may call this on a field that does not hold the keyboard, when it clears a
    /// stray focus, so releasing must tolerate having nothing to let go.
    /// </summary>
    void ITextFieldView.ReleaseField() => _name.Release();
}
