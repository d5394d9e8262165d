/*
 * Generates the game's picture assets from code: mask PNGs, sprites and Skins.csv, plus icon files
 * and preview sheets when asked for. Arguments and the mask table are both checked before anything
 * is written, so a bad call ends with 2 and a bad table with 1, leaving the folder as it was. The
 * mask loop records the paths it wrote, which the stale-file sweep needs, and keeps the canvases
 * for the preview sheet. Success returns 0.
 */
using Coil.AssetGen;
using Coil.AssetGen.Icons;
using Coil.AssetGen.Masks;
using Coil.AssetGen.Raster;

// Usage: Coil.AssetGen <assets dir> [--icons <icons dir>] [--sheet <preview.png>] [--sheet-cell <px>]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Coil.AssetGen <assets dir> [--icons <icons dir>] [--sheet <preview.png>] [--sheet-cell <px>]");
    return 2;
}

var assets = Path.GetFullPath(args[0]);
string? sheet = null;
string? icons = null;
var sheetCell = ContactSheet.DefaultCell;
for (var i = 1; i < args.Length; i++)
{
    // Each option needs a value after it. An option that comes last fails its test and falls
    // through to the unknown argument error, as does a cell size that is not a number from 16 to
    // 256.
    if (args[i] == "--sheet" && i + 1 < args.Length)
    {
        sheet = args[++i];
    }
    else if (args[i] == "--icons" && i + 1 < args.Length)
    {
        icons = Path.GetFullPath(args[++i]);
    }
    else if (args[i] == "--sheet-cell" && i + 1 < args.Length && int.TryParse(args[i + 1], out var cell) && cell is >= 16 and <= 256)
    {
        sheetCell = cell;
        // The test above read the value without moving on, so it is stepped over here.
        i++;
    }
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'");
        return 2;
    }
}

var problems = SkinsTable.Check(SkinsTable.Rows);
if (problems.Count > 0)
{
    foreach (var p in problems)
    {
        Console.Error.WriteLine($"mask table: {p}");
    }

    return 1;
}

var masksDir = Path.Combine(assets, "Masks");
// Holds full paths, because the sweep below compares full paths exactly, including case.
var written = new HashSet<string>(StringComparer.Ordinal);
var rendered = new List<(MaskRow Row, Canvas Picture)>();
foreach (var row in SkinsTable.Rows)
{
    var canvas = MaskPicture.Render(row.Draw);
    var path = Path.Combine(masksDir, row.Folder, row.Name + ".png");
    Output.WritePng(path, canvas);
    written.Add(Path.GetFullPath(path));
    rendered.Add((row, canvas));
}

// Pictures left over from renamed or removed rows would ship as dead weight.
if (Directory.Exists(masksDir))
{
    // ToList finishes the directory walk before the first delete, so files are not removed from a
    // folder still being enumerated.
    foreach (var stale in Directory.EnumerateFiles(masksDir, "*.png", SearchOption.AllDirectories).Where(f => !written.Contains(Path.GetFullPath(f))).ToList())
    {
        Console.WriteLine($"removing stale {Path.GetRelativePath(assets, stale)}");
        File.Delete(stale);
    }
}

File.WriteAllText(Path.Combine(assets, "Skins.csv"), SkinsTable.ToCsv(SkinsTable.Rows));

var sprites = Sprites.All();
foreach (var (name, canvas) in sprites)
{
    Output.WritePng(Path.Combine(assets, "Sprites", name + ".png"), canvas);
}

Console.WriteLine($"wrote {rendered.Count} masks, {sprites.Count} sprites and Skins.csv to {assets}");

if (icons is not null)
{
    // The master is drawn once and passed on for each size, rather than drawn again per file.
    var master = AppIcon.Master();
    // The icon files just below are written with File.WriteAllBytes directly, so their folder must
    // exist first.
    Directory.CreateDirectory(icons);
    File.WriteAllBytes(Path.Combine(icons, "Icon.bmp"), IconFiles.Bmp(AppIcon.At(master, 128)));
    // One .ico file holds all six sizes.
    File.WriteAllBytes(Path.Combine(icons, "Icon.ico"), IconFiles.Ico([.. new[] { 16, 24, 32, 48, 64, 256 }.Select(s => AppIcon.At(master, s))]));
    File.WriteAllBytes(Path.Combine(icons, "CoilArena.icns"), IconFiles.Icns(master));
    foreach (var size in AppIcon.HicolorSizes)
    {
        Output.WritePng(Path.Combine(icons, "hicolor", $"{size}x{size}", "apps", "coil-arena.png"), AppIcon.At(master, size));
    }

    Console.WriteLine($"wrote the icon (window, Windows, macOS and {AppIcon.HicolorSizes.Length} desktop sizes) to {icons}");
}

if (sheet is not null)
{
    Output.WritePng(sheet, ContactSheet.Build(rendered, sheetCell));
    // A null extension strips the old one with its dot, so out/preview.png gives
    // out/preview_sprites.png.
    var spriteSheet = Path.ChangeExtension(sheet, null) + "_sprites.png";
    Output.WritePng(spriteSheet, ContactSheet.BuildSprites(sprites));
    Console.WriteLine($"wrote previews {sheet} and {spriteSheet}");
}

return 0;
