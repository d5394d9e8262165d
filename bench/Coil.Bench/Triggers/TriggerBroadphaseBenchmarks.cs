using BenchmarkDotNet.Attributes;
using Coil.Engine.Physics;

namespace Coil.Bench.Triggers;

/// <summary>
/// FindPairs on the seeded arena, cycling through precomputed frames so every call sees moved bodies.
/// The <c>triggers</c> Stopwatch harness is the reference; this is a cross-check.
/// </summary>
[MemoryDiagnoser]
public class TriggerBroadphaseBenchmarks
{
    private const int FrameCount = 16;

    private TriggerBody[][] _frames = [];
    private TriggerBroadphase _broadphase = new();
    private readonly List<TriggerPair> _pairs = new(1 << 18);
    private int _next;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var arena = new TriggerArena(Scale, 20_261_223);
        _broadphase = new TriggerBroadphase(arena.FieldRadius);
        _frames = new TriggerBody[FrameCount][];
        for (int f = 0; f < FrameCount; f++)
        {
            arena.Step();
            _frames[f] = arena.Bodies.ToArray();
        }
    }

    [Benchmark]
    public int FindPairs()
    {
        TriggerBody[] bodies = _frames[_next];
        _next = (_next + 1) % FrameCount;
        _broadphase.FindPairs(bodies, _pairs);
        return _pairs.Count;
    }
}
