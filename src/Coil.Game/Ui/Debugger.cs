/*
 * Writes messages to the engine's log at info level through one shared component.
 */
using Coil.Engine.Scene;

namespace Coil.Game.Ui;

/// <summary>Forwards messages to the diagnostic log.</summary>
public sealed class Debugger : SceneComponent
{
    /// <summary>
    /// Null until Awake runs; a later instance replaces it.
    /// </summary>
    public static Debugger instance = null!;

    public override void Awake() => instance = this;

    public void Log(string message) => Coil.Engine.Diagnostics.Log.Info(message);
}
