using System.Diagnostics;
using Coil.Engine.Diagnostics;

namespace Coil.Engine.Persistence;

/// <summary>The game's key/value preferences (ints, floats, strings). Reads and writes act on memory at
/// once; a background thread merges pending changes and writes them through <see cref="DurableFile"/>.
/// A failed write leaves the old file intact, keeps the game running from memory and is retried.</summary>
public sealed class PreferencesStore : IDisposable
{
    static readonly TimeSpan MaxWait = TimeSpan.FromMinutes(1);

    readonly object gate = new();
    readonly Dictionary<string, PreferenceValue> entries;
    readonly HashSet<string> warnedWrongType = new(StringComparer.Ordinal);
    readonly string? path;
    readonly Thread? writer;

    // Versions: every change bumps changeVersion; the writer records what reached the disk.
    long changeVersion;
    long savedVersion;
    long requestedVersion;
    long dirtySinceTicks;
    long lastWriteTicks;
    long lastFailureTicks;
    long attemptsStarted;
    long attemptsFinished;
    bool failing;
    bool stopping;
    bool disposed;

    PreferencesStore(string? path, Dictionary<string, PreferenceValue> entries)
    {
        this.path = path;
        this.entries = entries;
        if (path is null)
            return;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
        writer.Start();
    }

    /// <summary>Dirty values not explicitly saved wait this long since the last write.</summary>
    internal TimeSpan AutoSaveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>After a failed write, the next try comes this much later (or at the next Save).</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath => path;

    /// <summary>True while the most recent write attempt failed.</summary>
    public bool LastWriteFailed
    {
        get
        {
            lock (gate)
                return failing;
        }
    }

    /// <summary>Successful writes since the store was opened.</summary>
    public long SaveCount { get; private set; }

    /// <summary>Failed write attempts since the store was opened.</summary>
    public long FailedWriteCount { get; private set; }

    /// <summary>What the open had to do to get usable data, or null when the file read as it was.</summary>
    public string? RecoveryNote { get; private init; }

    public static PreferencesStore Open(string folder, string fileName = "preferences.json")
    {
        string file = Path.GetFullPath(Path.Combine(folder, fileName));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store still works from memory; the writer reports the failure when it tries.
            Log.Warn($"cannot create preferences folder {folder}: {e.Message}");
        }

        Dictionary<string, PreferenceValue>? parsed = null;
        byte[]? content = DurableFile.ReadWithRecovery(file, bytes => (parsed = PreferencesFormat.TryParse(bytes)) is not null, out string? note);
        var entries = content is not null && parsed is not null ? parsed : new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        return new PreferencesStore(file, entries) { RecoveryNote = note };
    }

    /// <summary>A store without a file: Save and Flush do nothing.</summary>
    public static PreferencesStore InMemory() => new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.Remove(key))
                MarkChanged();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count == 0)
                return;
            entries.Clear();
            MarkChanged();
        }
    }

    /// <summary>Asks for a durable write as soon as possible; returns at once.</summary>
    public void Save()
    {
        if (writer is null)
            return;
        lock (gate)
        {
            requestedVersion = changeVersion;
            // An explicit save retries a failing disk at once rather than waiting out the pause.
            lastFailureTicks = 0;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until every change so far is on disk, or a write attempt made for it failed.
    /// Returns true when the data is on disk.</summary>
    public bool Flush()
    {
        if (writer is null)
            return true;
        lock (gate)
        {
            long target = changeVersion;
            if (savedVersion >= target)
                return true;
            requestedVersion = Math.Max(requestedVersion, target);
            lastFailureTicks = 0;
            long startedBefore = attemptsStarted;
            Monitor.PulseAll(gate);
            // Only an attempt that started after this call can fail for it: one already running may predate the change.
            while (savedVersion < target && !(attemptsFinished > startedBefore && failing) && writer.IsAlive)
            {
                if (!Monitor.Wait(gate, TimeSpan.FromSeconds(1)) && !writer.IsAlive)
                    break;
            }
            return savedVersion >= target;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
        }
        if (writer is null)
            return;
        if (!Flush())
            Log.Error($"closing preferences with unsaved changes: {path} could not be written; the file keeps its last saved state");
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer.Join();
    }

    bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!entries.TryGetValue(key, out value))
                return false;
            if (value.Kind == kind)
                return true;
            if (warnedWrongType.Add(key))
                Log.Warn($"preference '{key}' holds a {value.Kind.ToString().ToLowerInvariant()}, read as {kind.ToString().ToLowerInvariant()}: using the default");
            return false;
        }
    }

    void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // A value set every frame to the same thing must not keep the writer busy.
            if (entries.TryGetValue(key, out var old) && old.SameAs(value))
                return;
            entries[key] = value;
            warnedWrongType.Remove(key);
            MarkChanged();
        }
    }

    // Under the gate.
    void MarkChanged()
    {
        if (changeVersion == savedVersion)
            dirtySinceTicks = Stopwatch.GetTimestamp();
        changeVersion++;
        Monitor.PulseAll(gate);
    }

    void WriterLoop()
    {
        while (true)
        {
            byte[] content;
            long version;
            lock (gate)
            {
                while (true)
                {
                    bool dirty = changeVersion > savedVersion;
                    if (!dirty && stopping)
                        return;
                    if (dirty)
                    {
                        long now = Stopwatch.GetTimestamp();
                        long due = NextDue(now);
                        if (due <= now)
                            break;
                        if (stopping && failing)
                            return;
                        // Capped so an odd interval cannot overflow the wait; the loop re-checks anyway.
                        var wait = Stopwatch.GetElapsedTime(now, due);
                        Monitor.Wait(gate, wait < MaxWait ? wait : MaxWait);
                    }
                    else
                    {
                        Monitor.Wait(gate);
                    }
                }
                version = changeVersion;
                content = PreferencesFormat.Serialize(entries);
                attemptsStarted++;
            }

            Exception? error = null;
            try
            {
                DurableFile.Write(path!, content);
            }
            catch (Exception e)
            {
                // Whatever the disk did, this thread must live on: an unhandled exception here ends the game.
                error = e;
            }

            lock (gate)
            {
                long now = Stopwatch.GetTimestamp();
                attemptsFinished++;
                if (error is null)
                {
                    if (failing)
                        Log.Info($"preferences saved again to {path}");
                    failing = false;
                    savedVersion = Math.Max(savedVersion, version);
                    lastWriteTicks = now;
                    if (changeVersion > savedVersion)
                        dirtySinceTicks = now;
                    SaveCount++;
                }
                else
                {
                    // One line per failure streak: the retries would otherwise fill the log.
                    if (!failing)
                        Log.Warn($"cannot save preferences to {path}; keeping them in memory and retrying", error);
                    failing = true;
                    lastFailureTicks = now;
                    FailedWriteCount++;
                }
                Monitor.PulseAll(gate);
            }
        }
    }

    // Under the gate: when the next write should start.
    long NextDue(long now)
    {
        if (failing)
        {
            // Save() and Flush() clear lastFailureTicks for an immediate retry.
            return lastFailureTicks == 0 ? now : lastFailureTicks + ToTicks(RetryInterval);
        }
        if (requestedVersion > savedVersion || stopping)
            return now;
        return Math.Max(dirtySinceTicks, lastWriteTicks) + ToTicks(AutoSaveInterval);
    }

    static long ToTicks(TimeSpan span) =>
        (long)(Math.Clamp(span.TotalSeconds, 0, MaxWait.TotalSeconds) * Stopwatch.Frequency);
}
