using System.Diagnostics;
using System.Reflection;
using Coil.Engine.Diagnostics;

namespace Coil.Engine.Scene;

/// <summary>The systems of a frame in their declared order, with the declared constraints checked
/// once at build time. Keeps per-system timings for the diagnostics overlay and the benchmarks.</summary>
public sealed class SystemSchedule
{
    private readonly SystemBase[] _systems;
    private readonly long[] _ticks;
    private readonly long[] _lastTicks;

    public SystemSchedule(IReadOnlyList<SystemBase> orderedSystems)
    {
        Validate(orderedSystems);
        _systems = orderedSystems.ToArray();
        _ticks = new long[_systems.Length];
        _lastTicks = new long[_systems.Length];
        _failed = new bool[_systems.Length];
    }

    private readonly bool[] _failed;

    public IReadOnlyList<SystemBase> Systems => _systems;

    /// <summary>Whether <see cref="Update"/> times each system (cheap, on by default).</summary>
    public bool MeasureTimes { get; set; } = true;

    public T Get<T>() where T : SystemBase
    {
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        throw new InvalidOperationException($"{typeof(T).Name} is not in the schedule.");
    }

    internal void Create(GameScene scene)
    {
        foreach (var s in _systems)
        {
            s.scene = scene;
            s.OnCreate();
        }
    }

    internal void Update()
    {
        for (int i = 0; i < _systems.Length; i++)
        {
            long start = MeasureTimes ? Stopwatch.GetTimestamp() : 0;
            try
            {
                _systems[i].OnUpdate();
            }
            catch (Exception ex)
            {
                // Logged once per system; the rest of the frame still runs.
                if (!_failed[i])
                {
                    _failed[i] = true;
                    Log.Error($"{_systems[i].Name} failed (further failures of it are not logged)", ex);
                }
            }
            if (!MeasureTimes)
                continue;
            long spent = Stopwatch.GetTimestamp() - start;
            _ticks[i] += spent;
            _lastTicks[i] = spent;
        }
    }

    /// <summary>Total time spent in system <paramref name="i"/> since the last reset, in Stopwatch ticks.</summary>
    public long TotalTicks(int i) => _ticks[i];

    /// <summary>Time system <paramref name="i"/> took in the last frame, in Stopwatch ticks.</summary>
    public long LastTicks(int i) => _lastTicks[i];

    public void ResetTimes() => Array.Clear(_ticks);

    /// <summary>Throws when the order breaks a declared constraint, naming both systems.</summary>
    public static void Validate(IReadOnlyList<SystemBase> ordered)
    {
        var position = new Dictionary<Type, int>();
        for (int i = 0; i < ordered.Count; i++)
        {
            if (!position.TryAdd(ordered[i].GetType(), i))
                throw new InvalidOperationException($"{ordered[i].Name} appears twice in the schedule.");
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            var type = ordered[i].GetType();
            foreach (var after in type.GetCustomAttributes<UpdateAfterAttribute>())
            {
                if (position.TryGetValue(after.System, out int j) && j > i)
                    throw new InvalidOperationException($"{type.Name} must run after {after.System.Name}, but the schedule puts it before.");
            }
            foreach (var before in type.GetCustomAttributes<UpdateBeforeAttribute>())
            {
                if (position.TryGetValue(before.System, out int j) && j < i)
                    throw new InvalidOperationException($"{type.Name} must run before {before.System.Name}, but the schedule puts it after.");
            }
        }
    }
}
