namespace Coil.Game.Deaths;

/// <summary>How a life of the player's snake ended.</summary>
public enum DeathCause
{
    /// <summary>Still alive, or won: nothing ended it.</summary>
    None,

    /// <summary>Its head ran into another snake's body (<see cref="LifeRecord.killerName"/> says whose).</summary>
    CutOff,

    /// <summary>The duel's thirty seconds ran out with bots still on the field.</summary>
    TimeOut,

    /// <summary>Taken off the field without a collision: the way home, the debug key.</summary>
    Ended,
}
