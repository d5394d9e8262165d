using System.Globalization;
using System.Runtime;

namespace Coil.Desktop.Diagnostics;

/// <summary>
/// One reading of the process's memory, managed and native, for the frame-stats line and the
/// soak command: the resident set as the system counts it, what the garbage collector holds and
/// has committed, what it has handed out in all, its collection counts, the JIT's work and the glyph
/// atlases made. Native growth (driver, textures, JIT code) shows as RSS rising while the managed heap
/// does not.
/// Taken every 30 s, never per frame.
/// </summary>
internal readonly record struct MemoryFigures(
    long ResidentBytes,
    long HeapBytes,
    long LiveEstimateBytes,
    long CommittedBytes,
    long AllocatedBytes,
    int Gen0,
    int Gen1,
    int Gen2,
    long JitMethods,
    int FontAtlases)
{
    public static MemoryFigures Sample(int fontAtlases)
    {
        // HeapSizeBytes is as of the last collection; GetTotalMemory adds what was allocated since.
        var info = GC.GetGCMemoryInfo();
        return new MemoryFigures(
            Environment.WorkingSet,
            info.HeapSizeBytes,
            GC.GetTotalMemory(forceFullCollection: false),
            info.TotalCommittedBytes,
            GC.GetTotalAllocatedBytes(precise: false),
            GC.CollectionCount(0),
            GC.CollectionCount(1),
            GC.CollectionCount(2),
            JitInfo.GetCompiledMethodCount(currentThread: false),
            fontAtlases);
    }

    /// <summary>The tools/soak command reads these fields by name; keep them in step with it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"memory: rss {Mb(ResidentBytes):0.0} MB, managed heap {Mb(HeapBytes):0.0} MB " +
        $"(live estimate {Mb(LiveEstimateBytes):0.0} MB, committed {Mb(CommittedBytes):0.0} MB), " +
        $"allocated {Mb(AllocatedBytes):0.0} MB in all, collections {Gen0}/{Gen1}/{Gen2}, jit {JitMethods} methods, font atlases {FontAtlases}");

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
