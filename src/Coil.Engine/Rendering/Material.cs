namespace Coil.Engine.Rendering;

public enum MaterialKind
{
    /// <summary>An opaque ball of colour.</summary>
    Solid,
    /// <summary>A translucent glow, drawn additively or blended.</summary>
    Translucent,
    /// <summary>A picture (mask, crown) drawn as it is, tinted by the colour.</summary>
    Picture,
}

/// <summary>How an entity is drawn. Materials are shared by reference unless copied on purpose.</summary>
public sealed class Material
{
    public string name;
    public MaterialKind kind;
    public Color4 color;
    /// <summary>Asset path of the picture, such as "Masks/Animals/fox"; null for plain colour.</summary>
    public string? texture;

    public Material(string name, MaterialKind kind, Color4 color, string? texture = null)
    {
        this.name = name;
        this.kind = kind;
        this.color = color;
        this.texture = texture;
    }

    public Material Copy() => new(name, kind, color, texture);

    /// <summary>Becomes a copy of <paramref name="source"/>, for owners that reuse their copies.</summary>
    public void CopyFrom(Material source)
    {
        name = source.name;
        kind = source.kind;
        color = source.color;
        texture = source.texture;
    }

    public override string ToString() => $"{name} ({kind}, {color})";
}
