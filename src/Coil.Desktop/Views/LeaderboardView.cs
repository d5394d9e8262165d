/*
 * Builds a table of games once, in the constructor, and from then on only switches between that
 * table and a message for when there are none. The headings and each game go through Line, which
 * gives the cell at index c the width at the same index, so Headings, Widths and the cells bound
 * per row must keep one order and one length. The model decides whether the message is visible,
 * and Refresh shows the table only while it is not.
 */
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The games service's leaderboard: the player's ten best games, best first.</summary>
internal sealed class LeaderboardView : PanelView
{
    private static readonly string[] Headings = ["#", "Score", "Kills", "Mode", "Date"];

    /// <summary>
    /// Unscaled widths, 560 in all; Line scales them with theme.Px. A sixth cell in a row would
    /// index past the end and throw.
    /// </summary>
    private static readonly float[] Widths = [40, 110, 80, 110, 220];

    private readonly LeaderboardScreenModel _model;
    private readonly VerticalStackPanel _table;

    public LeaderboardView(UiTheme theme, LeaderboardScreenModel model)
        : base(theme, model.Panel, "leaderboardMenu")
    {
        _model = model;
        var column = theme.Column(12);
        column.Widgets.Add(Bind(model.Title, 44, UiTheme.Accent));

        _table = theme.Column(5);
        _table.Widgets.Add(Line(theme, Headings.Select(h => theme.Label(h, 20, UiTheme.Muted, bold: false)).ToArray()));
        // One line per entry in model.Rows at this moment; an entry added later needs the view
        // built again.
        foreach (var row in model.Rows)
        {
            _table.Widgets.Add(Line(theme,
            [
                Bind(row.Rank, 22, UiTheme.Muted),
                Bind(row.Score, 22, UiTheme.Text),
                Bind(row.Kills, 22, UiTheme.Text, bold: false),
                Bind(row.Mode, 22, UiTheme.Text, bold: false),
                Bind(row.Date, 20, UiTheme.Muted, bold: false),
            ]));
        }

        column.Widgets.Add(_table);
        var empty = Bind(model.Empty, 22, UiTheme.Muted, bold: false);
        empty.Wrap = true;
        empty.Width = theme.Px(520);
        column.Widgets.Add(empty);
        column.Widgets.Add(Bind(model.CloseButton, primary: true, width: 260, size: 28));
        Root.Widgets.Add(theme.Card(column, 760));
    }

    public override UiButton? MainAction => _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    protected override Color ShadeColor => new(0, 0, 0, 150);

    /// <summary>The heading row shows only above games.</summary>
    protected override void Refresh()
    {
        var shown = !_model.Empty.visible;
        if (_table.Visible != shown)
        {
            _table.Visible = shown;
        }
    }

    // Fixed column widths: every row lines up whatever its texts; numbers sit right, words left.
    private static HorizontalStackPanel Line(UiTheme theme, Label[] cells)
    {
        var line = theme.Row(22);
        for (var c = 0; c < cells.Length; c++)
        {
            // Score and Kills; the rank in column 0 stays left, with Mode and Date.
            var right = c is 1 or 2;
            cells[c].Width = theme.Px(Widths[c]);
            cells[c].TextAlign = right ? FontStashSharp.RichText.TextHorizontalAlignment.Right : FontStashSharp.RichText.TextHorizontalAlignment.Left;
            line.Widgets.Add(cells[c]);
        }

        return line;
    }
}
