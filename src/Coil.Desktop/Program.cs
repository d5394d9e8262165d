using Coil.Desktop.Platform;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const int ExitGraphicsUnavailable = 3;
    public const int ExitScreenshotFailed = 4;

    private static int Main(string[] args)
    {
        if (!CommandLineOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"CoilArena: {error}");
            Console.Error.WriteLine("Run 'CoilArena --help' for the list of options.");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLineOptions.Usage);
            return ExitOk;
        }

        // A folder named on the command line must be usable: quietly saving elsewhere would lose progress.
        if (options.DataDir is not null && !TryCreateFolder(options.DataDir, out var reason))
        {
            Console.Error.WriteLine($"CoilArena: cannot use --data-dir '{options.DataDir}': {reason}");
            return ExitUsage;
        }

        DataPaths.Override(options.DataDir);
        var dataDir = DataPaths.DataFolder;
        Log.Info($"Coil Arena starting; data folder {dataDir}");
        return Run(options, dataDir);
    }

    private static int Run(CommandLineOptions options, string dataDir)
    {
        CoilGame? game = null;
        try
        {
            game = new CoilGame(options, dataDir);
            game.Run();
            Log.Info($"Coil Arena stopped after {game.Frame} frames (exit code {game.ExitCode})");
            return game.ExitCode;
        }
        catch (Exception ex) when (IsGraphicsStartFailure(game, ex))
        {
            Log.Error("Could not start the graphics (window or OpenGL context)", ex);
            Console.Error.WriteLine("CoilArena: could not open the game window: " + Describe(ex));
            Console.Error.WriteLine("Coil Arena needs a graphical display (DISPLAY or WAYLAND_DISPLAY) and OpenGL 3 drivers.");
            Console.Error.WriteLine("Without a screen, run it under Xvfb: xvfb-run -a dotnet run -c Release --project src/Coil.Desktop");
            PointAtLog();
            return ExitGraphicsUnavailable;
        }
        catch (Exception ex)
        {
            Log.Error("Coil Arena stopped on an unexpected error", ex);
            Console.Error.WriteLine("CoilArena: stopped on an unexpected error: " + ex);
            PointAtLog();
            return ExitCrash;
        }
        finally
        {
            try
            {
                game?.Dispose();
            }
            catch (Exception ex)
            {
                // A half-started device can fail again on the way out; the first error is the one that matters.
                Log.Warn($"Error while shutting down: {ex.Message}");
            }
        }
    }

    /// <summary>Failures before a graphics device exists are about the machine, not about the game.</summary>
    private static bool IsGraphicsStartFailure(CoilGame? game, Exception ex) =>
        game is null
        || !game.HasGraphicsDevice
        || ex is NoSuitableGraphicsDeviceException or NoDisplayException or DllNotFoundException;

    // MonoGame wraps the useful part ("no GL context") in a generic outer message.
    private static string Describe(Exception ex) =>
        ex.InnerException is { } inner ? $"{ex.Message} ({inner.GetType().Name}: {inner.Message})" : ex.Message;

    private static void PointAtLog()
    {
        if (Log.FilePath is { } path)
        {
            Console.Error.WriteLine($"Details are in {path}");
        }
    }

    private static bool TryCreateFolder(string dir, out string reason)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            Directory.CreateDirectory(full);
            // Creating an existing read-only folder succeeds, so prove it takes a file.
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = ex.Message;
            return false;
        }
    }
}
