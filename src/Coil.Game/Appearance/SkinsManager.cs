using Coil.Engine.Diagnostics;
using System.Globalization;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Accessibility;
using Coil.Game.Snakes;

namespace Coil.Game.Appearance;

/// <summary>The colour palette and the rules that lay colours along a snake. The skins screen
/// (SkinsManager.Screen.cs) and the mask rules live in the other parts of this class.</summary>
public partial class SkinsManager : SceneComponent
{
    public static SkinsManager instance = null!;

    public Color4[] snankeColors = [];
    /// <summary>Swatch picture of each entry.</summary>
    public string[] sprites = [];
    public List<Material> materialColors = new();
    public List<Material> materialSprintColors = new();
    public List<Material> teamColors = new();
    /// <summary>The other snakes' colours while the colour-blind palette is on, solid and glow (see <see cref="ColorBlindPalette"/>).</summary>
    public List<Material> colorBlindColors = new();
    public List<Material> colorBlindSprintColors = new();
    /// <summary>Whether the other snakes and the teams wear the colour-blind palette.</summary>
    public bool colorBlindPalette;
    public Color4 defaultColor = Palette.Default;

    /// <summary>The pick; after start-up the same list object as <see cref="PlayerProgress.colorOnSnake"/>.</summary>
    public List<Color4> colorOnSnake = new();

    /// <summary>The skins screen's snake preview.</summary>
    public UiImage[] colorRender = [];

    public override void Awake()
    {
        instance = this;
        if (snankeColors.Length == 0)
            BuildPalette();
        if (scene.FindComponent<AccessibilitySettings>() is { } access)
        {
            SetColorBlindPalette(access.ColorBlindPalette);
            access.Changed += () =>
            {
                if (access.ColorBlindPalette != colorBlindPalette)
                    SetColorBlindPalette(access.ColorBlindPalette);
            };
        }
        ReadMaskTable();
        AwakeScreen();
        Init();
    }

