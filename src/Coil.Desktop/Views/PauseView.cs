/*
 * Builds the pause card once in its constructor, binding the title and buttons to the pause model,
 * and leaves showing, hiding, focus and clicks to PanelView.
 */
using Coil.Engine.Ui;
using Coil.Game.Ui;

namespace Coil.Desktop.Views;

/// <summary>Resume, settings, home; Esc resumes.</summary>
internal sealed class PauseView : PanelView
{
    private readonly PauseModel _model;

    public PauseView(UiTheme theme, PauseModel model)
        : base(theme, model.Panel, "pauseMenu")
    {
        _model = model;
        var column = theme.Column(16);
        column.Widgets.Add(Bind(model.Title, 56));
        column.Widgets.Add(Bind(model.ResumeButton, primary: true, width: 320, size: 34));
        column.Widgets.Add(Bind(model.SettingsButton, false, 320, 26));
        column.Widgets.Add(Bind(model.HomeButton, false, 320, 26));
        Root.Widgets.Add(theme.Card(column, 460));
    }

    /// <summary>
    /// DefaultStop searches the bound buttons for this model, so it has to be one bound above.
    /// </summary>
    public override UiButton? MainAction => _model.ResumeButton;

    public override UiButton? BackAction => _model.ResumeButton;
}
