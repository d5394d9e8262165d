/*
 * Builds the list once, in the constructor, with one line per entry in the model's rows; texts and
 * the close button are bound to the model there. Pictures are not bound: the constructor keeps one
 * image per row, and OnShown fills them from the model again each time it runs. Image i belongs to
 * row i, so the model's rows must keep their order and not become fewer after construction.
 */
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The games service's achievements: each goal with its mask's picture and name, done or not.</summary>
internal sealed class AchievementsView : PanelView
{
    private readonly AchievementsScreenModel _model;
    private readonly Image[] _pictures;

    public AchievementsView(UiTheme theme, AchievementsScreenModel model)
        : base(theme, model.Panel, "achievementsMenu")
    {
        _model = model;
        var column = theme.Column(12);
        column.Widgets.Add(Bind(model.Title, 44, UiTheme.Accent));
        column.Widgets.Add(Bind(model.Summary, 22, UiTheme.Muted, bold: false));

        // Fixed column widths: every row lines up whatever its texts.
        var rows = theme.Column(4);
        _pictures = new Image[model.Rows.Length];
        for (var i = 0; i < model.Rows.Length; i++)
        {
            var row = model.Rows[i];
            var line = theme.Row(14);
            // A row may have no sprite path at this point, so the default mask is used; OnShown
            // later sets what the image really shows.
            _pictures[i] = theme.Picture(row.MaskPicture.sprite ?? "Sprites/mask_default", 40, 40);
            line.Widgets.Add(_pictures[i]);
            line.Widgets.Add(Cell(Bind(row.Title, 22, UiTheme.Text), 230, HorizontalAlignment.Left));
            line.Widgets.Add(Cell(Bind(row.Mask, 20, UiTheme.Muted, bold: false), 190, HorizontalAlignment.Left));
            line.Widgets.Add(Cell(Bind(row.State, 22), 100, HorizontalAlignment.Right));
            rows.Widgets.Add(line);
        }

        column.Widgets.Add(rows);
        column.Widgets.Add(Bind(model.CloseButton, primary: true, width: 260, size: 28));
        Root.Widgets.Add(theme.Card(column, 720));
    }

    public override UiButton? MainAction => _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    protected override Color ShadeColor => new(0, 0, 0, 150);

    /// <summary>The pictures are filled when the screen is asked for, just before it shows.</summary>
    protected override void OnShown()
    {
        for (var i = 0; i < _pictures.Length; i++)
        {
            // A row without a path gets null here, not the constructor's default mask, and null
            // clears the image, so no earlier picture lingers.
            var texture = _model.Rows[i].MaskPicture.sprite is { } path ? Theme.Sprites.Get(path) : null;
            _pictures[i].Renderable = texture is null ? null : new TextureRegion(texture);
        }
    }

    private Label Cell(Label label, float width, HorizontalAlignment align)
    {
        label.Width = Theme.Px(width);
        label.HorizontalAlignment = align;
        // Anything but Right gives left-aligned text, so Center would centre the label but not its
        // words.
        label.TextAlign = align == HorizontalAlignment.Right ? FontStashSharp.RichText.TextHorizontalAlignment.Right : FontStashSharp.RichText.TextHorizontalAlignment.Left;
        label.VerticalAlignment = VerticalAlignment.Center;
        return label;
    }
}
