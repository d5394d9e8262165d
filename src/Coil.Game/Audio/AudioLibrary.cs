using Coil.Engine.Audio;
using Coil.Engine.Diagnostics;
using Coil.Game.Assets;

namespace Coil.Game.Audio;

/// <summary>Loads the shipped clips. A clip that is missing or cannot be read is left out with a
/// log line; the game plays on without it.</summary>
public static class AudioLibrary
{
    private static readonly Lazy<IReadOnlyList<AudioItem>> shipped = new(() => Load(Path.Combine(AssetPaths.DefaultRoot, "Audio")));

    /// <summary>The clips next to the program, read once per process (they never change while it runs).</summary>
    public static IReadOnlyList<AudioItem> Shipped => shipped.Value;

    /// <summary>Reads "&lt;name&gt;.wav" for each of <paramref name="names"/> (all shipped names when null) from <paramref name="folder"/>.</summary>
    public static IReadOnlyList<AudioItem> Load(string folder, IEnumerable<string>? names = null)
    {
        var items = new List<AudioItem>();
        foreach (var name in names ?? AudioNames.All)
        {
            var file = Path.Combine(folder, name + ".wav");
            try
            {
                items.Add(new AudioItem(name, WaveFile.Read(name, File.ReadAllBytes(file))));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warn($"Sound '{name}' left out: {file}: {ex.Message}");
            }
        }
        return items;
    }
}