    /// <summary>Fills the palette from <see cref="Palette"/>: a solid and a translucent material per entry.</summary>
    public void BuildPalette()
    {
        var entries = Palette.Entries;
        snankeColors = new Color4[entries.Length];
        sprites = new string[entries.Length];
        materialColors.Clear();
        materialSprintColors.Clear();
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, color) = entries[i];
            snankeColors[i] = color;
            sprites[i] = "Sprites/swatch";
            materialColors.Add(new Material(name, MaterialKind.Solid, color));
            materialSprintColors.Add(new Material(name + " glow", MaterialKind.Translucent, color.WithAlpha(Palette.SprintAlpha)));
        }
        teamColors.Clear();
        string[] teamNames = ["Team A", "Team B", "Team C"];
        for (int t = 0; t < Palette.Teams.Length; t++)
            teamColors.Add(new Material(teamNames[t], MaterialKind.Solid, Palette.Teams[t]));
        defaultColor = Palette.Default;
        colorBlindColors.Clear();
        colorBlindSprintColors.Clear();
        foreach (var (name, color) in ColorBlindPalette.Snakes)
        {
            colorBlindColors.Add(new Material(name, MaterialKind.Solid, color));
            colorBlindSprintColors.Add(new Material(name + " glow", MaterialKind.Translucent, color.WithAlpha(Palette.SprintAlpha)));
        }
    }

    /// <summary>The material an AI snake wears for palette entry <paramref name="index"/>: the entry itself, or
    /// its colour-blind stand-in while that palette is on.</summary>
    public Material AiMaterial(int index, bool glow)
    {
        if (colorBlindPalette && colorBlindColors.Count > 0)
        {
            int k = ColorBlindPalette.ForPaletteIndex(index);
            return glow ? colorBlindSprintColors[k] : colorBlindColors[k];
        }
        return glow ? materialSprintColors[index] : materialColors[index];
    }

    /// <summary>Switches the other snakes and the teams to the colour-blind palette or back, at once:
    /// the team materials are shared, so they change in place, and every live AI snake is repainted.</summary>
    public void SetColorBlindPalette(bool on)
    {
        colorBlindPalette = on;
        var teams = on ? ColorBlindPalette.Teams : Palette.Teams;
        for (int t = 0; t < teamColors.Count && t < teams.Length; t++)
            teamColors[t].color = teams[t];
        if (SnakeSpawner.Instance is not { } spawner)
            return;
        foreach (var snake in spawner.snakes)
        {
            if (snake is { isDestroyed: false, isPlayerSnake: false })
                snake.RepaintPaletteColours();
        }
    }

    public Color4 GetDefaultColor() => defaultColor;

    /// <summary>Start-up load of the player's pick; <see cref="PlayerProgress"/> must exist.</summary>
    public void Init()
    {
        var progress = PlayerProgress.instance;
        progress.colorOnSnake = StorageManager.Singleton.LoadColors();
        colorOnSnake = progress.colorOnSnake;
        SetColorOnSnake();
        progress.materialOnSnake.Clear();
        progress.materialSprintOnSnake.Clear();
        foreach (var color in colorOnSnake)
        {
            int k = GetMaterialForColor(color);
            progress.materialOnSnake.Add(materialColors[k]);
            progress.materialSprintOnSnake.Add(materialSprintColors[k]);
        }
        GetColors();
        Log.Info("Appearance at start: " + DescribeAppearance());
    }

    /// <summary>The pick by palette name, the mask and the opacity, for the log.</summary>
    public string DescribeAppearance()
    {
        var names = new List<string>(colorOnSnake.Count);
        foreach (var color in colorOnSnake)
            names.Add(materialColors.Count > 0 ? materialColors[GetMaterialForColor(color)].name : "?");
        var mask = PlayerProgress.instance.skinMask?.nameMask;
        return (names.Count == 0 ? "no colours" : string.Join(", ", names))
            + "; mask " + (string.IsNullOrEmpty(mask) ? "default" : mask)
            + "; opacity " + Flow.GamePrefs.PLAYER_TRASNPARENCY.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the skins screen's swatches.</summary>
    public void GetColors() => GetColorsOnScreen();

    /// <summary>The palette entry whose red, green and blue print like the colour's; alpha is ignored; 0 when none.</summary>
    public int GetMaterialForColor(Color4 color)
    {
        for (int i = 0; i < materialColors.Count; i++)
        {
            var c = materialColors[i].color;
            if (Text(c.r) == Text(color.r) && Text(c.g) == Text(color.g) && Text(c.b) == Text(color.b))
                return i;
        }
        return 0;
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Which of a snake's <paramref name="count"/> colours entity <paramref name="i"/> (0 = head) wears.</summary>
    public static int SetColorOnSnake(int i, int count) => count switch
    {
        3 => ((i + 1) % 3) switch { 0 => 2, 1 => 1, _ => 0 },
        2 => i % 2 == 0 ? 1 : 0,
        _ => 0,
    };

    /// <summary>The player's glow materials: one copy of the spawner's sprint material per picked colour.</summary>
    public Material[] GetMaterial()
    {
        var pick = PlayerProgress.instance.colorOnSnake;
        if (pick.Count == 0)
            pick = [defaultColor];
        var result = new Material[pick.Count];
        var baseMaterial = SnakeSpawner.Instance.sprintMat;
        for (int i = 0; i < pick.Count; i++)
        {
            var m = baseMaterial.Copy();
            m.color = pick[i];
            result[i] = m;
        }
        return result;
    }

    /// <summary>Paints the skins-screen preview from the pick.</summary>
    public void SetColorOnSnake() => PaintPreview(colorRender, colorOnSnake);

    /// <summary>Paints the skins-screen preview with <paramref name="color"/>, then the pick's pattern.</summary>
    public void SetColorOnSnake(Color4 color)
    {
        foreach (var image in colorRender)
            image.color = color;
        if (colorOnSnake.Count is 2 or 3)
            PaintPreview(colorRender, colorOnSnake);
    }

    /// <summary>The preview rule shared by every snake preview of the menus.</summary>
    public static void PaintPreview(IReadOnlyList<UiImage> images, IReadOnlyList<Color4> pick)
    {
        int n = pick.Count;
        if (n is < 1 or > 3)
            return;
        for (int k = 0; k < images.Count; k++)
            images[k].color = pick[PreviewIndex(k, n)];
    }

    /// <summary>Which pick colour preview image <paramref name="k"/> shows.</summary>
    public static int PreviewIndex(int k, int count)
    {
        switch (count)
        {
            case 1:
                return 0;
            case 2:
                return k % 2 == 0 ? 1 : 0;
            default:
                if (k % 3 == 2)
                    return 2;
                if (k < 2)
                    return k % 2 == 0 ? 0 : 1;
                return k % 2 == 0 ? 1 : 0;
        }
    }
}
