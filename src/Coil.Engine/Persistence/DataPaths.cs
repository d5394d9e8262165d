using Coil.Engine.Diagnostics;

namespace Coil.Engine.Persistence;

/// <summary>What DataPaths needs from the machine, so the resolution order can be tested without
/// touching the process environment.</summary>
public sealed record PathEnvironment(
    Func<string, string?> GetVariable,
    bool IsLinux,
    string HomeFolder,
    string LocalApplicationData,
    string TempFolder)
{
    public static PathEnvironment Current { get; } = new(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsLinux(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        Path.GetTempPath());
}

/// <summary>Where the data folder (saves, preferences) and the state folder (logs) live.</summary>
public readonly record struct DataLocations(string DataFolder, string StateFolder);

/// <summary>Resolves the per-user folders: <c>--data-dir</c> override, then COIL_DATA_DIR, then the
/// XDG folders on Linux or the local application-data folder elsewhere.</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "COIL_DATA_DIR";
    const string LinuxFolderName = "coil-arena";
    const string OtherFolderName = "CoilArena";
    const string LogsFolderName = "logs";

    static readonly object gate = new();
    static string? overrideFolder;
    static string? dataFolder;
    static string? stateFolder;

    /// <summary>Puts data and logs under <paramref name="dir"/> (logs in its "logs" subfolder); null clears it.</summary>
    public static void Override(string? dir)
    {
        lock (gate)
        {
            overrideFolder = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);
            dataFolder = null;
            stateFolder = null;
        }
        Log.DataPathsChanged();
    }

    /// <summary>The data folder, created on first use (a temp folder if it cannot be created).</summary>
    public static string DataFolder
    {
        get
        {
            string? over;
            lock (gate)
            {
                if (dataFolder is not null)
                    return dataFolder;
                over = overrideFolder;
            }
            // Created outside the lock: Ensure may log, and the log may ask for the state folder.
            string made = Ensure(Resolve(over, PathEnvironment.Current).DataFolder, PathEnvironment.Current, "data");
            lock (gate)
            {
                if (overrideFolder == over)
                    dataFolder ??= made;
                return dataFolder ?? made;
            }
        }
    }

    /// <summary>The state folder holding logs, created on first use (a temp folder if it cannot be created).</summary>
    public static string StateFolder
    {
        get
        {
            string? over;
            lock (gate)
            {
                if (stateFolder is not null)
                    return stateFolder;
                over = overrideFolder;
            }
            string made = Ensure(Resolve(over, PathEnvironment.Current).StateFolder, PathEnvironment.Current, "state");
            lock (gate)
            {
                if (overrideFolder == over)
                    stateFolder ??= made;
                return stateFolder ?? made;
            }
        }
    }

    /// <summary>The folders the order picks, without creating anything.</summary>
    public static DataLocations Resolve(string? overrideDir, PathEnvironment env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Single(overrideDir);

        string? fromEnv = env.GetVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
            return Single(fromEnv);

        if (env.IsLinux)
        {
            string home = env.GetVariable("HOME") is { Length: > 0 } h ? h : env.HomeFolder;
            string data = XdgBase(env, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share");
            string state = XdgBase(env, "XDG_STATE_HOME") ?? Path.Combine(home, ".local", "state");
            return new DataLocations(Path.Combine(data, LinuxFolderName), Path.Combine(state, LinuxFolderName));
        }

        string baseFolder = string.IsNullOrEmpty(env.LocalApplicationData) ? env.TempFolder : env.LocalApplicationData;
        string root = Path.Combine(baseFolder, OtherFolderName);
        return new DataLocations(root, Path.Combine(root, LogsFolderName));
    }

    static DataLocations Single(string dir)
    {
        string full = Path.GetFullPath(dir);
        return new DataLocations(full, Path.Combine(full, LogsFolderName));
    }

    // XDG asks that relative values be ignored as if unset.
    static string? XdgBase(PathEnvironment env, string variable)
    {
        string? value = env.GetVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : null;
    }

    /// <summary>Creates <paramref name="folder"/>; when that fails, logs it and uses a folder under temp.</summary>
    public static string Ensure(string folder, PathEnvironment env, string purpose)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string fallback = Path.Combine(env.TempFolder, LinuxFolderName, purpose);
            try
            {
                Directory.CreateDirectory(fallback);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot create the {purpose} folder {folder} nor the fallback {fallback}", inner);
                return fallback;
            }
            Log.Warn($"cannot create the {purpose} folder {folder}, using {fallback} instead: {e.Message}");
            return fallback;
        }
    }
}
