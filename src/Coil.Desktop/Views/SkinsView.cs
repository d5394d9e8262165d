/*
 * Builds the whole widget tree once in the constructor, then keeps it in step with a SkinsModel
 * through Refresh. Input goes to the model: buttons are tied to model buttons by Bind and
 * BindWidget, and the slider calls Opacity.Move. Refresh goes the other way, comparing each model
 * value with a remembered "shown" copy and touching a widget only when they differ. The mask tiles
 * are the exception to the fixed tree: LayOutTiles rebuilds them when MaskTilesVersion changes,
 * and this must come before the pass over locks and rings, which walks the list it fills.
 */
using System.Globalization;
using Coil.Engine.Rendering;
using Coil.Engine.Ui;
using Coil.Game.Appearance;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// The skins screen: the snake as it will look on the left, the palette and
/// the opacity in the middle, the mask kinds and their tiles on the right.
/// Both sides are shown at once: a desktop window has the room, so the
/// colour/mask switch of a small screen is not needed.
/// </summary>
internal sealed class SkinsView : PanelView
{
    /// <summary>
    /// Tiles fill the grid row by row: tile 7 lands in column 7 % 5 = 2, row 7 / 5 = 1.
    /// </summary>
    private const int TileColumns = 5;
    private const int SwatchColumns = 4;

    private readonly SkinsModel _model;
    private readonly SnakePreviewWidget _preview;
    private readonly HorizontalSlider _opacity;
    private readonly Label _opacityValue;
    private readonly Grid _tiles;
    /// <summary>
    /// One entry per tile now in the grid, so Refresh can update locks and rings without a rebuild.
    /// LayOutTiles clears and refills it together with the grid.
    /// </summary>
    private readonly List<(MaskObject Tile, Panel Lock, Button Button)> _tileLocks = new();
    /// <summary>
    /// The mask the rings were last painted for; null after a new layout, when no tile has a ring
    /// yet.
    /// </summary>
    private SkinMask? _wornShown;
    private readonly Button[] _tabs;
    /// <summary>
    /// The sprite each tab was last painted for, by the same index as _tabs and the model's
    /// TabImages.
    /// </summary>
    private readonly string?[] _tabSprites;
    private readonly Button _buy;
    private readonly Label _buyLabel;
    /// <summary>
    /// Version of the tile list now laid out; -1 stands for none and makes the next Refresh build
    /// the tiles, provided the model does not use -1 itself.
    /// </summary>
    private int _tilesVersion = -1;
    private float _shownOpacity = -1f;
    private string? _buyText;

