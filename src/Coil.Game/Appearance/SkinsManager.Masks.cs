using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Game.Flow;
using Coil.Game.Services;

namespace Coil.Game.Appearance;

/// <summary>The mask rules: which masks are usable, and the random mask of an AI snake.</summary>
public partial class SkinsManager
{
    /// <summary>The kinds of mask; type 7 rows of the table belong to none of them.</summary>
    public enum Type
    {
        NONE = 0,
        ANIMALS = 1,
        CHARACTERS = 2,
        FACES = 3,
        FLAGS = 4,
        PRO = 5,
        EGGS = 6,
    }

    /// <summary>Rows of this type are hidden: never on a tab, never given to AI snakes.</summary>
    public const int HIDDEN_MASK_TYPE = 7;

    /// <summary>Picture of the default mask, worn when the player has none of the table.</summary>
    public string? defaultMask = "Sprites/mask_default";

    /// <summary>The mask table, read at creation.</summary>
    public List<SkinMask> skinMasks = new();

    private bool _warnedNoRandomMask;

    /// <summary>The lock rule: whether the mask can be worn.</summary>
    public bool SetUnlock(SkinMask mask) => mask.type switch
    {
        // A locked kind without a key can never be opened.
        (int)Type.PRO => !string.IsNullOrEmpty(mask.id) && GamePrefs.GetBool(mask.id, false),
        (int)Type.EGGS => !string.IsNullOrEmpty(mask.id) && Preferences.GetInt(mask.id, 0) == 1,
        _ => true,
    };

    /// <summary>A picture for an AI snake, or none with chance 1/(N + 1); hidden masks are never given,
    /// locked ones are.</summary>
    public string? GetRandomMask()
    {
        var masks = MaskTable();
        int n = masks.Count;
        var random = RandomSource.Shared;
        int r = random.Range(-1, n);
        if (r < 0)
            return null;
        if (masks[r].type == HIDDEN_MASK_TYPE)
        {
            if (!HasVisibleMask(masks))
            {
                // Redrawing could never end: the table holds only hidden rows.
                if (!_warnedNoRandomMask)
                    Log.Warn("Mask table holds only hidden masks: AI snakes get none");
                _warnedNoRandomMask = true;
                return null;
            }
            while (masks[r].type == HIDDEN_MASK_TYPE)
                r = random.Range(0, n);
        }
        return masks[r].maskSprite;
    }

    private bool _masksRead;

    /// <summary>Reads the mask table; the skins manager does it once at its creation.</summary>
    public void ReadMaskTable()
    {
        skinMasks = CSVReader.Instance.Read();
        _masksRead = true;
    }

    /// <summary>The table, read on first need if creation has not read it (an empty table is read once).</summary>
    private List<SkinMask> MaskTable()
    {
        if (!_masksRead && skinMasks.Count == 0)
            ReadMaskTable();
        return skinMasks;
    }

    private static bool HasVisibleMask(List<SkinMask> masks)
    {
        foreach (var mask in masks)
        {
            if (mask.type != HIDDEN_MASK_TYPE)
                return true;
        }
        return false;
    }
}
