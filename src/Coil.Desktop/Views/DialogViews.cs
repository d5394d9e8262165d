/*
 * Holds three small modal cards, each built once in its constructor from a model and wired through
 * the Bind helpers of PanelView. The consent and message cards need nothing further, as they have
 * no state of their own to refresh. The rating card makes its star buttons by hand, so it forwards
 * their clicks to the model itself and tracks colour changes with one stale flag per star, set by
 * the model's Changed event and cleared in Refresh.
 */
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>The consent notice with its one button.</summary>
internal sealed class ConsentView : PanelView
{
    private readonly ConsentModel _model;

    public ConsentView(UiTheme theme, ConsentModel model)
        : base(theme, model.Panel, "gdprMenu")
    {
        _model = model;
        var column = theme.Column(20);
        var text = Bind(model.Text, 24, bold: false);
        // Wrapping needs a fixed width to break lines against; 520 also stays inside the 600 wide
        // card.
        text.Wrap = true;
        text.Width = theme.Px(520);
        column.Widgets.Add(text);
        column.Widgets.Add(Bind(model.AcceptButton, primary: true, width: 300, size: 32));
        Root.Widgets.Add(theme.Card(column, 600));
    }

    /// <summary>
    /// Accepting is the only action named here. BackAction is not overridden, so PanelView decides
    /// what going back does.
    /// </summary>
    public override UiButton? MainAction => _model.AcceptButton;

    protected override Color ShadeColor => new(0, 0, 0, 170);
}

/// <summary>A message with a close button; Enter and Esc close it.</summary>
internal sealed class PopUpView : PanelView
{
    private readonly PopUpModel _model;

    public PopUpView(UiTheme theme, PopUpModel model)
        : base(theme, model.Panel, "popUp")
    {
        _model = model;
        var column = theme.Column(20);
        var text = Bind(model.Text, 26, bold: false);
        text.Wrap = true;
        text.Width = theme.Px(480);
        column.Widgets.Add(text);
        column.Widgets.Add(Bind(model.CloseButton, primary: true, width: 240, size: 28, text: "OK"));
        Root.Widgets.Add(theme.Card(column, 560));
    }

    public override UiButton? MainAction => _model.CloseButton;

    public override UiButton? BackAction => _model.CloseButton;

    protected override Color ShadeColor => new(0, 0, 0, 150);
}

/// <summary>Five stars, rate and not now. A chosen star is white, the others dark.</summary>
internal sealed class RateView : PanelView
{
    private readonly RateModel _model;
    private readonly Image[] _stars;
    /// <summary>
    /// One flag per star, at the same index as _stars: true means the model's colour may differ
    /// from the one drawn.
    /// </summary>
    private readonly bool[] _starStale;

    public RateView(UiTheme theme, RateModel model)
        : base(theme, model.Panel, "rateMenu")
    {
        _model = model;
        var column = theme.Column(20);
        var text = Bind(model.Text, 30);
        text.Wrap = true;
        text.Width = theme.Px(520);
        column.Widgets.Add(text);

        var row = theme.Row(10);
        _stars = new Image[model.Stars.Length];
        _starStale = new bool[model.Stars.Length];
        for (var i = 0; i < model.Stars.Length; i++)
        {
            // A copy for the two lambdas below. A for loop has a single i shared by its closures,
            // so without the copy every handler would see its final value, one past the last star.
            var index = i;
            var button = new Button
            {
                Width = theme.Px(72),
                Height = theme.Px(72),
                Background = theme.Rounded(new Color(255, 255, 255, 18), Color.Transparent, 14),
                OverBackground = theme.Rounded(new Color(255, 255, 255, 60), Color.Transparent, 14),
                PressedBackground = theme.Rounded(new Color(255, 196, 40, 90), Color.Transparent, 14),
            };
            // The sprite is read once, here, with a fallback when the model has none; Refresh
            // later changes only the tint.
            _stars[i] = theme.Picture(model.Stars[i].sprite ?? "Sprites/star", 56, 56);
            button.Content = _stars[i];
            // Passes the click to the model's button at the same index, so StarButtons needs an
            // entry for every star. The view does not recolour anything here; it waits for the
            // model to change the star.
            button.Click += (_, _) => model.StarButtons[index].Click();
            model.Stars[i].Changed += _ => _starStale[index] = true;
            // Starts stale so that the first Refresh paints the star without waiting for a change.
            _starStale[i] = true;
            row.Widgets.Add(button);
        }

        column.Widgets.Add(row);
        var buttons = theme.Row(16);
        buttons.Widgets.Add(Bind(model.RateButton, primary: true, width: 240, size: 30));
        buttons.Widgets.Add(Bind(model.DeclineButton, false, 240, 30));
        column.Widgets.Add(buttons);
        Root.Widgets.Add(theme.Card(column, 640));
    }

    public override UiButton? MainAction => _model.RateButton;

    public override UiButton? BackAction => _model.DeclineButton;

    protected override Color ShadeColor => new(0, 0, 0, 150);

    protected override void Refresh()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            if (!_starStale[i])
            {
                continue;
            }

            // Cleared before the colour is read, so a change raised later marks the star again for
            // the next pass.
            _starStale[i] = false;
            // The sum of the three channels tells the states apart: white gives 3, above the 1.5
            // limit, and is drawn bright gold; black gives 0 and is drawn dim. Alpha plays no
            // part.
            var c = _model.Stars[i].color;
            // The game paints unchosen stars black, which vanishes on a dark card: show them as dim gold.
            _stars[i].Color = c.r + c.g + c.b > 1.5f ? new Color(255, 214, 60) : new Color(90, 80, 60, 200);
        }
    }
}
