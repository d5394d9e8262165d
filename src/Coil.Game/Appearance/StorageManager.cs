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
        List<Color4>? colors = null;
        // The same recovery as the preferences: a damaged file is kept aside and the previous
        // generation (written on every save) stands in before the default does.
        byte[]? content = DurableFile.ReadWithRecovery(path, bytes => TryParseColors(bytes, out colors), out string? note);
        if (content is null)
        {
            if (note is not null)
                Log.Warn($"{FileName} could not be read as saved colours ({note}); using the default colour");
            return [SkinsManager.instance.GetDefaultColor()];
        }

        if (content.Length == 0)
        {
            var green = new List<Color4> { new(0f, 1f, 0f, 1f) };
            SaveColors(green);
            return green;
        }

        return colors!;
    }

    /// <summary>Empties the file (an emptied pick).</summary>
    public static void ClearJSON()
    {
        if (instance is not null)
            instance.Write(string.Empty);
    }

    /// <summary>Reads the content of an appearance file. An empty file is valid (an emptied pick) and gives
    /// no colours; anything that is not a list of at most three in-range colours is not.</summary>
    public static bool TryParseColors(ReadOnlySpan<byte> content, out List<Color4> colors)
    {
        colors = new List<Color4>();
        if (content.IsEmpty)
            return true;
        // Hand editors on some systems put a byte order mark in front; the text reader used to skip it.
        if (content.StartsWith(Encoding.UTF8.Preamble))
            content = content[Encoding.UTF8.Preamble.Length..];
        try
        {
            var items = JsonHelper.FromJson<SnakeStorage>(content);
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

    /// <summary>Frames between tries of a colour save that failed (three seconds).</summary>
    public const int RetryFrames = 180;

    private string? _unsaved;
    private int _framesSinceFailure;

    /// <summary>True while the latest pick has not reached the disk; it is retried until it does.</summary>
    public bool LastWriteFailed => _unsaved is not null;

    public override void Update()
    {
        if (_unsaved is null || ++_framesSinceFailure < RetryFrames)
            return;
        Write(_unsaved);
    }

    private void Write(string text)
    {
        try
        {
            Directory.CreateDirectory(URL_ANDROID);
            DurableFile.Write(FilePath, Encoding.UTF8.GetBytes(text));
            if (_unsaved is not null)
                Log.Info($"Colours saved again to {FilePath}");
            _unsaved = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The pick stays in memory and is tried again; one line per failure streak.
            if (_unsaved is null)
                Log.Warn($"Could not save the colours to {FilePath}; retrying", ex);
            _unsaved = text;
            _framesSinceFailure = 0;
        }
    }
}
