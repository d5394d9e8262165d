using Coil.Game.Flow;

namespace Coil.Game.Snakes;

/// <summary>Dead bots' snake objects, handed out again for new bots so that a spawn allocates
/// nothing. An object waits out <see cref="Quarantine"/> seconds of game time first: spawn points
/// and boards that still hold the dead snake see it dead and let go of it before it lives again.</summary>
internal sealed class SnakePool
{
    /// <summary>Longer than any holder of a dead snake takes to notice (a physics step, a board refresh).</summary>
    public const double Quarantine = 2.0;

    private readonly Queue<(ECSSnake snake, double freedAt)> _dead;

    public SnakePool(int capacity = 2 * GameConstants.TOTAL_SNAKES) => _dead = new(capacity);

    public int Count => _dead.Count;

    public void Return(ECSSnake snake, double now) => _dead.Enqueue((snake, now));

    /// <summary>Adds objects that never lived, ready at once.</summary>
    public void AddSpares(int count, Func<ECSSnake> make)
    {
        for (int i = 0; i < count; i++)
            _dead.Enqueue((make(), double.NegativeInfinity));
    }

    /// <summary>The longest-dead object whose quarantine is over, or null.</summary>
    public ECSSnake? Take(double now)
    {
        if (_dead.Count == 0 || now - _dead.Peek().freedAt < Quarantine)
            return null;
        return _dead.Dequeue().snake;
    }

    public void Clear() => _dead.Clear();
}
