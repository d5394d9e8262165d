using Coil.Game.Arena;
using Coil.Game.Flow;

namespace Coil.Game.Snakes;

/// <summary>One entry of the registry. The entity path fills only <see cref="id"/> and <see cref="name"/>.</summary>
public sealed class SnakeObject
{
    public int id;
    public string name = "";
}

/// <summary>Process-wide registry of the snakes in the arena; its count is the arena's size as the
/// rest of the game sees it.</summary>
public sealed class SnakeEnvironment
{
    public enum snakeType
    {
        small = 0,
        medium = 1,
        big = 2,
        reallybig = 3,
        superbig = 4,
    }

    private static SnakeEnvironment? instance;

    public readonly List<SnakeObject> snakes = new();

    /// <summary>A running tally kept for diagnostics; it has no effect on play.</summary>
    public int counterPiece;

    public static SnakeEnvironment Singleton => instance ??= new SnakeEnvironment();

    /// <summary>The number of registered snakes.</summary>
    public int CounterSnake => snakes.Count;

    /// <summary>A fresh registry for a new scene, so scenes (and tests) never share entries.</summary>
    internal static void ResetForNewScene() => instance = null;

    // Snakes come and go all game long: removed entries are reused and names kept per slot, so
    // registering a snake allocates nothing once warm.
    private readonly Stack<SnakeObject> _spareEntries = new();
    // Grown to a bench's larger table the first time one of its slots is used, then kept.
    private static string?[] HeadNames = new string?[GameConstants.TOTAL_SNAKES];

    public void CreateSnake(int id, List<object>? body)
    {
        _ = body;
        var entry = _spareEntries.Count > 0 ? _spareEntries.Pop() : new SnakeObject();
        entry.id = id;
        entry.name = HeadName(id);
        snakes.Add(entry);
    }

    private static string HeadName(int id)
    {
        if (id < 0)
            return "Head_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (id >= HeadNames.Length)
            Array.Resize(ref HeadNames, Math.Max(id + 1, 2 * HeadNames.Length));
        return HeadNames[id] ??= "Head_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Removes the first entry of <paramref name="id"/>; the counters drop even when there is none.</summary>
    public void PopUpSnake(int id, int pieces)
    {
        counterPiece -= pieces;
        // Registry entries can outlive a scene in tests that build no population.
        if (Population.instance is { } population)
            population.realCount -= 1;
        for (int i = 0; i < snakes.Count; i++)
        {
            if (snakes[i].id == id)
            {
                _spareEntries.Push(snakes[i]);
                snakes.RemoveAt(i);
                return;
            }
        }
    }
}
