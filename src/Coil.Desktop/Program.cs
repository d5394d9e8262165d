using Coil.Desktop.Platform;
using Coil.Desktop.Session;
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
    public const int ExitDataFolderInUse = 5;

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

        // A folder the player named (option or environment) must be usable: quietly saving elsewhere would lose progress.
        var fromEnvironment = Environment.GetEnvironmentVariable(DataPaths.EnvironmentVariable);
        var named = options.DataDir ?? (string.IsNullOrWhiteSpace(fromEnvironment) ? null : fromEnvironment);
        if (named is not null && !TryCreateFolder(named, out var reason))
        {
            var source = options.DataDir is not null ? "--data-dir" : DataPaths.EnvironmentVariable;
            Console.Error.WriteLine($"CoilArena: cannot use {source} '{named}': {reason}");
            return ExitUsage;
        }

        DataPaths.Override(options.DataDir);
        var dataDir = DataPaths.DataFolder;
        // Held until the process ends: a second game on the same folder would undo this one's saves.
        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"CoilArena: another Coil Arena is already running with the data folder {dataDir}.");
            Console.Error.WriteLine("Close it first, or start this one with --data-dir DIR to keep its saves apart.");
            return ExitDataFolderInUse;
        }

        Log.Info($"Coil Arena starting; data folder {dataDir}");
        // The default folder may be unusable too: play on, but say that nothing will be kept.
        string? storageWarning = null;
        var intended = DataPaths.Resolve(null, PathEnvironment.Current).DataFolder;
        if (options.DataDir is null && !string.Equals(Path.GetFullPath(intended), Path.GetFullPath(dataDir), StringComparison.Ordinal))
        {
            // The folder could not be made and the game fell back to a temporary one.
            storageWarning = $"Progress will not be saved: {intended} cannot be written (this run keeps it in {dataDir} for now)";
        }
        else if (options.DataDir is null && !TryCreateFolder(dataDir, out var why))
        {
            storageWarning = $"Progress will not be saved: {dataDir} cannot be written ({why})";
        }

        if (storageWarning is not null)
        {
            Log.Warn(storageWarning);
            Console.Error.WriteLine($"CoilArena: {storageWarning}");
        }

        using var signals = ShutdownSignals.Listen(() => Coil.Game.Services.Preferences.Store.Flush());
        return Run(options, dataDir, signals, storageWarning);
    }

    private static int Run(CommandLineOptions options, string dataDir, ShutdownSignals signals, string? storageWarning)
    {
        CoilGame? game = null;
        try
        {
            game = new CoilGame(options, dataDir) { Signals = signals, StorageWarning = storageWarning };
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

    /// <summary>The nearest existing path above <paramref name="full"/>, when it is a file (no folder can be made under it).</summary>
    private static string? FileAbove(string full)
    {
        for (var up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                return up;
            }

            if (Directory.Exists(up))
            {
                return null;
            }
        }

        return null;
    }

    private static bool TryCreateFolder(string dir, out string reason)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            if (File.Exists(full))
            {
                reason = "that is a file, not a folder";
                return false;
            }

            if (FileAbove(full) is { } file)
            {
                reason = $"{file} is a file, not a folder";
                return false;
            }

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
