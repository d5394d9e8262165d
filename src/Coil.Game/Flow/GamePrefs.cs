using Coil.Game.Services;

namespace Coil.Game.Flow;

/// <summary>Typed accessors over the preferences store.</summary>
public static class GamePrefs
{
    public static string PLAYER_NAME
    {
        get => Preferences.GetString("PlayerName", "You");
        set => Preferences.SetString("PlayerName", value);
    }

    public static string MASK
    {
        get => Preferences.GetString("MASK_PLAYER", "");
        set => Preferences.SetString("MASK_PLAYER", value);
    }

    public static int EGGS
    {
        get => Preferences.GetInt("eggs", 9);
        set => Preferences.SetInt("eggs", value);
    }

    /// <summary>The body's opacity; a stored value outside 0.2 to 1 (hand-edited) reads as the nearest
    /// end, so the body is never drawn with an alpha above one.</summary>
    public static float PLAYER_TRASNPARENCY
    {
        get => Appearance.SkinsManager.ClampTransparency(Preferences.GetFloat("PlayerTransparency", 1.0f));
        set => Preferences.SetFloat("PlayerTransparency", value);
    }

    /// <summary>Reads an integer used as a boolean and stores it back normalised to 1 or 0.</summary>
    public static bool GetBool(string pref, bool defaultValue)
    {
        int value = Preferences.GetInt(pref, defaultValue ? 1 : 0);
        Preferences.SetInt(pref, value == 1 ? 1 : 0);
        return value != 0;
    }

    public static void SetBool(string pref, bool value) => Preferences.SetInt(pref, value ? 1 : 0);
}
