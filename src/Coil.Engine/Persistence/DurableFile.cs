using System.Runtime.InteropServices;
using Coil.Engine.Diagnostics;

namespace Coil.Engine.Persistence;

/// <summary>Crash-safe whole-file writes and reads that fall back to the previous generation.
/// A reader of <c>path</c> sees the complete old or the complete new content, never a mix, even when
/// the process is killed or the machine loses power in the middle of a write.</summary>
public static partial class DurableFile
{
    public const string BackupSuffix = ".bak";
    const string TempSuffix = ".tmp";
    const string BackupTempSuffix = ".bak.tmp";

    // The temp names are fixed per path, so one process must not write the same path from two threads.
    static readonly object writeGate = new();
    static bool warnedFolderSync;
    static bool nativeCalls = true;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>, keeping the previous
    /// content as <c>path.bak</c>. Throws <see cref="IOException"/> when the write cannot be made
    /// durable; the old file is then untouched and no temp file is left behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{path} has no folder");
        string temp = full + TempSuffix;
        string backupTemp = full + BackupTempSuffix;

        lock (writeGate)
        {
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(content);
                    stream.Flush(flushToDisk: true);
                }

                if (File.Exists(full))
                {
                    // The old generation is already on the device; a second name for it plus a rename
                    // moves .bak forward atomically without copying.
                    KeepBackup(full, backupTemp);
                    File.Move(backupTemp, full + BackupSuffix, overwrite: true);
                }

                File.Move(temp, full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                TryDelete(temp);
                TryDelete(backupTemp);
                if (e is IOException)
                    throw;
                throw new IOException($"cannot write {full}: {e.Message}", e);
            }

            // The renames are only durable once the folder entry is.
            SyncFolder(folder);
        }
    }

    /// <summary>Reads <paramref name="path"/> if it exists and <paramref name="isValid"/> accepts it;
    /// otherwise moves a bad file aside to <c>path.corrupt-N</c> and tries <c>path.bak</c>. Returns null
    /// when neither is usable (the caller starts from defaults). <paramref name="note"/> says what
    /// fallback happened, or is null when the file was read as it is or did not exist at all.</summary>
    public static byte[]? ReadWithRecovery(string path, Func<byte[], bool> isValid, out string? note)
    {
        string full = Path.GetFullPath(path);
        string backup = full + BackupSuffix;
        note = null;

        bool mainExisted = File.Exists(full);
        if (mainExisted)
        {
            if (TryReadValid(full, isValid, out byte[]? content, out string problem))
                return content;
            string? aside = MoveAside(full);
            note = aside is null
                ? $"{full} is {problem} and could not be moved aside"
                : $"{full} is {problem}; kept it as {aside}";
            Log.Warn(note);
        }

        if (File.Exists(backup))
        {
            if (TryReadValid(backup, isValid, out byte[]? content, out string problem))
            {
                string line = mainExisted
                    ? $"{full}: using the previous version from {backup}"
                    : $"{full} is missing: using the previous version from {backup}";
                note = note is null ? line : $"{note}; {line}";
                Log.Warn(line);
                return content;
            }
            string? aside = MoveAside(backup);
            string bad = aside is null ? $"{backup} is {problem}" : $"{backup} is {problem}; kept it as {aside}";
            note = note is null ? bad : $"{note}; {bad}";
            Log.Warn(bad);
        }

        if (note is not null)
        {
            note += "; starting from defaults";
            Log.Warn($"{full}: no usable copy, starting from defaults");
        }
        return null;
    }

    static bool TryReadValid(string file, Func<byte[], bool> isValid, out byte[]? content, out string problem)
    {
        content = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            problem = $"unreadable ({e.Message})";
            return false;
        }

        bool valid;
        try
        {
            valid = isValid(bytes);
        }
        catch (Exception e)
        {
            Log.Warn($"validating {file} threw", e);
            valid = false;
        }
        problem = bytes.Length == 0 ? "empty" : "damaged or not in the expected format";
        if (!valid)
            return false;
        content = bytes;
        return true;
    }

    /// <summary>Renames a bad file to the first free <c>.corrupt-N</c> name, so the player's data is never
    /// deleted by a recovery. Returns the new name, or null if the rename failed.</summary>
    static string? MoveAside(string file)
    {
        for (int n = 1; n < 10_000; n++)
        {
            string target = $"{file}.corrupt-{n}";
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(file, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot move {file} aside", e);
                return null;
            }
        }
        Log.Error($"cannot move {file} aside: no free .corrupt-N name");
        return null;
    }

    static void KeepBackup(string full, string backupTemp)
    {
        TryDelete(backupTemp);
        if (nativeCalls && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && TryLink(full, backupTemp))
            return;
        // No hard links here (Windows, some mounted filesystems): copy and make the copy durable first.
        File.Copy(full, backupTemp, overwrite: true);
        using var copy = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        copy.Flush(flushToDisk: true);
    }

    static bool TryLink(string existing, string newPath)
    {
        try
        {
            return link(existing, newPath) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NativeCallsMissing(e);
            return false;
        }
    }

    static void NativeCallsMissing(Exception e)
    {
        nativeCalls = false;
        Log.Warn($"C library calls unavailable ({e.Message}); backups are copied and folders are not synced");
    }

    static void SyncFolder(string folder)
    {
        if (!nativeCalls || (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()))
            return;
        try
        {
            SyncFolderNative(folder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NativeCallsMissing(e);
        }
    }

    static void SyncFolderNative(string folder)
    {
        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            WarnFolderSync(folder, Marshal.GetLastPInvokeError());
            return;
        }
        // Some filesystems refuse fsync on a folder (EINVAL); their renames are as durable as they get.
        if (fsync(fd) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno != 22)
                WarnFolderSync(folder, errno);
        }
        _ = close(fd);
    }

    static void WarnFolderSync(string folder, int errno)
    {
        if (warnedFolderSync)
            return;
        warnedFolderSync = true;
        Log.Warn($"cannot sync folder {folder} (errno {errno}); a power loss right after a save may undo it");
    }

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string existing, string newPath);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
