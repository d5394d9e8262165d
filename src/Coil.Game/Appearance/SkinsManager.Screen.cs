using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Audio;
using Coil.Game.Flow;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Ui;

namespace Coil.Game.Appearance;

/// <summary>The skins screen: colour swatches, the opacity slider, mask tiles by kind, the price
/// button and the snake preview. Every change is stored at once.</summary>
public partial class SkinsManager
{
    public const string UnlockMessage = "Unlock this Mask!";
    public const float MinTransparency = 0.2f;
    public const int PreviewSegments = 9;
    public const int TabCount = 6;

    /// <summary>The kind tab shown at creation.</summary>
    public Type type = Type.ANIMALS;

    /// <summary>The tiles of the kind shown, in table order; rebuilt on every tab change.</summary>
    public List<MaskObject> contentMaskObjects = new();

    /// <summary>One swatch per palette entry, made once.</summary>
    public List<ColorObject> contentColorObjects = new();

    /// <summary>Element k is the tab of kind k + 1.</summary>
    public UiButton[] masksButtons = [];
    /// <summary>Each tab's background picture: <see cref="selectedSprite"/> on the active tab.</summary>
    public UiImage[] masksButtonImages = [];
    public string selectedSprite = "Sprites/tab_selected";
    public string deselectedSprite = "Sprites/tab";

    public UiSlider sliderTransparency = new("skinsMenu.transparency", 0f, 1f);

    /// <summary>The swing of each preview segment; disabled while the screen is closed.</summary>
    public Floater[] colorRenderFloaters = [];
    public UiRect[] colorRenderRects = [];

    /// <summary>The mask on the screen's preview.</summary>
    public UiImage MaskSnake = new("skinsMenu.maskSnake");

    /// <summary>The price button of the locked mask touched last.</summary>
    public UiButton buyEggs = new("skinsMenu.buyEggs");

    /// <summary>Counts tile rebuilds, so a view knows when to lay the tiles out again.</summary>
    public int MaskTilesVersion { get; private set; }

    /// <summary>At creation, before the pick is loaded: the preview, the tabs and the first kind's tiles.</summary>
    private void AwakeScreen()
    {
        BuildScreenObjects();
        buyEggs.visible = false;
        GetMaskByType((int)type);
        foreach (var floater in colorRenderFloaters)
            floater.enabled = false;
        UpdateTransparencyState(true);
    }

    private void BuildScreenObjects()
    {
        if (colorRender.Length == 0)
        {
            colorRender = new UiImage[PreviewSegments];
            colorRenderRects = new UiRect[PreviewSegments];
            colorRenderFloaters = new Floater[PreviewSegments];
            var holder = sceneObject.AddChild("skinsPreview");
            for (int k = 0; k < PreviewSegments; k++)
            {
                string name = "skinsMenu.preview" + k.ToString(CultureInfo.InvariantCulture);
                colorRender[k] = new UiImage(name, "Sprites/ball");
                colorRenderRects[k] = new UiRect(name + ".rect");
                colorRenderFloaters[k] = holder.AddChild(name).AddComponent(new Floater { axis = Axis.Y, myRectComponent = colorRenderRects[k] });
            }
        }
        if (masksButtons.Length == 0)
        {
            masksButtons = new UiButton[TabCount];
            masksButtonImages = new UiImage[TabCount];
            for (int k = 0; k < TabCount; k++)
            {
                int kind = k + 1;
                string name = "skinsMenu.tab" + ((Type)kind).ToString();
                masksButtons[k] = new UiButton(name, TabLabel((Type)kind));
                masksButtons[k].AddListener(() => GetMaskByType(kind));
                masksButtonImages[k] = new UiImage(name + ".image", deselectedSprite);
            }
        }
        sliderTransparency.ValueChanged += v => Transparency = v;
        buyEggs.label = "";
    }

    private static string TabLabel(Type kind) => kind switch
    {
        Type.ANIMALS => "Animals",
        Type.CHARACTERS => "Characters",
        Type.FACES => "Faces",
        Type.FLAGS => "Flags",
        Type.PRO => "Pro",
        Type.EGGS => "Eggs",
        _ => kind.ToString(),
    };

    // ---- opening and closing ----

