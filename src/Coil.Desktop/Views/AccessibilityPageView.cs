using Coil.Engine.Ui;
using Coil.Game.Ui;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The settings' accessibility tab: the three switches, one a row, then the interface size
/// between its Smaller and Larger buttons. Every button is a focus stop like the rest of the menus.</summary>
internal sealed class AccessibilityPageView
{
    public AccessibilityPageView(
        UiTheme theme,
        AccessibilityModel model,
        Func<UiButton, bool, float, float, string?, Button> bind,
        Func<UiText, float, Label> bindText)
    {
        Widget = theme.Column(12);
        var intro = bindText(model.Intro, 18);
        intro.Wrap = true;
        intro.Width = theme.Px(640);
        intro.Font = theme.Regular(18);
        Widget.Widgets.Add(intro);
        Widget.Widgets.Add(bind(model.ColorBlindButton, false, 440, 22, null));
        Widget.Widgets.Add(bind(model.HighContrastButton, false, 440, 22, null));
        Widget.Widgets.Add(bind(model.ReducedMotionButton, false, 440, 22, null));
        var size = theme.Row(14);
        size.Widgets.Add(bind(model.ScaleDownButton, false, 140, 22, null));
        var label = bindText(model.ScaleText, 22);
        label.VerticalAlignment = VerticalAlignment.Center;
        label.Width = theme.Px(240);
        size.Widgets.Add(label);
        size.Widgets.Add(bind(model.ScaleUpButton, false, 140, 22, null));
        Widget.Widgets.Add(size);
    }

    public VerticalStackPanel Widget { get; }
}
