/*
 * Lays finished pictures out on one dark sheet so they can be judged by eye. One method puts
 * shrunken masks in a grid over shaded head discs, the other puts sprites at full size in two
 * rows. Both work out the sheet size first and then paint back to front: field, backing, picture.
 */
using Coil.AssetGen.Masks;
using Coil.AssetGen.Raster;

namespace Coil.AssetGen;

/// <summary>Every mask at 48 px on a coloured head over the dark field, to judge readability.</summary>
internal static class ContactSheet
{
    public const int DefaultCell = 48;

    private static readonly Rgba[] HeadColours =
    [
        Rgba.Hex("#e84a5f"), Rgba.Hex("#2ec4b6"), Rgba.Hex("#ffbe0b"), Rgba.Hex("#8338ec"),
        Rgba.Hex("#3a86ff"), Rgba.Hex("#fb5607"), Rgba.Hex("#70e000"), Rgba.Hex("#222233"),
    ];

    public static Canvas Build(IReadOnlyList<(MaskRow Row, Canvas Picture)> masks, int cell = DefaultCell)
    {
        const int Columns = 8;
        // A cell of 48 gives a gap of 9, so cells start 57 apart and the sheet is 8 * 57 + 9 = 465
        // wide.
        var pad = Math.Max(4, cell / 5);
        // Rounds up, so 9 masks take 2 rows.
        var rows = (masks.Count + Columns - 1) / Columns;
        var sheet = new Canvas((Columns * (cell + pad)) + pad, (rows * (cell + pad)) + pad);
        sheet.Fill(new Rect(0, 0, sheet.Width, sheet.Height), Rgba.Hex("#141821"));
        for (var i = 0; i < masks.Count; i++)
        {
            var x = pad + ((i % Columns) * (cell + pad));
            var y = pad + ((i / Columns) * (cell + pad));
            var r = cell / 2.0 * (Kit.R / 64.0);
            // There are as many colours as columns, so a column keeps one head colour all the way
            // down.
            var colour = HeadColours[i % HeadColours.Length];
            sheet.Fill(new Circle(x + (cell / 2.0), y + (cell / 2.0), r), Kit.Shade(colour, x + (cell * 0.35), y + (cell * 0.3), cell * 0.8));
            sheet.Draw(masks[i].Picture.Downscale(cell, cell), x, y);
        }

        return sheet;
    }

    /// <summary>Sprites at their own size on the dark field, half of them over a checker so faint alpha shows.</summary>
    public static Canvas BuildSprites(IReadOnlyList<(string Name, Canvas Picture)> sprites)
    {
        const int Gap = 12;
        var width = sprites.Sum(s => s.Picture.Width + Gap) + Gap;
        // Each sprite is drawn twice, once per row. Max throws on an empty list, so at least one
        // sprite is needed.
        var height = (sprites.Max(s => s.Picture.Height) * 2) + (Gap * 3);
        var sheet = new Canvas(width, height);
        sheet.Fill(new Rect(0, 0, width, height), Rgba.Hex("#141821"));
        var rowH = sprites.Max(s => s.Picture.Height) + Gap;
        for (var y = rowH + Gap; y < height; y += 16)
        {
            // Odd bands start 16 further right, which makes the checker. With a tallest sprite of
            // 64, y starts at 88: 88 / 16 = 5 starts at 16, and 104 / 16 = 6 starts at 0.
            for (var x = (y / 16) % 2 * 16; x < width; x += 32)
            {
                sheet.Fill(new Rect(x, y, 16, 16), Rgba.Hex("#5a6170"));
            }
        }

        var ox = Gap;
        foreach (var (_, picture) in sprites)
        {
            sheet.Draw(picture, ox, Gap);
            sheet.Draw(picture, ox, rowH + Gap);
            ox += picture.Width + Gap;
        }

        return sheet;
    }
}
