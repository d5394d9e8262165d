using Coil.Engine.Diagnostics;

namespace Coil.Game.Assets;

/// <summary>Where the game's shipped assets are read from: text assets by name and pictures by path.
/// Tests hand the readers their own source instead of files.</summary>
public interface IAssetSource
{
    /// <summary>The text of the text asset <paramref name="name"/> (such as "Skins"), or null when missing.</summary>
    string? ReadText(string name);

    /// <summary>Whether the picture at <paramref name="path"/> (such as "Masks/Animals/fox") is shipped.</summary>
    bool HasPicture(string path);
}

/// <summary>The assets folder copied next to the program.</summary>
public sealed class AssetPaths : IAssetSource
{
    private static readonly string[] TextExtensions = [".csv", ".txt", ".json", ""];

    public AssetPaths(string root) => Root = root;

    /// <summary>The folder of the assets that ship with the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static AssetPaths Shipped { get; } = new(DefaultRoot);

    public string Root { get; }

    /// <summary>The file of a picture path, with its extension.</summary>
    public string PictureFile(string path) => Path.Combine(Root, path + ".png");

    public string? ReadText(string name)
    {
        foreach (var ext in TextExtensions)
        {
            string file = Path.Combine(Root, name + ext);
            if (!File.Exists(file))
                continue;
            try
            {
                return File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Text asset '{name}' could not be read from {file}", ex);
                return null;
            }
        }
        Log.Warn($"Text asset '{name}' not found under {Root}");
        return null;
    }

    public bool HasPicture(string path) => File.Exists(PictureFile(path));
}
