/*
 * Finds the folder by trying sources in order and taking the first that gives a usable path.
 * Resolve drives the search: on Linux a null from the environment or from FromUserDirs means "try
 * the next source", and the last fallback is built from the home folder. Both Linux sources pass
 * through Absolute, so they share the same rules. Nothing here checks that the folder exists or
 * creates it.
 */
using Coil.Engine.Persistence;

namespace Coil.Desktop.Platform;

/// <summary>
/// The user's pictures folder: on Linux XDG_PICTURES_DIR, from the
/// environment or from user-dirs.dirs, else ~/Pictures; elsewhere the
/// system's pictures folder.
/// </summary>
internal static class PicturesFolder
{
    private const string Variable = "XDG_PICTURES_DIR";

    public static string Resolve(PathEnvironment env, string? systemPictures = null)
    {
        // An empty HOME counts as unset.
        var home = env.GetVariable("HOME") is { Length: > 0 } h ? h : env.HomeFolder;
        if (!env.IsLinux)
        {
            return !string.IsNullOrEmpty(systemPictures) ? systemPictures : Path.Combine(home, "Pictures");
        }

        if (Absolute(env.GetVariable(Variable), home) is { } fromEnv)
        {
            return fromEnv;
        }

        // A relative XDG_CONFIG_HOME is ignored in favour of .config under home.
        var config = env.GetVariable("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathFullyQualified(c) ? c : Path.Combine(home, ".config");
        if (FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } fromFile)
        {
            return fromFile;
        }

        return Path.Combine(home, "Pictures");
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs.dirs file, such as <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                // Including "=" keeps a longer variable name with the same beginning from
                // matching.
                if (!line.StartsWith(Variable + "=", StringComparison.Ordinal))
                {
                    continue;
                }

                var value = line[(Variable.Length + 1)..].Trim();
                // The length check keeps a lone quote from counting as both ends, which would make
                // the slice below throw.
                if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                {
                    value = value[1..^1];
                }

                // The first matching line decides: if its value is rejected, later lines are not
                // tried.
                return Absolute(value, home);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Coil.Engine.Diagnostics.Log.Warn($"Cannot read {file}: {e.Message}; using ~/Pictures");
        }

        return null;
    }

    // Only $HOME is expanded, as the file's format allows; anything relative is ignored.
    private static string? Absolute(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        // The slash is required so that "$HOMEX/a" is not expanded.
        if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
        {
            // Skips the 5 characters of "$HOME": with home "/home/u", "$HOME/Pics" becomes
            // "/home/u/Pics".
            value = home + value[5..];
        }

        return Path.IsPathFullyQualified(value) ? Path.GetFullPath(value) : null;
    }
}
