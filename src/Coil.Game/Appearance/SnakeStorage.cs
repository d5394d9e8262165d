using System.Text.Json.Serialization;
using Coil.Engine.Rendering;

namespace Coil.Game.Appearance;

/// <summary>One saved colour of the appearance file.</summary>
public struct SnakeStorage
{
    [JsonRequired]
    public StoredColor color;
}

/// <summary>A colour as the appearance file writes it: members "r", "g", "b", "a", in this order.</summary>
public struct StoredColor
{
    [JsonRequired]
    public float r;
    [JsonRequired]
    public float g;
    [JsonRequired]
    public float b;
    [JsonRequired]
    public float a;

    public static StoredColor From(Color4 c) => new() { r = c.r, g = c.g, b = c.b, a = c.a };

    public readonly Color4 ToColor() => new(r, g, b, a);

    public readonly bool HasValidComponents() =>
        InRange(r) && InRange(g) && InRange(b) && InRange(a);

    private static bool InRange(float v) => float.IsFinite(v) && v >= 0f && v <= 1f;
}
