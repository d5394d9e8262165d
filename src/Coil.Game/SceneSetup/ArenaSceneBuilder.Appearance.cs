using Coil.Game.Accessibility;
using Coil.Game.Appearance;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>The accessibility settings, storage, the player's appearance and the skins manager, in that order: each reads the one before at creation.</summary>
    private static void BuildAppearance(ArenaScene arena)
    {
        var scene = arena.Scene;
        // First: the skins manager reads the colour-blind choice when it is created.
        arena.Accessibility = scene.CreateObject("Accessibility").AddComponent(new AccessibilitySettings());
        var holder = scene.CreateObject("Appearance");
        holder.AddComponent(new StorageManager());
        arena.Progress = holder.AddComponent(new PlayerProgress());
        arena.Skins = holder.AddComponent(new SkinsManager());
    }
}
