/*
 * Lays out the match form once, in its constructor, with buttons and value labels bound to the
 * model, which holds the settings. The exception is a seed being typed: it stays in the text box
 * until the box loses the keys, Enter is pressed or the field is released, and only then reaches
 * the model. The text field members, BeforeAction and Refresh all pass their work to that one
 * bound field.
 */
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The custom match: a row each for the AI snakes, the sizes, the food and the seed, what the
/// match leaves out, and Back and Start.</summary>
internal sealed class CustomMatchView : PanelView, ITextFieldView
{
    private readonly CustomMatchModel _model;
    /// <summary>
    /// Joins the seed box to the model's SeedField. On Enter it submits the text before it clicks
    /// Start, so the click finds the seed just typed already in the model.
    /// </summary>
    private readonly BoundTextField _seed;

    public CustomMatchView(UiTheme theme, CustomMatchModel model)
        : base(theme, model.Panel, "customMenu")
    {
        _model = model;
        var column = theme.Column(18);
        column.Widgets.Add(Bind(model.Title, 48));

        var bots = Value(model.Bots, 110);
        column.Widgets.Add(Row("AI snakes", Bind(model.FewerBots10, false, 80, 22), Bind(model.FewerBots, false, 64, 24), bots, Bind(model.MoreBots, false, 64, 24), Bind(model.MoreBots10, false, 80, 22)));
        column.Widgets.Add(Row("Sizes", Bind(model.PreviousSizes, false, 64, 24), Value(model.Sizes, 300), Bind(model.NextSizes, false, 64, 24)));
        column.Widgets.Add(Row("Food", Value(model.Food, 330), Bind(model.FoodButton, false, 130, 22)));

        // BoundTextField handles focus and submitting but sets no looks, so the box is styled
        // here. The two backgrounds differ only in their second colour, which shows whether the
        // box has the keys.
        var seedBox = new TextBox
        {
            Font = theme.Bold(26),
            TextColor = UiTheme.Text,
            Width = theme.Px(300),
            Height = theme.Px(52),
            TextVerticalAlignment = VerticalAlignment.Center,
            Padding = new Thickness(theme.Px(16), 0),
            Background = theme.Rounded(UiTheme.Field, new Color(90, 200, 255, 90), 14),
            FocusedBackground = theme.Rounded(UiTheme.Field, UiTheme.Accent, 14),
            HintText = CustomMatchModel.RandomSeedHint,
        };
        // Enter in the field starts the match, as Enter in the name field plays.
        _seed = new BoundTextField("customMenu.seed", model.SeedField, seedBox, Focus, AddStop, () => model.StartButton.Click());
        var seedHint = theme.Label("blank: a new one each game", 17, UiTheme.Muted, bold: false);
        seedHint.VerticalAlignment = VerticalAlignment.Center;
        column.Widgets.Add(Row("Seed", seedBox, seedHint));

        var note = Bind(model.Note, 18, UiTheme.Muted, bold: false);
        // Wrapping needs a fixed width to break the lines at.
        note.Wrap = true;
        note.Width = theme.Px(640);
        note.HorizontalAlignment = HorizontalAlignment.Center;
        column.Widgets.Add(note);

        var actions = theme.Row(16);
        actions.HorizontalAlignment = HorizontalAlignment.Center;
        actions.Widgets.Add(Bind(model.BackButton, false, 200, 26));
        actions.Widgets.Add(Bind(model.StartButton, primary: true, width: 260, size: 32));
        column.Widgets.Add(actions);
        Root.Widgets.Add(theme.Card(column, 780));
    }

    public override UiButton? MainAction => _model.StartButton;

    public override UiButton? BackAction => _model.BackButton;

    public string FieldName => _seed.Name;

    public bool FieldFocused => _seed.Focused;

    public bool FieldStopFocused => _seed.StopFocused;

    /// <summary>
    /// Hands over a half-typed seed, which would otherwise still be only in the box. Release
    /// submits even when the box has no keys, and text equal to the model's is not submitted again.
    /// </summary>
    public override void BeforeAction() => _seed.Release();

    public void TypeInField(Myra.Graphics2D.UI.Desktop desktop) => _seed.Type(desktop);

    public void ReleaseField() => _seed.Release();

    /// <summary>
    /// Takes the model's text only after a change and while the box lacks the keys, so it cannot
    /// overwrite typing.
    /// </summary>
    protected override void Refresh() => _seed.Refresh();

    private Label Value(UiText text, float width)
    {
        var label = Bind(text, 26);
        // A fixed width keeps the buttons beside the value still when its text grows or shrinks,
        // say from 5 to 100.
        label.Width = Theme.Px(width);
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Center;
        return label;
    }

    /// <summary>A setting's name on the left, its controls after it.</summary>
    private HorizontalStackPanel Row(string name, params Widget[] controls)
    {
        var row = Theme.Row(10);
        // Every row starts at the same place, so the names and the controls line up in columns.
        row.HorizontalAlignment = HorizontalAlignment.Left;
        row.Margin = new Thickness(Theme.Px(40), 0, 0, 0);
        var label = Theme.Label(name, 22, UiTheme.Muted, bold: false);
        // Fixed, not fitted to the name: with the margin of 40, controls start past 180 units in
        // every row, however short the name.
        label.Width = Theme.Px(140);
        label.VerticalAlignment = VerticalAlignment.Center;
        row.Widgets.Add(label);
        foreach (var c in controls)
        {
            // Replaces whatever vertical alignment the caller gave, so buttons, labels and the
            // text box share one middle line despite their different heights.
            c.VerticalAlignment = VerticalAlignment.Center;
            row.Widgets.Add(c);
        }

        return row;
    }
}
