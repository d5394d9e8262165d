using Coil.Engine.Rendering;
using Coil.Game.Flow;

namespace Coil.Game.Deaths;

/// <summary>One life of the player's snake as the death screen explains it, written while the life
/// runs (spawn, ranking refreshes, the kill rule, the duel's timer) so nothing has to be searched
/// for once the killer may already be gone. A revive is a new snake, so it starts a new record.</summary>
public sealed class LifeRecord
{
    /// <summary>Segments of the killer's picture, head first.</summary>
    public const int PictureSegments = 4;

    public STATE mode;
    /// <summary>Played as a custom match: its results stay out of the best scores.</summary>
    public bool customMatch;
    /// <summary>Scene seconds at the spawn and at the death.</summary>
    public double spawnTime, deathTime;
    /// <summary>The snake has died (or the duel's time ran out); <see cref="deathTime"/> holds when.</summary>
    public bool dead;
    /// <summary>The life is over and its figures are final.</summary>
    public bool final;
    public DeathCause cause;

    public string killerName = "";
    /// <summary>"A", "B" or "C" in team modes; empty without teams.</summary>
    public string killerTeam = "";
    /// <summary>The killer's colours as its body shows them, head first, fully opaque.</summary>
    public readonly Color4[] killerColors = new Color4[PictureSegments];
    /// <summary>The picture on the killer's head.</summary>
    public string? killerMask;

    /// <summary>Points and body pieces, latest while alive, at the death once final.</summary>
    public int points, length;
    public int kills;
    /// <summary>Best place reached, 1 for first; 0 until the first ranking. In team modes the team's
    /// place among <see cref="rankedAmong"/> teams.</summary>
    public int bestRank;
    public int rankedAmong;
    public bool teamRank;

    /// <summary>The stored bests when the life began, so a life that beats them can say so.</summary>
    public int bestScoreBefore, bestKillsBefore;
    /// <summary>The points the snake was made with: a life that never grew beats nothing.</summary>
    public int startPoints;

    public bool Alive => !dead && !final;

    public double SecondsAlive(double now) => Math.Max(0, (dead ? deathTime : now) - spawnTime);

    public bool NewBestScore => !customMatch && points > bestScoreBefore && points > startPoints;

    public bool NewBestKills => !customMatch && kills > 0 && kills > bestKillsBefore;

    /// <summary>A fresh life: everything but the mode and the bests to beat is cleared.</summary>
    public void Begin(STATE playedIn, bool custom, double now, int points, int bestScore, int bestKills)
    {
        mode = playedIn;
        customMatch = custom;
        spawnTime = now;
        deathTime = 0;
        dead = false;
        final = false;
        cause = DeathCause.None;
        killerName = "";
        killerTeam = "";
        Array.Clear(killerColors);
        killerMask = null;
        this.points = points;
        startPoints = points;
        length = 0;
        kills = 0;
        bestRank = 0;
        rankedAmong = 0;
        teamRank = playedIn is STATE.TEAM2X2 or STATE.TEAM3X3;
        bestScoreBefore = bestScore;
        bestKillsBefore = bestKills;
    }

    /// <summary>The snake is dead as of <paramref name="now"/> (the first call counts).</summary>
    public void Died(DeathCause how, double now)
    {
        if (dead)
            return;
        dead = true;
        deathTime = now;
        cause = how;
    }

    /// <summary>Keeps the better of the place held so far and <paramref name="place"/> of <paramref name="among"/>.</summary>
    public void Ranked(int place, int among)
    {
        if (place <= 0)
            return;
        if (bestRank != 0 && place >= bestRank)
            return;
        bestRank = place;
        rankedAmong = among;
    }
}
