using Coil.Game.Appearance;

namespace Coil.Game.Services;

/// <summary>Whether the player's progress is reaching the disk, for the menus' warning.</summary>
public static class SaveStatus
{
    public const string WarningText = "Can't save your progress right now. Still trying...";

    /// <summary>True while the latest save of the preferences or of the colours failed.</summary>
    public static bool Failing =>
        Preferences.Store.LastWriteFailed || (StorageManager.instance is { } storage && storage.LastWriteFailed);
}
