using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Ui;

/// <summary>The game's one message pop-up. A second message while one is shown replaces its text.</summary>
public sealed class DialogueManager : SceneComponent
{
    public static DialogueManager instance = null!;

    public SceneObject dialogueObject = null!;

    /// <summary>The pop-up's text.</summary>
    public UiText text = new("popUp.text");

    /// <summary>The pop-up's own close control.</summary>
    public UiButton closeButton = new("popUp.close", "OK");

    public override void Awake() => instance = this;

    public void PopUp(string message)
    {
        dialogueObject.SetActive(true);
        text.text = message;
    }

    public void Close() => dialogueObject.SetActive(false);
}
