namespace Coil.Game.Appearance;

/// <summary>One row of the mask table.</summary>
public sealed class SkinMask
{
    public string? nameMask;
    public string? url;
    public string? id;
    public string? description;
    public int eggValue;
    public int type;
    /// <summary>Asset path of the picture, such as "Masks/Animals/fox"; null when it is missing.</summary>
    public string? maskSprite;
}
