using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Coil.Engine.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Coil.Engine.Persistence;

/// <summary>The steps of one durable write, in order; fault injection names them.</summary>
public enum WriteStep
{
    CreateTemp,
    SyncTemp,
    LinkBackup,
    RenameBackup,
    RenameMain,
    SyncFolder,
}

/// <summary>Crash-safe whole-file writes and reads that fall back to the previous generation.
/// A reader of <c>path</c> sees the complete old or the complete new content, never a mix, even when
/// the process is killed or the machine loses power in the middle of a write.</summary>
public static partial class DurableFile
{
    public const string BackupSuffix = ".bak";
    const string TempSuffix = ".tmp";

    /// <summary>Files larger than this are not read: far above any real save, far below what a link to a
    /// device or a runaway file would make the game allocate.</summary>
    public const long MaxReadBytes = 16 * 1024 * 1024;

    // One write at a time per process keeps a path's generations in order; other processes use other temp names.
    static readonly object writeGate = new();
    static readonly ConcurrentDictionary<string, Func<WriteStep, string, int>> faults = new(StringComparer.Ordinal);
    static long writeCounter;
    static bool nativeCalls = true;
    static bool statRefusedLogged;

    static DurableFile()
    {
        // The C library's calls are looked up the way a C program's are, so a preloaded library (a
        // test's failing fsync) stands in for them as it would for any other program.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            NativeLibrary.SetDllImportResolver(typeof(DurableFile).Assembly, (name, _, _) =>
                name == "libc" ? NativeLibrary.GetMainProgramHandle() : IntPtr.Zero);
        }
    }

    /// <summary>Testing: for writes into <paramref name="folder"/>, <paramref name="fault"/> runs before each
    /// step and returns an errno to fail that step with (0 lets it run); it may also throw to stop the write
    /// dead, as a kill would. Null removes it.</summary>
    internal static void InjectFaults(string folder, Func<WriteStep, string, int>? fault)
    {
        string key = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        if (fault is null)
            faults.TryRemove(key, out _);
        else
            faults[key] = fault;
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>, keeping the previous
    /// content as <c>path.bak</c>. Returns only once the data and the folder entry are on the device.
    /// Throws <see cref="IOException"/> when the write cannot be made durable; the old file is then
    /// untouched (or, when only the final folder sync failed, replaced but not known to be durable) and
    /// no temp file is left behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{path} has no folder");
        // Unique per process and write: two writers never share a temp file, whatever else goes wrong.
        string unique = string.Create(CultureInfo.InvariantCulture, $".{Environment.ProcessId}-{Interlocked.Increment(ref writeCounter)}");
        string temp = full + unique + TempSuffix;
        string backupTemp = full + unique + BackupSuffix + TempSuffix;
        faults.TryGetValue(folder, out var fault);

        lock (writeGate)
        {
            try
            {
                Step(fault, WriteStep.CreateTemp, temp);
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(content);
                    stream.Flush();
                    SyncFile(stream, temp, fault);
                }

                if (File.Exists(full))
                {
                    // The old generation is already on the device; a second name for it plus a rename
                    // moves .bak forward atomically without copying.
                    KeepBackup(full, backupTemp, fault);
                    Step(fault, WriteStep.RenameBackup, full + BackupSuffix);
                    File.Move(backupTemp, full + BackupSuffix, overwrite: true);
                }

                Step(fault, WriteStep.RenameMain, full);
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
            SyncFolder(folder, fault);
        }
    }

    static void Step(Func<WriteStep, string, int>? fault, WriteStep step, string file)
    {
        if (fault is not null && fault(step, file) is int errno and not 0)
            throw new IOException($"{step} of {file} failed (injected errno {errno})", errno);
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

        RemoveStaleTemps(full);
        bool mainExisted = Present(full);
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

        if (Present(backup))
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
        // A pipe would block the start for ever and a device would be read until memory runs out.
        if (!IsReadableFile(file, out problem))
            return false;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            using var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                if (buffer.Length + read > MaxReadBytes)
                {
                    problem = $"larger than {MaxReadBytes / (1024 * 1024)} MB";
                    return false;
                }
                buffer.Write(chunk, 0, read);
            }
            bytes = buffer.ToArray();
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

    /// <summary>Whether anything is at <paramref name="path"/>: a file, a folder or a link, even a broken one.</summary>
    static bool Present(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>True for a regular file (or a link to one) of at most <see cref="MaxReadBytes"/>.</summary>
    static bool IsReadableFile(string file, out string problem)
    {
        problem = "";
        if (Directory.Exists(file))
        {
            problem = "a folder, not a file";
            return false;
        }
        if (nativeCalls && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && StatNative(file, out int mode, out long size) is { } answer)
        {
            if (!answer)
            {
                problem = "a link to nothing";
                return false;
            }
            if (FileKind(mode) is { } kind)
            {
                problem = kind;
                return false;
            }
            if (size > MaxReadBytes)
            {
                problem = $"larger than {MaxReadBytes / (1024 * 1024)} MB";
                return false;
            }
            return true;
        }
        // Without the C library a pipe still opens and blocks; the managed checks catch the rest.
        var info = new FileInfo(file);
        if (!info.Exists)
        {
            problem = "a link to nothing";
            return false;
        }
        if (info.Length > MaxReadBytes)
        {
            problem = $"larger than {MaxReadBytes / (1024 * 1024)} MB";
            return false;
        }
        return true;
    }

    /// <summary>What a file's type bits say it is when it is not a regular file, or null for a regular
    /// file. The bits are the same on Linux and macOS.</summary>
    internal static string? FileKind(int mode) => (mode & 0xF000) switch
    {
        0x8000 => null,
        0x1000 => "a named pipe, not a file",
        0x2000 => "a character device, not a file",
        0x6000 => "a block device, not a file",
        0xC000 => "a socket, not a file",
        0x4000 => "a folder, not a file",
        _ => "not a regular file",
    };

    /// <summary>The type bits and size of <paramref name="file"/>, links followed: true when read, false
    /// when nothing is there, null when the system would not say (the caller then uses managed checks).</summary>
    static bool? StatNative(string file, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        Span<byte> buffer = stackalloc byte[256];
        int rc;
        try
        {
            if (OperatingSystem.IsLinux())
                rc = statx(-100 /* AT_FDCWD */, file, 0, 0x1 | 0x200 /* STATX_TYPE | STATX_SIZE */, ref MemoryMarshal.GetReference(buffer));
            else if (RuntimeInformation.ProcessArchitecture == Architecture.X64)
                rc = statInode64(file, ref MemoryMarshal.GetReference(buffer));
            else
                rc = stat(file, ref MemoryMarshal.GetReference(buffer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NativeCallsMissing(e);
            return null;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT and ENOTDIR (the same numbers on both systems): nothing there, or a link to nothing.
            if (errno is 2 or 20)
                return false;
            // A sandbox that refuses the call (EPERM, ENOSYS) must not make a good save look damaged.
            if (!statRefusedLogged)
            {
                statRefusedLogged = true;
                Log.Warn($"cannot check the type of {file} (errno {errno}); reading it with managed checks only");
            }
            return null;
        }
        if (OperatingSystem.IsLinux())
        {
            // struct statx: stx_mode is the 16 bits at offset 28, stx_size the 64 at offset 40.
            mode = BitConverter.ToUInt16(buffer[28..30]);
            size = BitConverter.ToInt64(buffer[40..48]);
        }
        else
        {
            // macOS struct stat (64-bit inodes, 144 bytes): st_mode is the 16 bits at offset 4, st_size the 64 at offset 96.
            mode = BitConverter.ToUInt16(buffer[4..6]);
            size = BitConverter.ToInt64(buffer[96..104]);
        }
        return true;
    }

    /// <summary>Deletes temp files next to <paramref name="full"/> left by writers that no longer run (a kill
    /// mid-write); a live writer's are left alone.</summary>
    static void RemoveStaleTemps(string full)
    {
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
            return;
        string prefix = Path.GetFileName(full) + ".";
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
            {
                string middle = Path.GetFileName(temp)[prefix.Length..];
                int dash = middle.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && !IsRunning(pid))
                    TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        // Earlier versions wrote every save through NAME.tmp and NAME.bak.tmp, so a kill mid-write left them
        // for good. Those versions take no folder lock: only the folder's owner clears them, and only a file
        // no writer has open (they wrote it under an exclusive lock of its own).
        if (DataFolderLock.IsHeldHere(folder))
        {
            RemoveLegacyTemp(full + TempSuffix);
            RemoveLegacyTemp(full + BackupSuffix + TempSuffix);
        }
    }

    static void RemoveLegacyTemp(string temp)
    {
        var info = new FileInfo(temp);
        // Only a plain file of ours: a folder or a link by that name is not something we left.
        if (!info.Exists || info.LinkTarget is not null)
            return;
        try
        {
            // Deleted while still held, so no writer can take it between the check and the delete.
            using (new FileStream(temp, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            if (!File.Exists(temp))
                Log.Info($"removed {temp}, left by an interrupted save of an earlier version");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // In use or not ours to delete: leave it.
        }
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Renames a bad file to the first free <c>.corrupt-N</c> name, so the player's data is never
    /// deleted by a recovery. Returns the new name, or null if the rename failed.</summary>
    static string? MoveAside(string file)
    {
        for (int n = 1; n < 10_000; n++)
        {
            string target = $"{file}.corrupt-{n}";
            if (Present(target))
                continue;
            try
            {
                // A folder is renamed as a folder; a link (to anything) is renamed itself, not its target.
                if (Directory.Exists(file) && new FileInfo(file).LinkTarget is null)
                    Directory.Move(file, target);
                else
                    File.Move(file, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Present(target))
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

    static void KeepBackup(string full, string backupTemp, Func<WriteStep, string, int>? fault)
    {
        Step(fault, WriteStep.LinkBackup, backupTemp);
        if (nativeCalls && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && TryLink(full, backupTemp))
            return;
        // No hard links here (Windows, some mounted filesystems): copy and make the copy durable first.
        File.Copy(full, backupTemp, overwrite: true);
        using var copy = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        SyncFile(copy, backupTemp, null);
    }

    /// <summary>Puts the file's data on the device. The runtime's own flush to disk returns normally when
    /// fsync fails, so on Unix fsync is called here and its answer checked.</summary>
    static void SyncFile(FileStream stream, string file, Func<WriteStep, string, int>? fault)
    {
        Step(fault, WriteStep.SyncTemp, file);
        if (!nativeCalls || (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()))
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        int rc;
        try
        {
            rc = fsync(stream.SafeFileHandle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NativeCallsMissing(e);
            stream.Flush(flushToDisk: true);
            return;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"cannot put {file} on the disk: fsync failed (errno {errno})", errno);
        }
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

    static void SyncFolder(string folder, Func<WriteStep, string, int>? fault)
    {
        Step(fault, WriteStep.SyncFolder, folder);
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
            throw new IOException($"cannot open folder {folder} to sync it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            // Some filesystems refuse fsync on a folder (EINVAL); their renames are as durable as they get.
            if (fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno and not 22)
                throw new IOException($"cannot sync folder {folder}: the save may not survive a power loss (errno {errno})", errno);
        }
        finally
        {
            _ = close(fd);
        }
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

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(SafeFileHandle fd);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    // macOS: the 64-bit-inode stat is "stat" on arm64 and "stat$INODE64" on x64, where plain "stat" is the old layout.
    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statInode64(string path, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