    public SkinsView(UiTheme theme, SkinsModel model)
        : base(theme, model.Panel, "skinsMenu")
    {
        _model = model;
        var column = theme.Column(14);

        var header = new Grid { ColumnSpacing = theme.Px(12), HorizontalAlignment = HorizontalAlignment.Stretch };
        header.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        header.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        var title = Bind(model.Title, 44);
        title.HorizontalAlignment = HorizontalAlignment.Left;
        header.Widgets.Add(title);
        var eggs = theme.Row(8);
        eggs.HorizontalAlignment = HorizontalAlignment.Right;
        eggs.VerticalAlignment = VerticalAlignment.Center;
        eggs.Widgets.Add(theme.Picture("Sprites/egg", 28, 32));
        eggs.Widgets.Add(Bind(model.Eggs, 30, UiTheme.Accent));
        Grid.SetColumn(eggs, 1);
        header.Widgets.Add(eggs);
        column.Widgets.Add(header);

        var body = theme.Row(28);
        // Balls of 40 spaced 31 apart overlap by 9, which makes the segments read as one body.
        _preview = new SnakePreviewWidget(theme, model.Preview, model.PreviewRects, model.PreviewMask, 40, 31);
        _preview.Widget.VerticalAlignment = VerticalAlignment.Top;
        body.Widgets.Add(_preview.Widget);

        var colours = theme.Column(12);
        colours.VerticalAlignment = VerticalAlignment.Top;
        colours.Widgets.Add(theme.Label("Colours (up to 3)", 22, UiTheme.Muted, bold: false));
        colours.Widgets.Add(Swatches(theme, model));
        colours.Widgets.Add(theme.Label("Opacity", 22, UiTheme.Muted, bold: false));
        _opacity = new HorizontalSlider
        {
            Minimum = model.Opacity.minValue,
            Maximum = model.Opacity.maxValue,
            Width = theme.Px(240),
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        // This event answers only to the user's input, so the value Refresh writes to the slider
        // is not sent back to the model as a move.
        _opacity.ValueChangedByUser += (_, e) => model.Opacity.Move(e.NewValue);
        var opacityRow = theme.Row(12);
        opacityRow.Widgets.Add(_opacity);
        _opacityValue = theme.Label("", 22, UiTheme.Text);
        // A fixed width keeps the slider from shifting as the text grows from "5%" to "100%".
        _opacityValue.Width = theme.Px(64);
        opacityRow.Widgets.Add(_opacityValue);
        colours.Widgets.Add(opacityRow);
        body.Widgets.Add(colours);

        var masks = theme.Column(12);
        masks.VerticalAlignment = VerticalAlignment.Top;
        var tabs = new Grid { ColumnSpacing = theme.Px(6), RowSpacing = theme.Px(6), HorizontalAlignment = HorizontalAlignment.Center };
        _tabs = new Button[model.Tabs.Length];
        _tabSprites = new string?[model.Tabs.Length];
        for (var k = 0; k < model.Tabs.Length; k++)
        {
            _tabs[k] = Bind(model.Tabs[k], false, 150, 18);
            // Three tabs to a row: tab 4 goes to column 1, row 1.
            Grid.SetColumn(_tabs[k], k % 3);
            Grid.SetRow(_tabs[k], k / 3);
            tabs.Widgets.Add(_tabs[k]);
        }

        masks.Widgets.Add(tabs);
        _tiles = new Grid
        {
            ColumnSpacing = theme.Px(8),
            RowSpacing = theme.Px(8),
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        masks.Widgets.Add(_tiles);
        _buy = Bind(model.BuyButton, primary: true, width: 300, size: 24, text: "Buy");
        // Kept so that Refresh can write the price into it; the cast relies on Bind giving the
        // button a Label as content.
        _buyLabel = (Label)_buy.Content;
        masks.Widgets.Add(_buy);
        body.Widgets.Add(masks);
        column.Widgets.Add(body);

        var bottom = theme.Row(16);
        // Checked once, while the view is built: a missing or hidden share button gets no widget
        // and the close button stands alone in the row.
        if (model.ShareButton is { visible: true } share)
        {
            bottom.Widgets.Add(Bind(share, false, 200, 24));
        }

        bottom.Widgets.Add(Bind(model.CloseButton, primary: true, width: 240, size: 28));
        column.Widgets.Add(bottom);
        Root.Widgets.Add(theme.Card(column, 960));
    }

    /// <summary>
    /// The main action and the back action both lead to the close button, so neither of them can
    /// buy a mask.
    /// </summary>
    public override UiButton? MainAction => _model.CloseButton;

    // The main menu stays shown underneath; darker, so it does not show through the card.
    protected override Color ShadeColor => new(0, 0, 0, 190);

    public override UiButton? BackAction => _model.CloseButton;

    private Grid Swatches(UiTheme theme, SkinsModel model)
    {
        var grid = new Grid { ColumnSpacing = theme.Px(10), RowSpacing = theme.Px(10), HorizontalAlignment = HorizontalAlignment.Center };
        for (var i = 0; i < model.Swatches.Count; i++)
        {
            var swatch = model.Swatches[i];
            // The cell is 6 larger than the colour button in its lower left corner, so the remove
            // button in the upper right corner sticks out by 6 on both sides and covers only the
            // corner of the colour.
            var cell = new Panel { Width = theme.Px(58), Height = theme.Px(58) };
            var fill = ToColor(swatch.color);
            // The corner value 26 is half the width of 52, which makes the button round.
            // Multiplying the pressed colour by 0.8 scales alpha too: (200, 100, 50, 255) becomes
            // (160, 80, 40, 204).
            var button = BindWidget(swatch.button, new Button
            {
                Width = theme.Px(52),
                Height = theme.Px(52),
                HorizontalAlignment = HorizontalAlignment.Left,
                VerticalAlignment = VerticalAlignment.Bottom,
                Background = theme.Rounded(fill, new Color(255, 255, 255, 40), 26),
                OverBackground = theme.Rounded(fill, Color.White, 26),
                PressedBackground = theme.Rounded(fill * 0.8f, Color.White, 26),
            });
            cell.Widgets.Add(button);
            var remove = BindWidget(swatch.closeButton, new Button
            {
                Width = theme.Px(24),
                Height = theme.Px(24),
                HorizontalAlignment = HorizontalAlignment.Right,
                VerticalAlignment = VerticalAlignment.Top,
                Background = theme.Rounded(new Color(20, 24, 36), Color.White, 12),
                OverBackground = theme.Rounded(new Color(200, 40, 60), Color.White, 12),
                PressedBackground = theme.Rounded(new Color(150, 20, 40), Color.White, 12),
                Content = Centred(theme.Label("\u00d7", 16, UiTheme.Text)),
            });
            // Added after the colour button so that it lies on top where the two overlap.
            cell.Widgets.Add(remove);
            Grid.SetColumn(cell, i % SwatchColumns);
            Grid.SetRow(cell, i / SwatchColumns);
            grid.Widgets.Add(cell);
        }

        return grid;
    }

    /// <summary>
    /// Forgets the laid out version, so the first Refresh after showing rebuilds the tiles and
    /// repaints the ring even if the model's version stayed the same.
    /// </summary>
    protected override void OnShown() => _tilesVersion = -1;

    protected override void Refresh()
    {
        _preview.Refresh();
        var opacity = _model.Opacity.value;
        // Exact comparison of floats is enough here, since the shown value is a plain copy of the
        // model's and not a computed one.
        if (opacity != _shownOpacity)
        {
            _shownOpacity = opacity;
            _opacity.Value = opacity;
            // Rounded to a whole percent, halves to the even number: 0.456 shows as 46%, 0.125 as
            // 12%.
            _opacityValue.Text = ((int)MathF.Round(opacity * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }

        for (var k = 0; k < _tabs.Length; k++)
        {
            var sprite = _model.TabImages[k].sprite;
            // A tab is repainted only when its own sprite changes; that sprite being equal to
            // selectedSprite is what marks the tab as selected.
            if (!string.Equals(sprite, _tabSprites[k], StringComparison.Ordinal))
            {
                _tabSprites[k] = sprite;
                var selected = sprite == _model.Skins.selectedSprite;
                _tabs[k].Background = Theme.Rounded(selected ? UiTheme.Accent : UiTheme.Secondary, Color.Transparent, 16);
                ((Label)_tabs[k].Content).TextColor = selected ? UiTheme.AccentText : UiTheme.Text;
            }
        }

        if (_model.Skins.MaskTilesVersion != _tilesVersion)
        {
            _tilesVersion = _model.Skins.MaskTilesVersion;
            LayOutTiles();
            // The new tiles all start without a ring. Forgetting the worn mask makes the
            // comparison below see a change and ring the right tile in this same call.
            _wornShown = null;
        }

        var worn = _model.Worn;
        var wornChanged = !ReferenceEquals(worn, _wornShown);
        _wornShown = worn;
        foreach (var (tile, overlay, button) in _tileLocks)
        {
            // A lock can open while the tile list keeps its version, so this is checked on each
            // Refresh. The price sits inside the overlay and disappears with the lock.
            if (overlay.Visible != tile.lockImage.visible)
            {
                overlay.Visible = tile.lockImage.visible;
            }

            if (wornChanged)
            {
                // Every tile is repainted when the worn mask changes, so the old one loses its
                // ring in the same pass that gives the new one its own.
                button.Background = TileBackground(tile.mask == worn);
            }
        }

        if (!string.Equals(_buyText, _model.BuyButton.label, StringComparison.Ordinal))
        {
            // Only the model's bare label is remembered, not the sentence built from it: "120" is
            // kept, "Buy for 120 eggs" is shown.
            _buyText = _model.BuyButton.label;
            _buyLabel.Text = "Buy for " + _buyText + " eggs";
        }
    }

    /// <summary>The kind shown has changed: its tiles replace the old ones.</summary>
    private void LayOutTiles()
    {
        // A copy of the current cells, which has to be taken before the grid is cleared or it
        // would be empty.
        var old = new HashSet<Widget>(_tiles.Widgets);
        // Tile buttons are direct children of their cells, so testing the parent picks out just
        // those bindings and leaves tabs, swatches and the other buttons bound. A widget without a
        // parent is tested itself, which avoids looking up null.
        Unbind(b => old.Contains(b.Parent ?? b));
        _tiles.Widgets.Clear();
        _tileLocks.Clear();
        var theme = Theme;
        var tiles = _model.Skins.contentMaskObjects;
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var cell = new Panel { Width = theme.Px(96), Height = theme.Px(96) };
            // A tile with no sprite path, or whose texture is not found, is still laid out and
            // clickable, only without a picture.
            var picture = tile.maskImage.sprite is { } path ? theme.Sprites.Get(path) : null;
            var content = new Panel();
            content.Widgets.Add(new Image
            {
                Renderable = picture is null ? null : new TextureRegion(picture),
                Width = theme.Px(64),
                Height = theme.Px(64),
                HorizontalAlignment = HorizontalAlignment.Center,
                VerticalAlignment = VerticalAlignment.Center,
            });
            // Laid over the picture to dim it; black at 150 of 255 covers about 59%, so the mask
            // can still be made out.
            var overlay = new Panel { Background = theme.Rounded(new Color(0, 0, 0, 150), Color.Transparent, 14), Visible = tile.lockImage.visible };
            overlay.Widgets.Add(theme.Picture("Sprites/lock", 30, 36));
            // A locked mask with an egg value of zero shows the lock alone, without a price.
            if (tile.mask.eggValue > 0)
            {
                var price = theme.Row(4);
                price.VerticalAlignment = VerticalAlignment.Bottom;
                price.Margin = new Thickness(0, 0, 0, theme.Px(4));
                price.Widgets.Add(theme.Picture("Sprites/egg", 16, 19));
                price.Widgets.Add(theme.Label(tile.mask.eggValue.ToString(CultureInfo.InvariantCulture), 18, UiTheme.Accent));
                overlay.Widgets.Add(price);
            }

            content.Widgets.Add(overlay);
            // Built without a ring even for the worn mask; Refresh adds it right after the layout.
            var button = BindWidget(tile.buttonImage, new Button
            {
                Width = theme.Px(96),
                Height = theme.Px(96),
                Background = TileBackground(false),
                OverBackground = theme.Rounded(new Color(255, 255, 255, 60), UiTheme.Accent, 14),
                PressedBackground = theme.Rounded(new Color(255, 196, 40, 90), UiTheme.Accent, 14),
                Content = content,
            });
            cell.Widgets.Add(button);
            _tileLocks.Add((tile, overlay, button));
            Grid.SetColumn(cell, i % TileColumns);
            Grid.SetRow(cell, i / TileColumns);
            _tiles.Widgets.Add(cell);
        }
    }

    /// <summary>The worn mask's tile is ringed.</summary>
    private IBrush TileBackground(bool worn) => worn
        ? Theme.Rounded(new Color(255, 196, 40, 70), UiTheme.Accent, 14)
        : Theme.Rounded(new Color(255, 255, 255, 22), Color.Transparent, 14);

    /// <summary>
    /// Changes the given label and returns that same one, so it can be used inside an object
    /// initializer.
    /// </summary>
    private static Widget Centred(Label label)
    {
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Center;
        return label;
    }

    /// <summary>
    /// The channels are fractions from 0 to 1 that become bytes, so 1 gives 255 and 0.5 gives 127.
    /// </summary>
    private static Color ToColor(Color4 c) => new(c.r, c.g, c.b, c.a);
}
