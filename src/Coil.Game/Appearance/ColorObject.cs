using Coil.Engine.Rendering;
using Coil.Engine.Ui;

namespace Coil.Game.Appearance;

/// <summary>One palette swatch of the skins screen, with the materials of its entry.</summary>
public sealed class ColorObject(string name)
{
    public UiImage sprite = new(name + ".sprite");
    public Color4 color;
    /// <summary>Adds the colour to the pick.</summary>
    public UiButton button = new(name, "");
    /// <summary>Removes the colour from the pick; shown only while it is picked.</summary>
    public UiButton closeButton = new(name + ".remove", "x") { visible = false };
    public Material material = null!;
    public Material materialSprint = null!;
}
