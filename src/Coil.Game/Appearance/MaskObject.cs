using Coil.Engine.Ui;

namespace Coil.Game.Appearance;

/// <summary>One mask tile of the skins screen's current kind.</summary>
public sealed class MaskObject(string name)
{
    public UiText maskName = new(name + ".name");
    public UiImage maskImage = new(name + ".image");
    /// <summary>Touching the tile.</summary>
    public UiButton buttonImage = new(name, "");
    /// <summary>The lock overlay, shown while the mask is locked.</summary>
    public UiImage lockImage = new(name + ".lock");
    public bool unlocked = true;
    /// <summary>The table row the tile shows (its price, its kind).</summary>
    public SkinMask mask = null!;

    public void SetImageOnLock() => lockImage.sprite = maskImage.sprite;
}
