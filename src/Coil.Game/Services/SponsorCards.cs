using System.Globalization;
using Coil.Game.Appearance;

namespace Coil.Game.Services;

public enum SponsorCardKind
{
    Tip,
    Mask,
}

/// <summary>What one sponsor break shows: a tip about play, or a look at one of the masks.</summary>
public readonly record struct SponsorCard(SponsorCardKind Kind, string Title, string Text, string? Picture);

/// <summary>The sponsor breaks' cards: tips and masks taking turns, each break the next one, so a
/// player who watches several sees something new each time.</summary>
public sealed class SponsorCards
{
    public static readonly IReadOnlyList<string> Tips =
    [
        "A snake dies when its head touches another snake's body. Cut in front of a head and let it run into you.",
        "Boosting costs you nothing. Hold it to get ahead of a rival, let go to line up your next turn.",
        "A fallen snake leaves its whole body behind as food. Big fights are the best place to grow.",
        "The glowing rim never kills you: it only turns you back into the arena.",
        "Your head is immune for two seconds after you enter the arena. Use them to get clear.",
        "The snake with the most points wears the crown. Your own row on the leaderboard is highlighted.",
        "Win a duel to earn an egg. Eggs buy masks on the skins screen.",
        "The daily reward grows for seven days in a row. Let two days pass and it starts over.",
    ];

    /// <summary>The mask table to pick from; the skins manager's when unset.</summary>
    public Func<IReadOnlyList<SkinMask>>? masks;

    private readonly List<SkinMask> _shown = new();

    /// <summary>The card of break number <paramref name="index"/> (0 for the first).</summary>
    public SponsorCard Next(int index)
    {
        var tip = Tip(index / 2);
        if (index % 2 == 0)
            return tip;
        var table = masks?.Invoke() ?? SkinsManager.instance?.skinMasks;
        ShowableMasks(table);
        if (_shown.Count == 0)
            return Tip(index / 2 + 1);
        // A stride prime to most table sizes walks the table without showing neighbours in a row.
        var mask = _shown[(index / 2 * 7) % _shown.Count];
        return new SponsorCard(SponsorCardKind.Mask, "Mask: " + MaskName(mask), Describe(mask), mask.maskSprite);
    }

    private static SponsorCard Tip(int n) => new(SponsorCardKind.Tip, "Tip", Tips[n % Tips.Count], null);

    private void ShowableMasks(IReadOnlyList<SkinMask>? table)
    {
        _shown.Clear();
        if (table is null)
            return;
        foreach (var m in table)
        {
            if (m.maskSprite is not null && m.type != SkinsManager.HIDDEN_MASK_TYPE && m.type != (int)SkinsManager.Type.NONE)
                _shown.Add(m);
        }
    }

    public static string MaskName(SkinMask mask)
    {
        var name = (mask.nameMask ?? string.Empty).Replace('_', ' ').Trim();
        return name.Length == 0 ? "Mystery" : CultureInfo.InvariantCulture.TextInfo.ToTitleCase(name);
    }

    /// <summary>The mask's own line from the table, then how to get it.</summary>
    public static string Describe(SkinMask mask)
    {
        var about = (mask.description ?? string.Empty).Trim();
        if (mask.type == (int)SkinsManager.Type.PRO)
            return about.Length == 0 ? "Unlocked by an achievement." : "Unlocked by the achievement \"" + about + "\".";
        var how = mask.type == (int)SkinsManager.Type.EGGS
            ? "Buy it for " + mask.eggValue.ToString(CultureInfo.InvariantCulture) + " eggs on the skins screen."
            : "Free to wear: pick it on the skins screen.";
        return about.Length == 0 ? how : about + ". " + how;
    }
}
