namespace Coil.Desktop.Rendering;

/// <summary>
/// Small numbers for the textures a frame uses: the four built-in sprites
/// first, then each picture path (masks, crown) in the order it was first
/// seen. Sprites carry the number, so gathering a frame needs no graphics
/// device and the renderer resolves numbers to textures in one table.
/// </summary>
internal sealed class TextureIds
{
    public const int Ball = 0;
    public const int Glow = 1;
    public const int Food = 2;
    public const int Rim = 3;
    public const int FirstPicture = 4;

    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<string> _paths = new();
    private readonly Func<string, bool> _available;

    /// <param name="available">Whether a picture path can be drawn at all; asked once per path.</param>
    public TextureIds(Func<string, bool> available) => _available = available;

    /// <summary>Picture paths by number, starting at <see cref="FirstPicture"/>.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>The number for a picture path, or -1 when the picture is missing (asked once, then remembered).</summary>
    public int PictureId(string path)
    {
        if (_ids.TryGetValue(path, out var id))
        {
            return id;
        }

        if (_available(path))
        {
            id = FirstPicture + _paths.Count;
            _paths.Add(path);
        }
        else
        {
            id = -1;
        }

        _ids[path] = id;
        return id;
    }
}
