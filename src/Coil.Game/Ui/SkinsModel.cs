using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Appearance;

namespace Coil.Game.Ui;

/// <summary>The skins screen: the live snake preview with its mask, the swatches with their remove
/// buttons, the opacity slider, the six kind tabs with the tiles of the kind shown, the price
/// button, the eggs balance and a close button. The swatches, tiles and preview belong to
/// <see cref="Skins"/>; a view lays out <see cref="SkinsManager.contentMaskObjects"/> again whenever
/// <see cref="SkinsManager.MaskTilesVersion"/> moves.</summary>
public sealed class SkinsModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    public required SkinsManager Skins { get; init; }
    public required PlayerProgress Progress { get; init; }
    public required UiText Eggs { get; init; }
    /// <summary>The colour side and the mask side, and the script that brings one to the front.</summary>
    public required SkinPanelScript Panels { get; init; }
    public required UiButton CloseButton { get; init; }
    /// <summary>Saves a picture of the snake to share; set by the services' step, shown only where pictures can be saved.</summary>
    public UiButton? ShareButton { get; internal set; }

    public IReadOnlyList<ColorObject> Swatches => Skins.contentColorObjects;
    public UiImage[] Preview => Skins.colorRender;
    public UiRect[] PreviewRects => Skins.colorRenderRects;
    public UiImage PreviewMask => Skins.MaskSnake;
    public UiSlider Opacity => Skins.sliderTransparency;
    public UiButton[] Tabs => Skins.masksButtons;
    public UiImage[] TabImages => Skins.masksButtonImages;
    public UiButton BuyButton => Skins.buyEggs;
    /// <summary>The mask the player wears, to mark its tile.</summary>
    public SkinMask? Worn => Progress.skinMask;
}
