using Coil.Engine.Scene;
using Coil.Game.SceneSetup;

namespace Coil.Bench.Frame;

/// <summary>
/// The diagnostic mode of the frame bench: the scene's schedule is rebuilt with a probe system
/// between every two systems, and a probe component whose Update runs after every other one, each
/// reading the thread's allocated bytes, so the bytes of a frame can be put on the part of it that
/// allocated them. Installed before the first frame, so the rebuilt systems are the ones that run.
/// </summary>
internal sealed class AllocationProbes
{
    private readonly Probe[] _probes;
    private readonly string[] _names;
    private readonly long[] _bytes;
    private readonly int[] _frames;
    private readonly UpdateProbe _updateProbe;
    private long _frameStart;
    private int _frame;
    private readonly List<(int Frame, int Part, long Bytes)> _events = new(4096);

    private AllocationProbes(GameScene scene)
    {
        var systems = ArenaSceneBuilder.CreateSystems();
        var ordered = new List<SystemBase>();
        _probes = new Probe[systems.Count + 1];
        for (int i = 0; i <= systems.Count; i++)
        {
            // The schedule refuses a type twice: each probe is typed after the system it precedes.
            var marker = i < systems.Count ? systems[i].GetType() : typeof(AllocationProbes);
            _probes[i] = (Probe)Activator.CreateInstance(typeof(ProbeBefore<>).MakeGenericType(marker))!;
            ordered.Add(_probes[i]);
            if (i < systems.Count)
            {
                ordered.Add(systems[i]);
            }
        }

        scene.SetSchedule(new SystemSchedule(ordered));
        _updateProbe = scene.CreateObject("AllocationProbe").AddComponent(new UpdateProbe());

        // Parts: before the systems (two), each system, after the systems.
        var names = new List<string> { "starts, service callbacks, physics steps, Update callbacks", "sequences of the frame" };
        names.AddRange(systems.Select(s => s.Name));
        names.Add("LateUpdate callbacks");
        _names = names.ToArray();
        _bytes = new long[_names.Length];
        _frames = new int[_names.Length];
    }

    public static AllocationProbes Install(ArenaScene arena) => new(arena.Scene);

    public void FrameStarting() => _frameStart = GC.GetAllocatedBytesForCurrentThread();

    public void FrameEnded()
    {
        long end = GC.GetAllocatedBytesForCurrentThread();
        Add(0, _updateProbe.Bytes - _frameStart);
        Add(1, _probes[0].Bytes - _updateProbe.Bytes);
        for (int i = 0; i + 1 < _probes.Length; i++)
        {
            Add(2 + i, _probes[i + 1].Bytes - _probes[i].Bytes);
        }

        Add(_names.Length - 1, end - _probes[^1].Bytes);
        _frame++;
    }

    public void Reset()
    {
        Array.Clear(_bytes);
        Array.Clear(_frames);
        _events.Clear();
        _frame = 0;
    }

    public void Print(int frames)
    {
        Console.WriteLine("  allocations by part of the frame (diagnostic schedule with probes):");
        Console.WriteLine("    part                                                          bytes/frame  frames allocating");
        for (int i = 0; i < _names.Length; i++)
        {
            Console.WriteLine($"    {_names[i],-60}  {(double)_bytes[i] / frames,11:0.0}  {_frames[i],17}");
        }

        Console.WriteLine("  allocating parts of frames, in order (frame: part bytes):");
        foreach (var group in _events.GroupBy(e => e.Frame).Take(60))
        {
            Console.WriteLine($"    {group.Key,5}: " + string.Join(", ", group.Select(e => $"{_names[e.Part]} {e.Bytes}")));
        }
    }

    private void Add(int part, long bytes)
    {
        if (bytes != 0 && _events.Count < _events.Capacity)
        {
            _events.Add((_frame, part, bytes));
        }

        _bytes[part] += bytes;
        _frames[part] += bytes != 0 ? 1 : 0;
    }

    private abstract class Probe : SystemBase
    {
        public long Bytes;

        public override void OnUpdate() => Bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private sealed class ProbeBefore<TSystem> : Probe;

    private sealed class UpdateProbe : SceneComponent
    {
        public long Bytes;

        public override void Update() => Bytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
