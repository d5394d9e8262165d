using Coil.Engine.Rendering;

namespace Coil.Game.Deaths;

/// <summary>The kill feed: short lines for kills that involve the player or one of the arena's top
/// five, oldest first, at most <see cref="MaxLines"/>, each gone <see cref="LineSeconds"/> after its
/// kill on the scene's clock (so a paused game keeps its lines). Lines are reused, never made anew.</summary>
public sealed class KillFeed
{
    public const int MaxLines = 4;
    /// <summary>Places counted as the top of the arena.</summary>
    public const int TopPlaces = 5;
    public const double LineSeconds = 5;
    /// <summary>The last part of a line's time, over which it fades out.</summary>
    public const double FadeSeconds = 1;

    public const string You = "You";
    public const string CutOff = " cut off ";
    public const string CutYouOff = " cut you off";

    private readonly KillFeedLine[] _lines = new KillFeedLine[MaxLines];
    private int _first;

    public KillFeed()
    {
        for (int i = 0; i < MaxLines; i++)
            _lines[i] = new KillFeedLine();
    }

    public int Count { get; private set; }

    /// <summary>Line <paramref name="index"/>, 0 the oldest shown.</summary>
    public KillFeedLine this[int index] =>
        (uint)index < (uint)Count ? _lines[(_first + index) % MaxLines] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether a kill belongs in the feed.</summary>
    public static bool Qualifies(bool involvesPlayer, bool killerInTop, bool victimInTop) =>
        involvesPlayer || killerInTop || victimInTop;

    /// <summary>Adds the line for a kill at <paramref name="now"/>; a fifth line pushes the oldest out.</summary>
    public KillFeedLine Add(string killer, Color4 killerColor, bool playerKiller, string victim, Color4 victimColor, bool playerVictim, double now)
    {
        KillFeedLine line;
        if (Count == MaxLines)
        {
            line = _lines[_first];
            _first = (_first + 1) % MaxLines;
        }
        else
        {
            line = _lines[(_first + Count) % MaxLines];
            Count++;
        }
        line.killer = playerKiller ? You : killer;
        line.killerColor = killerColor;
        line.playerKiller = playerKiller;
        line.verb = playerVictim ? CutYouOff : CutOff;
        line.victim = playerVictim ? "" : victim;
        line.victimColor = victimColor;
        line.playerVictim = playerVictim;
        line.time = now;
        return line;
    }

    /// <summary>Drops the lines whose time is up.</summary>
    public void Expire(double now)
    {
        while (Count > 0 && now - _lines[_first].time >= LineSeconds)
        {
            _first = (_first + 1) % MaxLines;
            Count--;
        }
    }

    /// <summary>How opaque line <paramref name="index"/> is drawn: 1 until its last second, then down to 0.</summary>
    public float Opacity(int index, double now)
    {
        double left = LineSeconds - (now - this[index].time);
        return (float)Math.Clamp(left / FadeSeconds, 0, 1);
    }

    public void Clear()
    {
        Count = 0;
        _first = 0;
    }
}
