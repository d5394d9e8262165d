using Coil.Engine.Rendering;

namespace Coil.Game.Deaths;

/// <summary>Snake colours used for names written over the dark field or a dark card.</summary>
public static class NameColours
{
    /// <summary>Lowest relative luminance a name is written in: a navy or black snake's name is
    /// lifted toward white until it reads, keeping its hue.</summary>
    public const float MinLuminance = 0.3f;

    public static Color4 Legible(Color4 c)
    {
        float luminance = Luminance(c);
        if (luminance >= MinLuminance)
            return c.WithAlpha(1f);
        // Luminance is linear in each channel, so a mix toward white reaches the floor exactly.
        float t = (MinLuminance - luminance) / (1f - luminance);
        return new Color4(c.r + (1f - c.r) * t, c.g + (1f - c.g) * t, c.b + (1f - c.b) * t, 1f);
    }

    /// <summary>Relative luminance of the colour's channels as stored (Rec. 709 weights).</summary>
    public static float Luminance(Color4 c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
