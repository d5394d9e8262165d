using Coil.Engine.Persistence;

namespace Coil.Game.Services;

/// <summary>The game's preferences store, reached by literal key as the rest of the game expects.
/// The scene set-up points it at the store of the session (a file, or memory in tests).</summary>
public static class Preferences
{
    public static PreferencesStore Store { get; set; } = PreferencesStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Asks for a durable write soon (currency, unlocks, end of a game).</summary>
    public static void Save() => Store.Save();
}
