using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Accessibility;

namespace Coil.Game.Ui;

/// <summary>The accessibility tab of the settings: three switches and the interface size with its two
/// buttons. Each button's label says the current state, so a switch reads the same to mouse, keys and pad.</summary>
public sealed class AccessibilityModel
{
    public const string IntroText = "Colour-blind colours change the other snakes and the teams; your own colours stay yours.";

    public required SceneObject Panel { get; init; }
    public required AccessibilitySettings Settings { get; init; }
    public required UiButton ColorBlindButton { get; init; }
    public required UiButton HighContrastButton { get; init; }
    public required UiButton ReducedMotionButton { get; init; }
    public required UiText ScaleText { get; init; }
    public required UiButton ScaleDownButton { get; init; }
    public required UiButton ScaleUpButton { get; init; }
    public required UiText Intro { get; init; }

    /// <summary>Brings every label and the size buttons' usability in line with the settings.</summary>
    public void Refresh()
    {
        ColorBlindButton.label = Switch("Colour-blind colours", Settings.ColorBlindPalette);
        HighContrastButton.label = Switch("High contrast", Settings.HighContrast);
        ReducedMotionButton.label = Switch("Reduced motion", Settings.ReducedMotion);
        ScaleText.text = ScaleLabel(Settings.InterfaceScalePercent);
        ScaleDownButton.interactable = Settings.CanShrink;
        ScaleUpButton.interactable = Settings.CanGrow;
    }

    public static string Switch(string name, bool on) => name + ": " + (on ? "On" : "Off");

    public static string ScaleLabel(int percent) => "Interface size: " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
}
