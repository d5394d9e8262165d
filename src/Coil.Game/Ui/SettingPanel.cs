using Coil.Engine.Scene;

namespace Coil.Game.Ui;

/// <summary>Switches between the settings sub-panels.</summary>
public sealed class SettingPanel : SceneComponent
{
    /// <summary>The sibling position a chosen sub-panel moves to, so that it draws over the others.</summary>
    public const int FrontSiblingIndex = 7;

    public SceneObject soundPanel = null!;
    public SceneObject controlPanel = null!;
    public SceneObject statsPanel = null!;
    /// <summary>The accessibility choices; optional, so a settings screen without them still switches.</summary>
    public SceneObject? accessPanel;

    public void soundActive() => BringToFront(soundPanel);

    public void controlActive() => BringToFront(controlPanel);

    public void statsActive() => BringToFront(statsPanel);

    public void accessActive()
    {
        if (accessPanel is not null)
            BringToFront(accessPanel);
    }

    /// <summary>Moves the sub-panel to position 7, or to the end when there are fewer than eight
    /// siblings. The chosen one is also the only one shown, so a panel that fills itself when shown
    /// (the statistics) is filled every time it is chosen.</summary>
    private void BringToFront(SceneObject panel)
    {
        int siblings = panel.parent?.children.Count ?? 0;
        panel.SetSiblingIndex(siblings <= FrontSiblingIndex ? siblings : FrontSiblingIndex);
        soundPanel.SetActive(panel == soundPanel);
        controlPanel.SetActive(panel == controlPanel);
        statsPanel.SetActive(panel == statsPanel);
        accessPanel?.SetActive(panel == accessPanel);
    }
}
