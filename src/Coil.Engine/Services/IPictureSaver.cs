namespace Coil.Engine.Services;

/// <summary>How saving a picture ended: the file written, or why none was.</summary>
public readonly record struct PictureSaveResult(bool Saved, string? Path, string? Error)
{
    public static PictureSaveResult Written(string path) => new(true, path, null);

    public static PictureSaveResult Failed(string error) => new(false, null, error);
}

/// <summary>Saves a picture of what the player sees, for sharing. The answer arrives on the game thread.</summary>
public interface IPictureSaver
{
    void SavePicture(Action<PictureSaveResult> onDone);
}
