using System.Collections.Concurrent;
using Coil.Engine.Diagnostics;

namespace Coil.Engine.Persistence;

/// <summary>One running game per data folder: an advisory lock on a file in the folder, held for as
/// long as this object lives (the process's life in the game). Two games saving into one folder undo
/// each other's settings; the second one is told so instead.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "coil-arena.lock";

    // Folders whose lock this process holds, so cleanups that are only safe for the owner can ask.
    static readonly ConcurrentDictionary<string, DataFolderLock> heldHere = new(StringComparer.Ordinal);

    readonly FileStream? stream;
    readonly string folder;

    DataFolderLock(string folder, string path, FileStream? stream)
    {
        this.folder = folder;
        Path = path;
        this.stream = stream;
        if (stream is not null)
            heldHere[folder] = this;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>False when the folder takes no file at all (read-only): nothing can be saved there by
    /// anyone, so there is nothing to guard, and the saves report their own failure.</summary>
    public bool Held => stream is not null;

    /// <summary>Takes the folder's lock; null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string full = Key(folder);
        string path = System.IO.Path.Combine(full, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows; either
            // way a second open fails while this one lives, and the system drops it when the process dies.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(full, path, stream);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warn($"cannot create the lock file {path} ({e.Message}); another game could share this data folder");
            return new DataFolderLock(full, path, null);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (IOException e)
        {
            Log.Warn($"cannot create the lock file {path} ({e.Message}); another game could share this data folder");
            return new DataFolderLock(full, path, null);
        }
    }

    /// <summary>Whether this process holds the lock of <paramref name="folder"/>: no other game of this
    /// version can be writing there.</summary>
    public static bool IsHeldHere(string folder) => heldHere.ContainsKey(Key(folder));

    static string Key(string folder) => System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));

    public void Dispose()
    {
        heldHere.TryRemove(new KeyValuePair<string, DataFolderLock>(folder, this));
        stream?.Dispose();
    }
}
