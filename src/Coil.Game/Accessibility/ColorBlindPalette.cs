using Coil.Engine.Rendering;

namespace Coil.Game.Accessibility;

/// <summary>
/// Colours for the other snakes and the teams that stay apart for players with protan, deutan or
/// tritan colour vision. How they were chosen: each deficiency simulated at full severity with the
/// model of Machado, Oliveira and Fernandes (2009) on linear sRGB, then CIEDE2000 distances taken in
/// CIELAB (D65) between every pair and against the field's floor. A max-min search over a grid of
/// vivid sRGB colours gave the starting set, tidied by hand; ColorBlindPaletteTests computes the same
/// distances and holds the thresholds below. The player's own colours are never replaced.
/// </summary>
public static class ColorBlindPalette
{
    /// <summary>Every two snake colours are at least this far apart (CIEDE2000) under each vision.</summary>
    public const double MinSnakeDistance = 15.0;

    /// <summary>Every two team colours are at least this far apart under each vision.</summary>
    public const double MinTeamDistance = 25.0;

    /// <summary>Every colour is at least this far from the floor under each vision.</summary>
    public const double MinFloorDistance = 30.0;

    /// <summary>The floor of the field the snakes are seen on.</summary>
    public static readonly Color4 Floor = Color4.FromBytes(13, 19, 31);

    public static readonly (string name, Color4 color)[] Snakes =
    [
        ("Lime", Color4.FromBytes(136, 170, 0)),
        ("Cyan", Color4.FromBytes(0, 255, 255)),
        ("Iris", Color4.FromBytes(102, 102, 238)),
        ("Copper", Color4.FromBytes(160, 70, 20)),
        ("Cream", Color4.FromBytes(238, 255, 204)),
        ("Rose", Color4.FromBytes(255, 136, 170)),
        ("Periwinkle", Color4.FromBytes(136, 170, 255)),
        ("Lemon", Color4.FromBytes(238, 238, 68)),
    ];

    /// <summary>Teams A, B and C: orange, blue and white.</summary>
    public static readonly Color4[] Teams =
    [
        Color4.FromBytes(255, 140, 0),
        Color4.FromBytes(60, 120, 255),
        Color4.FromBytes(235, 235, 235),
    ];

    /// <summary>The colour-blind stand-in for entry <paramref name="paletteIndex"/> of the usual palette,
    /// so a snake keeps its draw (and the game its random sequence) whichever palette is shown.</summary>
    public static int ForPaletteIndex(int paletteIndex) => (int)((uint)paletteIndex % (uint)Snakes.Length);
}
