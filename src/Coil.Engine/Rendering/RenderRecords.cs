namespace Coil.Engine.Rendering;

public enum MeshKind
{
    None,
    /// <summary>A flat square facing the camera: glows and pictures.</summary>
    Square,
    /// <summary>A flat quad showing a shaded ball of colour.</summary>
    Quad,
    /// <summary>A small soft dot: food.</summary>
    Dot,
}

/// <summary>What to draw for an entity. No material means nothing is drawn.</summary>
public struct RenderMesh
{
    public MeshKind mesh;
    public Material? material;
}
