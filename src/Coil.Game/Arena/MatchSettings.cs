using System.Globalization;
using Coil.Game.Flow;

namespace Coil.Game.Arena;

/// <summary>Which sizes the AI snakes of a custom match are drawn from.</summary>
public enum SizeMix
{
    /// <summary>The arena's own mix: a few giants, most of the field small.</summary>
    Standard,
    /// <summary>Small snakes only: a gentle field.</summary>
    Small,
    /// <summary>Big, really big and giant snakes in equal shares.</summary>
    Big,
    /// <summary>Each of the six size classes equally often.</summary>
    Even,
}

/// <summary>What an ambient food item is worth.</summary>
public enum FoodValue
{
    /// <summary>As the arena has it: ambient food is worth nothing and points come from fallen snakes.</summary>
    Rules,
    /// <summary>Every ambient item is worth one point, for a gentler game.</summary>
    OnePoint,
}

/// <summary>
/// How an arcade match is set up. <see cref="Standard"/> is the arena as it always is; a custom match
/// chooses the number of AI snakes, the seed, the size mix and the value of ambient food. A custom
/// match clears the arena at its start and fills it to its own count; its lives are kept out of the
/// statistics, the achievements and the games service's leaderboard.
/// </summary>
public sealed record MatchSettings
{
    public const int MinBots = 1;
    /// <summary>The snake table keeps its last slot free and the player needs one.</summary>
    public const int MaxBots = GameConstants.TOTAL_SNAKES - 2;
    /// <summary>The AI snakes of the standard arena, which holds 50 snakes with the player.</summary>
    public const int StandardBots = 49;

    /// <summary>The names the command line and the saved settings use for the mixes.</summary>
    public static readonly IReadOnlyList<(string name, SizeMix mix)> MixNames =
    [
        ("standard", SizeMix.Standard),
        ("small", SizeMix.Small),
        ("big", SizeMix.Big),
        ("even", SizeMix.Even),
    ];

    public static readonly MatchSettings Standard = new() { IsCustom = false };

    /// <summary>False for the arena as it always is; every other field is then ignored.</summary>
    public bool IsCustom { get; init; } = true;

    /// <summary>AI snakes on the field while the player plays, <see cref="MinBots"/> to <see cref="MaxBots"/>.</summary>
    public int Bots { get; init; } = StandardBots;

    /// <summary>The seed the match is played from; null draws a new one at each start.</summary>
    public int? Seed { get; init; }

    public SizeMix Mix { get; init; } = SizeMix.Standard;

    public FoodValue Food { get; init; } = FoodValue.Rules;

    /// <summary>The points an ambient food item is worth in this match; null keeps the rule's value.</summary>
    public int? AmbientFoodPoints => IsCustom && Food == FoodValue.OnePoint ? 1 : null;

    public static string MixName(SizeMix mix)
    {
        foreach (var (name, m) in MixNames)
        {
            if (m == mix)
                return name;
        }
        return "standard";
    }

    public static bool TryParseMix(string? text, out SizeMix mix)
    {
        var key = (text ?? "").Trim().ToLowerInvariant();
        foreach (var (name, m) in MixNames)
        {
            if (name == key)
            {
                mix = m;
                return true;
            }
        }
        mix = SizeMix.Standard;
        return false;
    }

    /// <summary>"rules" (or 0, the rule's value) and "1".</summary>
    public static bool TryParseFood(string? text, out FoodValue food)
    {
        switch ((text ?? "").Trim().ToLowerInvariant())
        {
            case "rules":
            case "0":
                food = FoodValue.Rules;
                return true;
            case "1":
                food = FoodValue.OnePoint;
                return true;
            default:
                food = FoodValue.Rules;
                return false;
        }
    }

    public static string FoodName(FoodValue food) => food == FoodValue.OnePoint ? "1" : "rules";

    /// <summary>One line for the log and the screens: "12 AI snakes, big sizes, food 1 point, seed 7".</summary>
    public string Describe()
    {
        if (!IsCustom)
            return "standard arena";
        var seed = Seed is { } s ? "seed " + s.ToString(CultureInfo.InvariantCulture) : "a random seed";
        var food = Food == FoodValue.OnePoint ? "food 1 point" : "food as the rules say";
        return $"{Bots} AI snake{(Bots == 1 ? "" : "s")}, {MixName(Mix)} sizes, {food}, {seed}";
    }
}
