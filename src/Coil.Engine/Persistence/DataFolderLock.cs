using Coil.Engine.Diagnostics;

namespace Coil.Engine.Persistence;

/// <summary>One running game per data folder: an advisory lock on a file in the folder, held for as
/// long as this object lives (the process's life in the game). Two games saving into one folder undo
/// each other's settings; the second one is told so instead.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "coil-arena.lock";

    readonly FileStream? stream;

    DataFolderLock(string path, FileStream? stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>False when the folder takes no file at all (read-only): nothing can be saved there by
    /// anyone, so there is nothing to guard, and the saves report their own failure.</summary>
    public bool Held => stream is not null;

    /// <summary>Takes the folder's lock; null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows; either
            // way a second open fails while this one lives, and the system drops it when the process dies.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, stream);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warn($"cannot create the lock file {path} ({e.Message}); another game could share this data folder");
            return new DataFolderLock(path, null);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (IOException e)
        {
            Log.Warn($"cannot create the lock file {path} ({e.Message}); another game could share this data folder");
            return new DataFolderLock(path, null);
        }
    }

    public void Dispose() => stream?.Dispose();
}
