namespace Coil.Game.Appearance;

/// <summary>The skins screen's part of the manager; empty until the skins screen fills it.</summary>
public partial class SkinsManager
{
    /// <summary>At creation, before the pick is loaded: the screen's objects.</summary>
    private void AwakeScreen()
    {
        // Filled by the skins screen: finds its panels, preview images and swatch container.
    }

    /// <summary>Builds the screen's swatches from the palette and marks the pick.</summary>
    private void GetColorsOnScreen()
    {
        // Filled by the skins screen: lays out one swatch per palette entry and ticks the picked ones.
    }
}
