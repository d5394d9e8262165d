using System.Text;
using System.Text.Json;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;

namespace Coil.Game.Appearance;

/// <summary>Reads and writes the appearance file "SnakeStorage.json": the player's picked colours.
/// It lives in the per-user data folder, never beside the shipped assets, which are read-only or
/// replaced when the game is updated.</summary>
public sealed class StorageManager : SceneComponent
{
    public const string FileName = "SnakeStorage.json";

    public static StorageManager instance = null!;

    /// <summary>The folder of read-only assets shipped with the game.</summary>
    public string URL_EDITOR = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The per-user data folder that holds the appearance file.</summary>
    public static string URL_ANDROID = "";

    public static StorageManager Singleton => instance;

    public string FilePath => Path.Combine(URL_ANDROID, FileName);

    public override void Awake()
    {
        instance = this;
        if (string.IsNullOrEmpty(URL_ANDROID))
            URL_ANDROID = DataPaths.DataFolder;
    }

    public void SaveColors(List<Color4> colors)
    {
        var items = new SnakeStorage[colors.Count];
        for (int i = 0; i < colors.Count; i++)
            items[i] = new SnakeStorage { color = StoredColor.From(colors[i]) };
        Write(JsonHelper.ToJson(items));
    }

    public List<Color4> LoadColors()
    {
        string path = FilePath;
        if (!File.Exists(path))
            return [SkinsManager.instance.GetDefaultColor()];

        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not read {path}; using the default colour for now", ex);
            return [SkinsManager.instance.GetDefaultColor()];
        }

        if (text.Length == 0)
        {
            var green = new List<Color4> { new(0f, 1f, 0f, 1f) };
            SaveColors(green);
            return green;
        }

        if (TryParse(text, out var colors))
            return colors;

        KeepAside(path);
        return [SkinsManager.instance.GetDefaultColor()];
    }

    /// <summary>Empties the file (an emptied pick).</summary>
    public static void ClearJSON()
    {
        if (instance is not null)
            instance.Write(string.Empty);
    }

    private static bool TryParse(string text, out List<Color4> colors)
    {
        colors = new List<Color4>();
        try
        {
            var items = JsonHelper.FromJson<SnakeStorage>(text);
            // A pick holds at most three colours; more means the file is not ours.
            if (items.Length > 3)
                return false;
            foreach (var item in items)
            {
                if (!item.color.HasValidComponents())
                    return false;
                colors.Add(item.color.ToColor());
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void KeepAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = path + ".corrupt-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside);
                Log.Warn($"{FileName} could not be read as saved colours; kept it as {Path.GetFileName(aside)} and used the default colour");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"{FileName} could not be read and could not be moved aside; using the default colour", ex);
            }
            return;
        }
    }

    private void Write(string text)
    {
        try
        {
            Directory.CreateDirectory(URL_ANDROID);
            DurableFile.Write(FilePath, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The pick stays in memory; the next change tries again.
            Log.Warn($"Could not save the colours to {FilePath}", ex);
        }
    }
}
