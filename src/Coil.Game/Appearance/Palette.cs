using Coil.Engine.Rendering;

namespace Coil.Game.Appearance;

/// <summary>The colours players and AI snakes wear: sixteen bright hues that stay distinct on the
/// dark field, three team colours far apart on the wheel, and the default pick.</summary>
public static class Palette
{
    public static readonly (string name, Color4 color)[] Entries =
    [
        ("Coral", Color4.FromBytes(255, 99, 88)),
        ("Tangerine", Color4.FromBytes(255, 150, 40)),
        ("Sunflower", Color4.FromBytes(255, 214, 10)),
        ("Lime", Color4.FromBytes(170, 230, 40)),
        ("Emerald", Color4.FromBytes(40, 200, 110)),
        ("Mint", Color4.FromBytes(110, 240, 190)),
        ("Turquoise", Color4.FromBytes(20, 210, 220)),
        ("Sky", Color4.FromBytes(80, 170, 255)),
        ("Cobalt", Color4.FromBytes(60, 90, 235)),
        ("Violet", Color4.FromBytes(150, 90, 255)),
        ("Orchid", Color4.FromBytes(220, 100, 240)),
        ("Pink", Color4.FromBytes(255, 120, 190)),
        ("Crimson", Color4.FromBytes(215, 30, 70)),
        ("Snow", Color4.FromBytes(245, 245, 250)),
        ("Slate", Color4.FromBytes(120, 130, 150)),
        ("Gold", Color4.FromBytes(230, 180, 60)),
    ];

    /// <summary>Teams A, B and C.</summary>
    public static readonly Color4[] Teams =
    [
        Color4.FromBytes(255, 70, 70),
        Color4.FromBytes(60, 140, 255),
        Color4.FromBytes(80, 220, 90),
    ];

    /// <summary>The pick of a player who has saved nothing yet: Turquoise.</summary>
    public static readonly Color4 Default = Entries[6].color;

    /// <summary>Alpha of the translucent glow materials.</summary>
    public const float SprintAlpha = 0.55f;
}
