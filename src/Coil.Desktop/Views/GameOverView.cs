/*
 * Builds the game over card in two columns, DeathSide for what ended the life and its figures,
 * ButtonSide for the ways on. Most texts and buttons are bound to the GameOverModel once and need
 * no further care here. Refresh handles the rest: it shows or hides the revive button together
 * with its reason, and shows and updates the killer's picture only while the killer's name is
 * visible.
 */
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>"Game Over" with the death screen on the left (what ended the life, the killer as a
/// small snake in its colours and mask, the life's figures against the bests) and the ways on at
/// the right: revive, play again, home, share.</summary>
internal sealed class GameOverView : PanelView
{
    private const float ButtonWidth = 320;

    private readonly GameOverModel _model;
    private readonly Button _revive;
    private readonly Label _reviveReason;
    private readonly SnakePreviewWidget _killer;
    private readonly DeathScreenModel _death;

    public GameOverView(UiTheme theme, GameOverModel model)
        : base(theme, model.Panel, "gameOverMenu")
    {
        _model = model;
        // Must be set before the killer widget and DeathSide below, since both read _death.
        _death = model.Death;
        var column = theme.Column(14);
        column.Widgets.Add(Bind(model.Title, 52, UiTheme.Accent));

        var sides = theme.Row(36);
        // Created ahead of DeathSide, which places this widget in its first row and would
        // otherwise meet a null field.
        _killer = new SnakePreviewWidget(theme, _death.KillerPicture, _death.KillerPictureRects, _death.KillerMask, 26, 18);
        sides.Widgets.Add(DeathSide(theme));
        // The out parameters let the helper fill the two readonly fields, which C# allows only
        // while the constructor runs. Refresh needs both widgets later to toggle them.
        sides.Widgets.Add(ButtonSide(theme, model, out _revive, out _reviveReason));
        column.Widgets.Add(sides);
        // The two sides fit the card: 440 for the death side, 36 between them and 320 for the
        // buttons make 796 of 860.
        Root.Widgets.Add(theme.Card(column, 860));
    }

    public override UiButton? MainAction => _model.PlayAgainButton;

    public override UiButton? BackAction => _model.HomeButton;

    private Widget DeathSide(UiTheme theme)
    {
        var side = theme.Column(12);
        side.Width = theme.Px(440);
        side.VerticalAlignment = VerticalAlignment.Center;

        // What ended the life: the killer's picture beside its name, or the cause alone.
        var cause = theme.Row(16);
        _killer.Widget.VerticalAlignment = VerticalAlignment.Center;
        cause.Widgets.Add(_killer.Widget);
        var words = theme.Column(2);
        words.VerticalAlignment = VerticalAlignment.Center;
        words.Widgets.Add(Bind(_death.Cause, 20, UiTheme.Muted, bold: false));
        words.Widgets.Add(Bind(_death.Headline, 30, UiTheme.Text));
        words.Widgets.Add(Bind(_death.Killer, 32));
        words.Widgets.Add(Bind(_death.KillerTeam, 17, UiTheme.Muted, bold: false));
        cause.Widgets.Add(words);
        side.Widgets.Add(cause);

        var figures = new Grid
        {
            ColumnSpacing = theme.Px(18),
            RowSpacing = theme.Px(10),
            HorizontalAlignment = HorizontalAlignment.Center,
            Margin = new Thickness(0, theme.Px(6), 0, 0),
        };
        // Three fixed columns keep the figures aligned whatever their texts: 3 × 130 plus two gaps
        // of 18 is 426, within the side's width of 440.
        for (var i = 0; i < 3; i++)
        {
            figures.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, theme.Px(130)));
        }

        Place(figures, 0, 0, Figure(theme, theme.Label("Score", 16, UiTheme.Muted, bold: false), Bind(_death.Score, 30), Bind(_death.ScoreBest, 15)));
        Place(figures, 1, 0, Figure(theme, theme.Label("Length", 16, UiTheme.Muted, bold: false), Bind(_death.Length, 30)));
        // The caption is bound here, unlike the fixed ones beside it, so the model decides what
        // this figure is called.
        Place(figures, 2, 0, Figure(theme, Bind(_death.RankLabel, 16, UiTheme.Muted, bold: false), Bind(_death.Rank, 30)));
        Place(figures, 0, 1, Figure(theme, theme.Label("Kills", 16, UiTheme.Muted, bold: false), Bind(_death.Kills, 30), Bind(_death.KillsBest, 15)));
        Place(figures, 1, 1, Figure(theme, theme.Label("Time alive", 16, UiTheme.Muted, bold: false), Bind(_death.TimeAlive, 30)));
        side.Widgets.Add(figures);
        side.Widgets.Add(Bind(_death.Custom, 17, UiTheme.Accent));
        return side;
    }

    /// <summary>
    /// Stacks a caption, a value and, when given, a note under them. A null note adds no widget, so
    /// figures without a best take no extra line.
    /// </summary>
    private static Widget Figure(UiTheme theme, Label caption, Label value, Label? note = null)
    {
        var figure = theme.Column(0);
        figure.Widgets.Add(caption);
        figure.Widgets.Add(value);
        if (note is not null)
        {
            figure.Widgets.Add(note);
        }

        return figure;
    }

    /// <summary>
    /// Myra's Grid reads the cell from properties attached to the child, so column and row are set
    /// on the widget and not passed to Add. Both count from 0.
    /// </summary>
    private static void Place(Grid grid, int column, int row, Widget widget)
    {
        Grid.SetColumn(widget, column);
        Grid.SetRow(widget, row);
        grid.Widgets.Add(widget);
    }

    private Widget ButtonSide(UiTheme theme, GameOverModel model, out Button revive, out Label reviveReason)
    {
        var side = theme.Column(12);
        side.VerticalAlignment = VerticalAlignment.Center;
        revive = Bind(model.ReviveButton, false, ButtonWidth, 24);
        side.Widgets.Add(revive);
        reviveReason = Bind(model.ReviveReason, 14, UiTheme.Muted, bold: false);
        side.Widgets.Add(reviveReason);
        var again = Bind(model.PlayAgainButton, primary: true, width: ButtonWidth, size: 34);
        again.Margin = new Thickness(0, theme.Px(4), 0, 0);
        side.Widgets.Add(again);
        side.Widgets.Add(Bind(model.HomeButton, false, ButtonWidth, 24));
        // The share button is optional: with a null ShareButton the column simply ends at home.
        // This is decided once, at construction.
        if (model.ShareButton is { } share)
        {
            side.Widgets.Add(Bind(share, false, ButtonWidth, 24));
        }

        return side;
    }

    protected override void Refresh()
    {
        // Both the object being active in its hierarchy and the button's own visible flag are
        // required; either one being false hides the button. The reason below it uses the same
        // result, so it is not left on screen alone.
        var show = _model.ReviveButtonObject.activeInHierarchy && _model.ReviveButton.visible;
        if (_revive.Visible != show)
        {
            _revive.Visible = show;
        }

        if (_reviveReason.Visible != show)
        {
            _reviveReason.Visible = show;
        }

        // The visibility of the killer's name stands for having a killer to show; without one the
        // picture is hidden and the cause text has the row to itself.
        var killer = _death.Killer.visible;
        if (_killer.Widget.Visible != killer)
        {
            _killer.Widget.Visible = killer;
        }

        // The preview is updated on every pass while shown, and skipped while hidden because
        // nothing of it would be seen.
        if (killer)
        {
            _killer.Refresh();
        }
    }
}
