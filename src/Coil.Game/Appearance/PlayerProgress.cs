using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Appearance;

/// <summary>The player's appearance in memory: mask, picked colours and their materials.</summary>
public partial class PlayerProgress : SceneComponent
{
    public static PlayerProgress instance = null!;

    public SkinMask? skinMask;
    public List<Color4> colorOnSnake = new();
    public List<Material> materialOnSnake = new();
    public List<Material> materialSprintOnSnake = new();
    /// <summary>The small snake preview of the main menu, in order along the preview.</summary>
    public UiImage[] colorRenderSnakeMainUI = [];
    public UiImage maskMainUI = new("maskMainUI");

    public override void Awake()
    {
        instance = this;
        AwakeMask();
    }

    public override void Start()
    {
        if (colorOnSnake.Count == 0)
            EnsurePickOrDefault();
        else
            SetColorOnMainUI();
        StartMask();
    }

    /// <summary>Paints the main-menu preview from the pick.</summary>
    public void SetColorOnMainUI() => SkinsManager.PaintPreview(colorRenderSnakeMainUI, colorOnSnake);

    /// <summary>An empty pick stands for the default colour with its palette materials.</summary>
    public void EnsurePickOrDefault()
    {
        if (colorOnSnake.Count > 0)
            return;
        var skins = SkinsManager.instance;
        var color = skins.GetDefaultColor();
        colorOnSnake.Add(color);
        int k = skins.GetMaterialForColor(color);
        materialOnSnake.Clear();
        materialSprintOnSnake.Clear();
        materialOnSnake.Add(skins.materialColors[k]);
        materialSprintOnSnake.Add(skins.materialSprintColors[k]);
    }
}
