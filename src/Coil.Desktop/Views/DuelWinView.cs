/*
 * Lays out the card for a won duel on the model's WinPanel. Everything is built in the constructor
 * and there is no Refresh here, so the title, egg count and balance depend on their Bind calls to
 * follow the model. Playing again is the main action and going home the back action.
 */
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;

namespace Coil.Desktop.Views;

/// <summary>The won duel: the title, the egg won with the new balance, and play again or home.</summary>
internal sealed class DuelWinView : PanelView
{
    private readonly DuelModel _model;

    public DuelWinView(UiTheme theme, DuelModel model)
        : base(theme, model.WinPanel, "gameFinishDuelUI")
    {
        _model = model;
        var column = theme.Column(14);
        column.Widgets.Add(Bind(model.WinTitle, 60, UiTheme.Accent));
        // A fixed label rather than a bound one: this line is the same for every win.
        column.Widgets.Add(theme.Label("Last snake standing", 22, UiTheme.Muted, bold: false));

        var reward = theme.Row(14);
        reward.Widgets.Add(theme.Picture("Sprites/egg", 64, 64));
        reward.Widgets.Add(Bind(model.EggsWonText, 44, UiTheme.Accent));
        reward.Margin = new Thickness(0, theme.Px(6), 0, 0);
        column.Widgets.Add(reward);
        column.Widgets.Add(Bind(model.BalanceText, 24, UiTheme.Text, bold: false));

        var again = Bind(model.PlayAgainButton, primary: true, width: 340, size: 36);
        again.Margin = new Thickness(0, theme.Px(10), 0, 0);
        column.Widgets.Add(again);
        column.Widgets.Add(Bind(model.HomeButton, false, 340, 26));
        Root.Widgets.Add(theme.Card(column, 500));
    }

    public override UiButton? MainAction => _model.PlayAgainButton;

    public override UiButton? BackAction => _model.HomeButton;

    protected override Color ShadeColor => new(0, 0, 0, 120);
}
