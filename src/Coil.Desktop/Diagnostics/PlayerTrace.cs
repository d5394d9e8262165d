using System.Globalization;
using Coil.Desktop.Input;
using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Engine.Transforms;
using Coil.Game.SceneSetup;

namespace Coil.Desktop.Diagnostics;

/// <summary>
/// --trace-player FILE: one line each second of game time with the player's
/// head position and heading, for tests and for checking a replay by eye.
/// Lines look like "t=12.00 x=-3.41 z=88.10 heading=271.3 points=260 name=Ana"
/// (heading in degrees clockwise from +Z, so 90 is +X; the name the snake
/// wears comes last, as it may hold spaces), or "t=1.00 none" while there is
/// no live player's snake.
/// </summary>
internal sealed class PlayerTrace : IDisposable
{
    public const int FramesPerLine = 60;

    private readonly StreamWriter? _writer;

    public PlayerTrace(string path)
    {
        try
        {
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
            Log.Info($"Tracing the player's head to {Path.GetFullPath(path)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Cannot write the player trace to {path}: {ex.Message}; tracing is off");
        }
    }

    /// <summary>Call after each simulation step with the number of steps run so far.</summary>
    public void AfterStep(ArenaScene arena, long frame)
    {
        if (_writer is null || frame % FramesPerLine != 0)
        {
            return;
        }

        var seconds = frame / (double)CoilGame.FramesPerSecond;
        var player = ArcadeStart.LivePlayer(arena);
        try
        {
            if (player is null)
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={seconds:0.00} none"));
                return;
            }

            var world = arena.Scene.World;
            var p = world.Get<Position>(player.snakeHead).Value;
            var f = world.Has<Rotation>(player.snakeHead) ? Rotations.ForwardOf(world.Get<Rotation>(player.snakeHead).Value) : System.Numerics.Vector3.UnitZ;
            var heading = HeadingDegrees(f.X, f.Z);
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={seconds:0.00} x={p.X:0.00} z={p.Z:0.00} heading={heading:0.0} points={player.points} name={player.snakeName}"));
        }
        catch (IOException ex)
        {
            Log.Warn($"Player trace write failed: {ex.Message}");
        }
    }

    /// <summary>Degrees clockwise from +Z as seen from above (+X is 90), in [0, 360).</summary>
    public static double HeadingDegrees(float x, float z)
    {
        var degrees = Math.Atan2(x, z) * 180.0 / Math.PI;
        degrees = degrees < 0 ? degrees + 360.0 : degrees;
        // A hair below 360 prints as "360.0"; call it north.
        return degrees >= 359.95 ? 0.0 : degrees;
    }

    public void Dispose() => _writer?.Dispose();
}