    /// <summary>Starts the preview's swing and shows the worn mask on it.</summary>
    public void OpenWindow()
    {
        StopSequence(nameof(StartFloaters));
        StartSequence(StartFloaters(colorRenderFloaters), nameof(StartFloaters));
        var mask = PlayerProgress.instance.skinMask;
        if (mask is not null)
            MaskSnake.sprite = mask.maskSprite;
        KeepPreviewOpacity();
    }

    /// <summary>Stops the preview and brings the main menu's preview up to date.</summary>
    public void CloseWindow()
    {
        StopSequence(nameof(StartFloaters));
        foreach (var floater in colorRenderFloaters)
            floater.enabled = false;
        var progress = PlayerProgress.instance;
        progress.SetColorOnMainUI();
        progress.SetMaskOnUI();
        Log.Info("Skins closed: " + DescribeAppearance());
    }

    /// <summary>Sets the segments swinging one after another, 0.2 s apart.</summary>
    public static IEnumerator<Wait> StartFloaters(Floater[] floaters)
    {
        foreach (var floater in floaters)
        {
            floater.enabled = true;
            yield return Wait.ForSeconds(LooknFeelDisplay.SegmentDelay);
        }
    }

    // ---- opacity ----

    /// <summary>The body's opacity, kept within 0.2 and 1: above 1 the body would be drawn with an
    /// alpha above one.</summary>
    public float Transparency
    {
        set
        {
            float v = ClampTransparency(value);
            GamePrefs.PLAYER_TRASNPARENCY = v;
            sliderTransparency.SetValueWithoutNotify(v);
            foreach (var image in colorRender)
                image.color = image.color.WithAlpha(v);
        }
    }

    /// <summary>Painting gives the preview the colours' own alpha; the preview shows the body as it
    /// will be drawn, so the chosen opacity goes back on.</summary>
    private void KeepPreviewOpacity()
    {
        float v = GamePrefs.PLAYER_TRASNPARENCY;
        foreach (var image in colorRender)
            image.color = image.color.WithAlpha(v);
    }

    public static float ClampTransparency(float v) => float.IsFinite(v) ? Math.Clamp(v, MinTransparency, 1f) : 1f;

    /// <summary>Shows the saved opacity on the slider and makes it usable or not.</summary>
    public void UpdateTransparencyState(bool active)
    {
        sliderTransparency.SetValueWithoutNotify(GamePrefs.PLAYER_TRASNPARENCY);
        sliderTransparency.interactable = active;
    }

    // ---- colours ----

    /// <summary>Builds the screen's swatches from the palette and marks the pick.</summary>
    private void GetColorsOnScreen()
    {
        contentColorObjects.Clear();
        for (int i = 0; i < snankeColors.Length; i++)
        {
            var swatch = new ColorObject("skinsMenu.color" + i.ToString(CultureInfo.InvariantCulture))
            {
                color = snankeColors[i],
                material = materialColors[i],
                materialSprint = materialSprintColors[i],
            };
            swatch.sprite.sprite = sprites[i];
            swatch.sprite.color = snankeColors[i];
            contentColorObjects.Add(swatch);
            foreach (var picked in colorOnSnake.ToArray())
            {
                if (picked.ApproximatelyEquals(swatch.color))
                    SetColor(swatch, swatch.material, swatch.materialSprint, true);
            }
            swatch.button.AddListener(() => SetColor(swatch, swatch.material, swatch.materialSprint, false));
        }
    }

    /// <summary>Adds the swatch's colour to the pick (or, with <paramref name="choosed"/>, marks a
    /// colour already in it). A fourth colour is refused without a word.</summary>
    public void SetColor(ColorObject colorObject, Material material, Material materialSprint, bool choosed)
    {
        ReportEditSnake();
        if (!choosed)
            colorOnSnake.Add(colorObject.color);
        if (colorOnSnake.Count > 3)
        {
            colorOnSnake.RemoveAt(colorOnSnake.Count - 1);
            return;
        }
        colorObject.closeButton.visible = true;
        colorObject.closeButton.AddListener(() => RemoveColor(colorObject, material, materialSprint));
        if (choosed)
            return;
        SetColorOnSnake(colorObject.color);
        KeepPreviewOpacity();
        StorageManager.Singleton.SaveColors(colorOnSnake);
        var progress = PlayerProgress.instance;
        progress.materialOnSnake.Add(material);
        progress.materialSprintOnSnake.Add(materialSprint);
    }

