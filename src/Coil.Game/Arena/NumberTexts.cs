using System.Globalization;

namespace Coil.Game.Arena;

/// <summary>Whole numbers as texts for the score displays. The ranking, the leaderboard rows and the
/// player's two score texts show the same numbers within a frame or two of each other: a small
/// cache by value hands them one string instead of formatting each anew.</summary>
internal static class NumberTexts
{
    private const int Size = 64;
    private static readonly int[] Values = new int[Size];
    private static readonly string?[] Texts = new string?[Size];

    public static string Of(int value)
    {
        int slot = value & (Size - 1);
        if (Texts[slot] is { } cached && Values[slot] == value)
            return cached;
        string text = value.ToString(CultureInfo.InvariantCulture);
        Values[slot] = value;
        Texts[slot] = text;
        return text;
    }
}
