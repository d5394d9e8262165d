using System.Text;
using Coil.Desktop;
using Coil.Engine.Persistence;
using Coil.Game.Appearance;
using Coil.Game.Assets;

namespace Coil.Fuzz;

/// <summary>A reader broke its promise: it accepted something it cannot stand behind.</summary>
public sealed class FuzzFailureException(string message) : Exception(message);

/// <summary>Each reader of outside input, held to "parses, or reports invalid; never throws". An exception
/// out of a target is a finding; hangs are what the fuzzer's time limit catches.</summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>(StringComparer.Ordinal)
    {
        ["preferences"] = Preferences,
        ["appearance"] = Appearance,
        ["masks"] = Masks,
        ["commandline"] = CommandLine,
    };

    /// <summary>The input as a whole file, and as a body under a correct header (a mutated file almost
    /// never keeps its checksum, so the body's reader would otherwise hardly be reached).</summary>
    public static void Preferences(byte[] data)
    {
        PreferencesFile(data);
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(data));
        PreferencesFile([.. Encoding.ASCII.GetBytes($"coil-prefs 1 {hash}\n"), .. data]);
    }

    private static void PreferencesFile(byte[] data)
    {
        var entries = PreferencesFormat.TryParse(data);
        if (entries is null)
            return;
        // What was accepted must survive a save and a reload unchanged.
        var again = PreferencesFormat.TryParse(PreferencesFormat.Serialize(entries))
            ?? throw new FuzzFailureException("an accepted file does not read back after saving");
        if (again.Count != entries.Count || entries.Any(e => !again.TryGetValue(e.Key, out var v) || !v.SameAs(e.Value)))
            throw new FuzzFailureException("an accepted file reads back different after saving");
    }

    public static void Appearance(byte[] data)
    {
        if (!StorageManager.TryParseColors(data, out var colors))
            return;
        if (colors.Count > 3)
            throw new FuzzFailureException($"accepted {colors.Count} colours");
        foreach (var c in colors)
        {
            if (!(c.r is >= 0f and <= 1f && c.g is >= 0f and <= 1f && c.b is >= 0f and <= 1f && c.a is >= 0f and <= 1f))
                throw new FuzzFailureException($"accepted an out-of-range colour {c}");
        }
    }

    public static void Masks(byte[] data)
    {
        var reader = new CSVReader("Skins", new TextAsset(Encoding.UTF8.GetString(data)));
        if (reader.Read().Count >= Math.Max(1, reader.lines.Length))
            throw new FuzzFailureException("more masks than lines after the header");
    }

    /// <summary>The input is the argument list, one argument per NUL-separated piece.</summary>
    public static void CommandLine(byte[] data)
    {
        string[] args = data.Length == 0 ? [] : Encoding.UTF8.GetString(data).Split('\0');
        if (!CommandLineOptions.TryParse(args, out _, out var error) && string.IsNullOrWhiteSpace(error))
            throw new FuzzFailureException("refused the command line without saying why");
    }

    private sealed class TextAsset(string text) : IAssetSource
    {
        public string? ReadText(string name) => text;

        public bool HasPicture(string path) => false;
    }
}
