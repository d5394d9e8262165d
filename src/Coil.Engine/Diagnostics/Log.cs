using System.Globalization;
using System.Text;
using Coil.Engine.Persistence;

namespace Coil.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warn,
    Error,
}

/// <summary>The game's diagnostic log. Lines go to coil.log in the state folder, to the console in
/// debug builds, and to every live <see cref="LogCapture"/>. Logging never throws: a log that cannot
/// be written must not take the game down with it.</summary>
public static class Log
{
    const string FileName = "coil.log";
    // Keeps one older generation so a log that grows across many sessions stays bounded.
    const long RotateAtBytes = 2 * 1024 * 1024;

    static readonly object gate = new();
    static readonly List<LogCapture> captures = new();

    // Default: the DataPaths state folder, resolved on the first line. Otherwise the chosen folder or none.
    static bool fileConfigured;
    static string? configuredFolder;
    static StreamWriter? writer;
    static bool openAttempted;
    static string? openedPath;
    // Lines logged while the file sink is being opened (DataPaths may log a fallback) wait here.
    static List<string>? pendingWhileOpening;

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warn(string message) => Write(LogLevel.Warn, message, null);

    public static void Warn(string message, Exception exception) => Write(LogLevel.Warn, message, exception);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    /// <summary>Writes the log file into <paramref name="folder"/>; null turns the file sink off.</summary>
    public static void ConfigureFile(string? folder)
    {
        lock (gate)
        {
            CloseFile();
            fileConfigured = true;
            configuredFolder = folder is null ? null : Path.GetFullPath(folder);
        }
    }

    /// <summary>The log file in use or chosen by <see cref="ConfigureFile"/>; null when the file is off, failed
    /// to open, or follows the default folder and has not been opened yet.</summary>
    public static string? FilePath
    {
        get
        {
            lock (gate)
            {
                if (openAttempted)
                    return openedPath;
                if (fileConfigured)
                    return configuredFolder is null ? null : Path.Combine(configuredFolder, FileName);
                return null;
            }
        }
    }

    /// <summary>Collects every line logged until disposed. Captures are global (lines from the writer
    /// thread count too), so assertions should look for something unique to the test, such as its folder.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (gate)
            captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (gate)
            captures.Remove(capture);
    }

    /// <summary>DataPaths moved: a log that follows the default folder reopens there.</summary>
    internal static void DataPathsChanged()
    {
        lock (gate)
        {
            if (!fileConfigured)
                CloseFile();
        }
    }

    static void CloseFile()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
        writer = null;
        openAttempted = false;
        openedPath = null;
    }

    static void Write(LogLevel level, string message, Exception? exception)
    {
        string tag = level switch
        {
            LogLevel.Warn => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        string body = exception is null ? message : $"{message} ({exception.GetType().Name}: {exception.Message})";
        string line = $"{tag} {body}";
#pragma warning disable RS0030 // A log line's timestamp is wall-clock time by nature; the simulation never sees it.
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string fileLine = $"{stamp} {line}";
        // Stack traces help in the file; captures and the console keep one line per event.
        if (exception is not null && level == LogLevel.Error && exception.StackTrace is not null)
            fileLine += Environment.NewLine + exception.StackTrace;

        lock (gate)
        {
            foreach (var capture in captures)
                capture.Add(level, line);
#if DEBUG
            try
            {
                Console.Error.WriteLine(line);
            }
            catch (IOException)
            {
            }
#endif
            WriteToFile(fileLine);
        }
    }

    // Called under the gate.
    static void WriteToFile(string fileLine)
    {
        if (pendingWhileOpening is not null)
        {
            pendingWhileOpening.Add(fileLine);
            return;
        }
        if (!openAttempted)
        {
            pendingWhileOpening = new List<string> { fileLine };
            try
            {
                Open();
            }
            finally
            {
                var pending = pendingWhileOpening;
                pendingWhileOpening = null;
                foreach (var l in pending)
                    AppendLine(l);
            }
            return;
        }
        AppendLine(fileLine);
    }

    static void Open()
    {
        openAttempted = true;
        string? folder = fileConfigured ? configuredFolder : DataPaths.StateFolder;
        if (folder is null)
            return;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            RotateIfLarge(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            openedPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            writer = null;
            openedPath = null;
            ReportSinkFailure($"cannot open log file {path}: {e.Message}");
        }
    }

    static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > RotateAtBytes)
            File.Move(path, path + ".1", overwrite: true);
    }

    static void AppendLine(string fileLine)
    {
        if (writer is null)
            return;
        try
        {
            writer.WriteLine(fileLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a vanished folder: stop writing the file rather than fail every line.
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
            }
            writer = null;
            ReportSinkFailure($"log file {openedPath} stopped: {e.Message}");
            openedPath = null;
        }
    }

    static void ReportSinkFailure(string text)
    {
        string line = $"WARN  {text}";
        foreach (var capture in captures)
            capture.Add(LogLevel.Warn, line);
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Lines seen while alive; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    readonly object gate = new();
    readonly List<string> lines = new();
    readonly List<LogLevel> levels = new();

    internal LogCapture()
    {
    }

    /// <summary>A snapshot, each line as "LEVEL message".</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    /// <summary>Lines of one level containing <paramref name="fragment"/>.</summary>
    public IReadOnlyList<string> Find(LogLevel level, string fragment)
    {
        lock (gate)
        {
            var found = new List<string>();
            for (int i = 0; i < lines.Count; i++)
            {
                if (levels[i] == level && lines[i].Contains(fragment, StringComparison.Ordinal))
                    found.Add(lines[i]);
            }
            return found;
        }
    }

    internal void Add(LogLevel level, string line)
    {
        lock (gate)
        {
            lines.Add(line);
            levels.Add(level);
        }
    }

    public void Dispose() => Log.Release(this);
}