    /// <summary>Takes the swatch's colour out of the pick once.</summary>
    public void RemoveColor(ColorObject colorObject, Material material, Material materialSprint)
    {
        var removed = colorObject.color;
        int at = colorOnSnake.FindIndex(c => c.ApproximatelyEquals(removed));
        if (at >= 0)
            colorOnSnake.RemoveAt(at);
        // An emptied pick is stored by the one save below, which replaces the file whole; emptying
        // the file first would leave an empty file behind if the game stopped in between.
        colorObject.closeButton.visible = false;
        colorObject.closeButton.RemoveAllListeners();
        SetColorOnSnake(colorOnSnake.Count == 1 ? colorOnSnake[0] : removed);
        KeepPreviewOpacity();
        StorageManager.Singleton.SaveColors(colorOnSnake);
        var progress = PlayerProgress.instance;
        progress.materialOnSnake.Remove(material);
        progress.materialSprintOnSnake.Remove(materialSprint);
    }

    /// <summary>The edit-snake goal of the achievements; reported on every colour change, the
    /// start-up marking included.</summary>
    private static void ReportEditSnake()
    {
        // At start-up the marking runs before the achievement manager is created.
        if (AchievementManager.instance is { } achievements)
            achievements.EditSnake();
    }

    // ---- masks ----

    /// <summary>Shows the tiles of one kind, in table order, locked ones under their lock.</summary>
    public void GetMaskByType(int kind)
    {
        for (int k = 0; k < masksButtonImages.Length; k++)
            masksButtonImages[k].sprite = k == kind - 1 ? selectedSprite : deselectedSprite;
        contentMaskObjects.Clear();
        foreach (var record in skinMasks)
        {
            if (record.type != kind)
                continue;
            var tile = new MaskObject("skinsMenu.mask." + record.nameMask) { mask = record };
            tile.maskName.text = record.nameMask ?? "";
            tile.maskImage.sprite = record.maskSprite;
            tile.SetImageOnLock();
            tile.unlocked = SetUnlock(record);
            tile.lockImage.visible = !tile.unlocked;
            tile.buttonImage.AddListener(() => SetMask(tile, record));
            contentMaskObjects.Add(tile);
        }
        type = (Type)kind;
        MaskTilesVersion++;
    }

    /// <summary>A touch on a tile: wear it, or say how to unlock it and offer its price.</summary>
    public void SetMask(MaskObject maskObject, SkinMask mask)
    {
        buyEggs.RemoveAllListeners();
        if (!maskObject.unlocked)
        {
            DialogueManager.instance.PopUp(UnlockMessage + "\n" + mask.description);
            // Pro masks open only through their achievement.
            if (mask.type == (int)Type.PRO)
                return;
        }
        else
        {
            Wear(mask);
            buyEggs.visible = false;
            return;
        }
        buyEggs.visible = mask.eggValue != 0;
        if (mask.eggValue != 0)
        {
            buyEggs.AddListener(() => SelectBuyEgg(mask, maskObject));
            buyEggs.label = mask.eggValue.ToString(CultureInfo.InvariantCulture);
            return;
        }
        Wear(mask);
    }

    /// <summary>The price button: spends the eggs and unlocks and wears the mask.</summary>
    public void SelectBuyEgg(SkinMask mask, MaskObject maskObject)
    {
        if (!EggsManager.instance.DecreaseEggs(mask))
            return;
        AudioManager.instance?.PlayAudio(AudioNames.Purchase);
        Wear(mask);
        maskObject.lockImage.visible = false;
        maskObject.unlocked = true;
        Preferences.SetInt(mask.id!, 1);
        Preferences.Save();
        buyEggs.visible = false;
        Log.Info($"Mask '{mask.nameMask}' bought for {mask.eggValue} eggs");
    }

    private void Wear(SkinMask mask)
    {
        MaskSnake.sprite = mask.maskSprite;
        PlayerProgress.instance.skinMask = mask;
        GamePrefs.MASK = mask.nameMask ?? "";
    }
}
