using Coil.Engine.Rendering;
using Coil.Engine.Scene;

namespace Coil.Game.Appearance;

/// <summary>An ordered set of colours handed to every new snake; the body's colours come from the palette materials.</summary>
public sealed class ColorTemplate : SceneComponent
{
    public Color4[] colors = [];
}
