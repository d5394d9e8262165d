using Coil.Engine.Scene;

namespace Coil.Game.Appearance;

/// <summary>Brings the colour panel or the mask panel of the skins screen to the front.</summary>
public sealed class SkinPanelScript : SceneComponent
{
    /// <summary>The sibling slot drawn over the panels before it.</summary>
    public const int FrontSlot = 2;

    public SceneObject skinPanel = null!;
    public SceneObject maskPanel = null!;

    public void skinActive() => skinPanel.SetSiblingIndex(FrontSlot);

    public void maskActive() => maskPanel.SetSiblingIndex(FrontSlot);
}
