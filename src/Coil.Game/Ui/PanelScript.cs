using Coil.Engine.Scene;

namespace Coil.Game.Ui;

/// <summary>On the game-over panel: the revive button comes back every time the panel is shown.</summary>
public sealed class PanelScript : SceneComponent
{
    public SceneObject reviveButton = null!;

    public override void OnEnable() => reviveButton.SetActive(true);
}
