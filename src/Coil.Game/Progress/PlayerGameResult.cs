using Coil.Game.Flow;

namespace Coil.Game.Progress;

/// <summary>How one life of the player's snake ended.</summary>
public readonly record struct PlayerGameResult(int points, int kills, STATE mode)
{
    /// <summary>Played in a custom match: it goes on no leaderboard.</summary>
    public bool custom { get; init; }

    /// <summary>The mode as the player knows it.</summary>
    public string ModeName => mode switch
    {
        STATE.TEAM2X2 => "2 Teams",
        STATE.TEAM3X3 => "3 Teams",
        STATE.IN_DUEL => "Duel",
        _ => "Arcade",
    };
}
