using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Progress;

/// <summary>One line of the statistics panel: its caption and its value.</summary>
public sealed class StatObject : SceneComponent
{
    public StatObject(string label, string name)
    {
        this.label = new UiText(name + ".label", label);
        points = new UiText(name + ".points", "0");
    }

    /// <summary>The value of the line.</summary>
    public UiText points;

    /// <summary>What the line counts, as the player reads it.</summary>
    public UiText label;
}
