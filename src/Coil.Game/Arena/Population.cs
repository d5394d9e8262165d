using Coil.Engine.Scene;

namespace Coil.Game.Arena;

/// <summary>Fills the field with named AI snakes and keeps it filled; also ranks the snakes and moves the crown.</summary>
public partial class Population : SceneComponent
{
    public static Population instance = null!;

    /// <summary>Running count of snakes spawned by the sequences; steers the filler step only.</summary>
    public int realCount;

    public override void Awake() => instance = this;

    /// <summary>Starts a delayed population run.</summary>
    public void Initialize() => StartImposeDelay();

    partial void StartImposeDelay();

    /// <summary>Stops every sequence of the population, the keep-up sequence included.</summary>
    public void StopAllRoutines() => StopAllSequences();
}
