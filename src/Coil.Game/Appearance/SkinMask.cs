using Coil.Game.Assets;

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

    /// <summary>Looks up the picture "Masks/" + url + "/" + nameMask; a missing picture leaves none,
    /// and a snake given it wears no mask.</summary>
    public void SetMask(IAssetSource? assets = null)
    {
        assets ??= AssetPaths.Shipped;
        string path = "Masks/" + url + "/" + nameMask;
        maskSprite = assets.HasPicture(path) ? path : null;
    }
}
