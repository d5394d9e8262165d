/*
 * Gives the achievement keys as compile-time strings, each spelled exactly like its constant, with
 * no state or logic.
 */
namespace Coil.Game.Flow;

/// <summary>Names of the achievement keys.</summary>
public static class GameUtils
{
    /// <summary>
    /// Constants are copied into calling assemblies at compile time, so changing a value means
    /// rebuilding those too.
    /// </summary>
    public const string PREFS_FIRST_KILL = "PREFS_FIRST_KILL";
    public const string PREFS_FIVE_KILL = "PREFS_FIVE_KILL";
    public const string PREFS_TEN_KILL = "PREFS_TEN_KILL";
    public const string PREFS_HUNDRED_KILL = "PREFS_HUNDRED_KILL";
    public const string PREFS_EDIT_SNAKE = "PREFS_EDIT_SNAKE";
    public const string PREFS_SOCIAL_MEDIA = "PREFS_SOCIAL_MEDIA";
    public const string PREFS_TWO_HUNDRED_POINTS = "PREFS_TWO_HUNDRED_POINTS";
}
