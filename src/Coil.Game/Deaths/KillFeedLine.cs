using Coil.Engine.Rendering;

namespace Coil.Game.Deaths;

/// <summary>One line of the kill feed, in three parts drawn side by side ("Marta" " cut off " "Yuki",
/// or "Marta" " cut you off" ""), each made once when the kill happens.</summary>
public sealed class KillFeedLine
{
    public string killer = "";
    public string verb = "";
    public string victim = "";
    public Color4 killerColor = Color4.White;
    public Color4 victimColor = Color4.White;
    /// <summary>The player's snake made the kill (the killer part is "You").</summary>
    public bool playerKiller;
    /// <summary>The player's snake was cut off (the verb carries "you").</summary>
    public bool playerVictim;
    /// <summary>Scene seconds of the kill.</summary>
    public double time;

    /// <summary>The whole line, for logs and traces (made on each call).</summary>
    public override string ToString() => killer + verb + victim;
}
