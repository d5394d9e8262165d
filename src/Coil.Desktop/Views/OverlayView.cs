using Coil.Engine.Scene;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Views;

/// <summary>The loading or searching overlay: one line of text on a darkened arena.</summary>
internal sealed class LoadingView : PanelView
{
    public LoadingView(UiTheme theme, OverlayModel model, string name)
        : base(theme, model.Panel, name)
    {
        var column = theme.Column();
        column.Widgets.Add(Bind(model.Text, 40));
        Root.Widgets.Add(theme.Card(column, 520));
    }

    protected override Color ShadeColor => new(0, 0, 0, 150);
}

/// <summary>The in-game panel: a small pause button; the field keeps the mouse elsewhere.</summary>
internal sealed class GameplayView : PanelView
{
    public GameplayView(UiTheme theme, GameplayModel model)
        : base(theme, model.Panel, "gameplayMenu")
    {
        var pause = Bind(model.PauseButton, primary: false, width: 110, size: 20, text: "II  Pause");
        pause.HorizontalAlignment = Myra.Graphics2D.UI.HorizontalAlignment.Left;
        pause.VerticalAlignment = Myra.Graphics2D.UI.VerticalAlignment.Top;
        pause.Left = theme.Px(20);
        pause.Top = theme.Px(64);
        Root.Widgets.Add(pause);
    }

    public override bool TakesInput => false;

    protected override Color ShadeColor => Color.Transparent;

    public static SceneObject PanelOf(GameplayModel model) => model.Panel;
}
