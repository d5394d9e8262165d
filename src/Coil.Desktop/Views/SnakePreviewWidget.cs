/*
 * Builds one image per segment plus a mask image in a fixed panel, then moves and tints them from
 * the models. The constructor works out each segment's resting place; Refresh adds the current
 * swing to it and writes to an image only when the colour, whole-pixel offset or mask path differs
 * from what was last shown. The owner adds Widget to its own tree and calls Refresh to keep it
 * current.
 */
using Coil.Engine.Rendering;
using Coil.Engine.Ui;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// A snake drawn from preview models: segment 0 is the head, wearing the
/// mask; the others hang below it. Each segment stands where its rectangle's
/// swing puts it, so the game's floaters make it slither.
/// </summary>
internal sealed class SnakePreviewWidget
{
    private readonly UiTheme _theme;
    private readonly UiImage[] _segments;
    private readonly UiRect[] _rects;
    private readonly UiImage _mask;
    private readonly Image[] _images;
    private readonly Image _maskImage;
    /// <summary>
    /// Resting left edge of each segment in pixels, without swing.
    /// </summary>
    private readonly int[] _left;
    private readonly Color4[] _shownColors;
    private readonly int[] _shownOffsets;
    private readonly float _swingScale;
    /// <summary>
    /// Starts as a text that is no sprite path. Null would not do, because it is a real value
    /// meaning no mask.
    /// </summary>
    private string? _shownMask = "\0";

    /// <summary>
    /// There must be at least one segment, as the mask takes its place from segment 0, and a
    /// rectangle for each segment, since both arrays are read by the same index.
    /// </summary>
    public SnakePreviewWidget(UiTheme theme, UiImage[] segments, UiRect[] rects, UiImage mask, float ball, float spacing)
    {
        _theme = theme;
        _segments = segments;
        _rects = rects;
        _mask = mask;
        _swingScale = theme.Scale;
        // With a ball of 40 the head is 54 and the panel 68 wide.
        var head = ball * 1.35f;
        var width = head + 14;
        Widget = new Panel { Width = theme.Px(width), Height = theme.Px(head + spacing * (segments.Length - 1) + 4) };
        _images = new Image[segments.Length];
        _left = new int[segments.Length];
        _shownColors = new Color4[segments.Length];
        _shownOffsets = new int[segments.Length];
        var texture = theme.Sprites.Get("Sprites/ball");
        // Tail first, so the head is drawn over the body.
        for (var k = segments.Length - 1; k >= 0; k--)
        {
            var size = k == 0 ? head : ball;
            // Centres every ball under the head: with a head of 54 and a ball of 40, the body
            // rests at 7 and the head at 0.
            _left[k] = theme.Px((width - 14 - size) / 2f);
            // With ball 40 and spacing 31, segment 1 starts at 54 - 40 + 31 = 45, so it tucks 9
            // under the head, the same overlap as between body segments.
            _images[k] = new Image
            {
                Renderable = texture is null ? null : new TextureRegion(texture),
                Width = theme.Px(size),
                Height = theme.Px(size),
                Left = _left[k],
                Top = k == 0 ? 0 : theme.Px(head - ball + spacing * k),
            };
            // No real offset has this value, so the first Refresh places every segment.
            _shownOffsets[k] = int.MinValue;
            Widget.Widgets.Add(_images[k]);
        }

        _maskImage = new Image
        {
            Width = theme.Px(head),
            Height = theme.Px(head),
            Left = _left[0],
            Top = 0,
        };
        // Added last, so the mask is drawn over the head.
        Widget.Widgets.Add(_maskImage);
    }

    public Panel Widget { get; }

    /// <summary>Reads the models; changes only what moved or changed colour.</summary>
    public void Refresh()
    {
        for (var k = 0; k < _images.Length; k++)
        {
            var c = _segments[k].color;
            if (c != _shownColors[k])
            {
                _shownColors[k] = c;
                // The pictures are premultiplied, so is the tint.
                _images[k].Color = new Color(c.r, c.g, c.b) * c.a;
            }

            // Rounding to whole pixels means that a swing too small to see changes no layout: 2.6
            // at scale 1.5 is 3.9, so 4.
            var offset = (int)MathF.Round(_rects[k].anchoredPosition.X * _swingScale);
            if (offset != _shownOffsets[k])
            {
                _shownOffsets[k] = offset;
                // Counted from the resting place, not from the current Left, so offsets do not add
                // up over time.
                _images[k].Left = _left[k] + offset;
                if (k == 0)
                {
                    // The mask is a separate image, so it has to follow the head's swing or it
                    // would slide off the face.
                    _maskImage.Left = _left[0] + offset;
                }
            }
        }

        var mask = _mask.sprite;
        if (!string.Equals(mask, _shownMask, StringComparison.Ordinal))
        {
            _shownMask = mask;
            // No mask, or one whose texture is not found, clears the picture and leaves the bare
            // head.
            var texture = mask is null ? null : _theme.Sprites.Get(mask);
            _maskImage.Renderable = texture is null ? null : new TextureRegion(texture);
        }
    }
}
