using Coil.Game.Services;

namespace Coil.Game.Progress;

/// <summary>Lifetime counters in the preferences. They stop at the largest value instead of wrapping
/// round to a negative one: a player who reaches it keeps a full counter, not a broken one.</summary>
public static class Counters
{
    public static int Saturating(int current, int amount) =>
        (int)Math.Clamp((long)current + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> to the counter under <paramref name="key"/>.</summary>
    public static void Add(string key, int amount) =>
        Preferences.SetInt(key, Saturating(Preferences.GetInt(key, 0), amount));
}
