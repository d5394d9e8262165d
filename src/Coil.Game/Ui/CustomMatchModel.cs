using System.Globalization;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Arena;

namespace Coil.Game.Ui;

/// <summary>The custom-match panel: the number of AI snakes, the size mix, the value of ambient food
/// and the seed, each change kept at once for the next visit; Start plays the match.</summary>
public sealed class CustomMatchModel
{
    public const string RandomSeedHint = "Random";

    public static readonly string[] MixLabels = ["As the rules say", "Small snakes", "Big snakes", "Even mix"];
    public static readonly string[] FoodLabels = ["As the rules say (0 points)", "1 point per item"];

    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    public required UiText Bots { get; init; }
    public required UiButton FewerBots10 { get; init; }
    public required UiButton FewerBots { get; init; }
    public required UiButton MoreBots { get; init; }
    public required UiButton MoreBots10 { get; init; }
    public required UiText Sizes { get; init; }
    public required UiButton PreviousSizes { get; init; }
    public required UiButton NextSizes { get; init; }
    public required UiText Food { get; init; }
    public required UiButton FoodButton { get; init; }
    /// <summary>Digits only; empty plays from a seed drawn at each start.</summary>
    public required UiInputField SeedField { get; init; }
    /// <summary>What the custom match leaves out, under the settings.</summary>
    public required UiText Note { get; init; }
    public required UiButton StartButton { get; init; }
    public required UiButton BackButton { get; init; }

    /// <summary>The settings as the panel shows them.</summary>
    public MatchSettings Settings { get; private set; } = new();

    /// <summary>Shows <paramref name="settings"/> without storing them (the saved ones at start-up).</summary>
    public void Show(MatchSettings settings)
    {
        Settings = settings with { IsCustom = true };
        Bots.text = Settings.Bots.ToString(CultureInfo.InvariantCulture);
        Sizes.text = MixLabels[(int)Settings.Mix];
        Food.text = FoodLabels[(int)Settings.Food];
        SeedField.text = Settings.Seed is { } s ? s.ToString(CultureInfo.InvariantCulture) : "";
        FewerBots.interactable = FewerBots10.interactable = Settings.Bots > MatchSettings.MinBots;
        MoreBots.interactable = MoreBots10.interactable = Settings.Bots < MatchSettings.MaxBots;
    }

    public void StepBots(int by) =>
        Change(Settings with { Bots = Math.Clamp(Settings.Bots + by, MatchSettings.MinBots, MatchSettings.MaxBots) });

    public void StepSizes(int by)
    {
        int count = MixLabels.Length;
        Change(Settings with { Mix = (SizeMix)((((int)Settings.Mix + by) % count + count) % count) });
    }

    public void ToggleFood() =>
        Change(Settings with { Food = Settings.Food == FoodValue.Rules ? FoodValue.OnePoint : FoodValue.Rules });

    /// <summary>The typed seed: its digits, cut to what a seed holds; none left means a random seed.</summary>
    public void SubmitSeed(string text)
    {
        Span<char> digits = stackalloc char[CustomMatchPrefs.SeedDigits];
        int n = 0;
        foreach (char c in text ?? "")
        {
            if (c >= '0' && c <= '9' && n < digits.Length)
                digits[n++] = c;
        }
        int? seed = n > 0 && CustomMatchPrefs.TryParseSeed(new string(digits[..n]), out int value) ? value : null;
        Change(Settings with { Seed = seed });
    }

    private void Change(MatchSettings settings)
    {
        Show(settings);
        CustomMatchPrefs.Store(Settings);
    }
}
