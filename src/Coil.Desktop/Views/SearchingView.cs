using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// "Searching for opponents" before a duel: the text over a darkened arena
/// and three opponent marks lighting up one after another, then all
/// together, as if each were found in turn.
/// </summary>
internal sealed class SearchingView : PanelView
{
    /// <summary>Updates each mark stays lit before the next one lights.</summary>
    public const int StepFrames = 12;

    private static readonly Color Found = UiTheme.Accent;
    private static readonly Color Waiting = new(60, 78, 104);

    private readonly Label[] _marks = new Label[3];
    private int _frame;

    public SearchingView(UiTheme theme, OverlayModel model)
        : base(theme, model.Panel, "searchUI")
    {
        var column = theme.Column(18);
        column.Widgets.Add(Bind(model.Text, 36));
        var row = theme.Row(26);
        for (var i = 0; i < _marks.Length; i++)
        {
            _marks[i] = theme.Label("●", 34, Waiting);
            row.Widgets.Add(_marks[i]);
        }

        column.Widgets.Add(row);
        Root.Widgets.Add(theme.Card(column, 560));
    }

    protected override Color ShadeColor => new(0, 0, 0, 150);

    protected override void OnShown() => _frame = 0;

    protected override void Refresh()
    {
        // One more mark every step, all three held for a step, then again from none.
        var lit = _frame / StepFrames % (_marks.Length + 2);
        for (var i = 0; i < _marks.Length; i++)
        {
            var color = i < lit ? Found : Waiting;
            if (_marks[i].TextColor != color)
            {
                _marks[i].TextColor = color;
            }
        }

        _frame++;
    }
}
