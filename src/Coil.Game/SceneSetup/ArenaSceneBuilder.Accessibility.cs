/*
 * Builds the accessibility tab's model around the settings component already on the arena, which
 * therefore has to be created first. The buttons only write to the settings; the model redraws
 * through their Changed event.
 */
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>The settings' accessibility tab: its sub-panel and the model whose buttons change the settings.</summary>
    private static AccessibilityModel BuildAccessibility(ArenaScene arena, SceneObject accessPanel)
    {
        var settings = arena.Accessibility;
        AccessibilityModel model = null!;
        model = new AccessibilityModel
        {
            Panel = accessPanel,
            Settings = settings,
            ColorBlindButton = Button("settingsMenu.colorBlind", "", () => settings.ColorBlindPalette = !settings.ColorBlindPalette),
            HighContrastButton = Button("settingsMenu.highContrast", "", () => settings.HighContrast = !settings.HighContrast),
            ReducedMotionButton = Button("settingsMenu.reducedMotion", "", () => settings.ReducedMotion = !settings.ReducedMotion),
            ScaleText = new UiText("settingsMenu.scale"),
            ScaleDownButton = Button("settingsMenu.scaleDown", "Smaller", settings.Shrink),
            ScaleUpButton = Button("settingsMenu.scaleUp", "Larger", settings.Grow),
            Intro = new UiText("settingsMenu.accessIntro", AccessibilityModel.IntroText),
        };
        settings.Changed += model.Refresh;
        // Subscribing runs nothing by itself, and the three toggle buttons are created with empty
        // labels, so this first call brings the model in line with the settings before any change
        // is made.
        model.Refresh();
        return model;
    }
}
