using System.Collections;
using Coil.Engine.Entities;
using Coil.Engine.Scene;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Snakes;

/// <summary>Ends a head's immunity after a wait. Every snake gets one at its spawn, so the timers
/// are reused: one that ran to its end goes back to its pool. It holds the head's handle, not the
/// snake, so a timer outliving its snake can never touch the snake that takes the slot next.</summary>
internal sealed class ImmuneTimer : IEnumerator<Wait>
{
    private readonly EntityWorld _world;
    private readonly Stack<ImmuneTimer> _pool;
    private Entity _head;
    private double _seconds;
    private int _step;

    private ImmuneTimer(EntityWorld world, Stack<ImmuneTimer> pool)
    {
        _world = world;
        _pool = pool;
    }

    public static ImmuneTimer Take(EntityWorld world, Stack<ImmuneTimer> pool, Entity head, double seconds)
    {
        var timer = pool.Count > 0 ? pool.Pop() : new ImmuneTimer(world, pool);
        timer._head = head;
        timer._seconds = seconds;
        timer._step = 0;
        return timer;
    }

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            Current = Wait.ForSeconds(_seconds);
            return true;
        }
        if (_step == 1)
        {
            _step = 2;
            if (_world.Has<SnakeHeadData>(_head))
                _world.Get<SnakeHeadData>(_head).isImmune = false;
            _pool.Push(this);
        }
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose() { }
}
