using Coil.Engine.Time;

namespace Coil.Game.Flow;

/// <summary>Moments of play measured in game time, so that a paused game adds no survival time and
/// runs are repeatable.</summary>
public static class GameClock
{
    public static DateTime Now(GameTime time) => DateTime.MinValue + TimeSpan.FromSeconds(time.time);
}
