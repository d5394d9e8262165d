using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Ui;
using Myra.Graphics2D;

namespace Coil.Desktop.Views;

/// <summary>"Game Over", the points of the life, and play again or home.</summary>
internal sealed class GameOverView : PanelView
{
    private readonly GameOverModel _model;
    private readonly Myra.Graphics2D.UI.Button _revive;
    private readonly Myra.Graphics2D.UI.Label _reviveReason;

    public GameOverView(UiTheme theme, GameOverModel model, UserInfoPoints? score)
        : base(theme, model.Panel, "gameOverMenu")
    {
        _model = model;
        var column = theme.Column(16);
        column.Widgets.Add(Bind(model.Title, 60, UiTheme.Accent));
        if (score is not null)
        {
            column.Widgets.Add(theme.Label("Score", 22, UiTheme.Muted, bold: false));
            column.Widgets.Add(Bind(score.points, 52));
        }

        _revive = Bind(model.ReviveButton, false, 340, 26);
        column.Widgets.Add(_revive);
        _reviveReason = Bind(model.ReviveReason, 15, UiTheme.Muted, bold: false);
        column.Widgets.Add(_reviveReason);
        var again = Bind(model.PlayAgainButton, primary: true, width: 340, size: 36);
        again.Margin = new Thickness(0, theme.Px(6), 0, 0);
        column.Widgets.Add(again);
        column.Widgets.Add(Bind(model.HomeButton, false, 340, 26));
        if (model.ShareButton is { } share)
        {
            column.Widgets.Add(Bind(share, false, 340, 26));
        }
        Root.Widgets.Add(theme.Card(column, 500));
    }

    public override UiButton? MainAction => _model.PlayAgainButton;

    public override UiButton? BackAction => _model.HomeButton;

    protected override void Refresh()
    {
        var show = _model.ReviveButtonObject.activeInHierarchy && _model.ReviveButton.visible;
        if (_revive.Visible != show)
        {
            _revive.Visible = show;
        }

        if (_reviveReason.Visible != show)
        {
            _reviveReason.Visible = show;
        }
    }
}
