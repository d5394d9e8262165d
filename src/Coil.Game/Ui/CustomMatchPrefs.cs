using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Game.Arena;
using Coil.Game.Services;

namespace Coil.Game.Ui;

/// <summary>The custom-match panel's last settings, kept in the preferences. A hand-edited value the
/// panel cannot offer is logged and replaced by the nearest one it can (a count out of range is
/// clamped, an unknown name or seed falls back to the default).</summary>
public static class CustomMatchPrefs
{
    public const string KeyBots = "CUSTOM_MATCH_BOTS";
    public const string KeySizes = "CUSTOM_MATCH_SIZES";
    public const string KeyFood = "CUSTOM_MATCH_FOOD";
    /// <summary>Decimal digits, or empty for a seed drawn at each start.</summary>
    public const string KeySeed = "CUSTOM_MATCH_SEED";

    /// <summary>Most digits of a seed typed on the panel: every such number fits the seed.</summary>
    public const int SeedDigits = 9;

    public static MatchSettings Load()
    {
        var settings = new MatchSettings();
        int bots = Preferences.GetInt(KeyBots, MatchSettings.StandardBots);
        if (bots < MatchSettings.MinBots || bots > MatchSettings.MaxBots)
        {
            int clamped = Math.Clamp(bots, MatchSettings.MinBots, MatchSettings.MaxBots);
            Log.Warn($"Saved custom match asks for {bots} AI snakes; the panel offers {MatchSettings.MinBots} to {MatchSettings.MaxBots}: using {clamped}");
            bots = clamped;
        }
        string sizes = Preferences.GetString(KeySizes, MatchSettings.MixName(SizeMix.Standard));
        if (!MatchSettings.TryParseMix(sizes, out var mix))
            Log.Warn($"Saved custom match has an unknown size mix '{sizes}': using the standard mix");
        string foodText = Preferences.GetString(KeyFood, MatchSettings.FoodName(FoodValue.Rules));
        if (!MatchSettings.TryParseFood(foodText, out var food))
            Log.Warn($"Saved custom match has an unknown food value '{foodText}': food as the rules say");
        string seedText = Preferences.GetString(KeySeed, "");
        int? seed = null;
        if (seedText.Length > 0)
        {
            if (TryParseSeed(seedText, out int value))
                seed = value;
            else
                Log.Warn($"Saved custom match seed '{seedText}' is not a number of up to {SeedDigits} digits: a random seed");
        }
        return settings with { Bots = bots, Mix = mix, Food = food, Seed = seed };
    }

    public static void Store(MatchSettings settings)
    {
        Preferences.SetInt(KeyBots, settings.Bots);
        Preferences.SetString(KeySizes, MatchSettings.MixName(settings.Mix));
        Preferences.SetString(KeyFood, MatchSettings.FoodName(settings.Food));
        Preferences.SetString(KeySeed, settings.Seed is { } s ? s.ToString(CultureInfo.InvariantCulture) : "");
    }

    /// <summary>Up to <see cref="SeedDigits"/> decimal digits, nothing else.</summary>
    public static bool TryParseSeed(string text, out int seed)
    {
        seed = 0;
        if (text.Length == 0 || text.Length > SeedDigits)
            return false;
        foreach (char c in text)
        {
            if (c < '0' || c > '9')
                return false;
        }
        seed = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        return true;
    }
}
