using System.Runtime.CompilerServices;
using Coil.Engine.Entities;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Keeps the records the body passes walk in the order they walk them: each live snake's
/// head and pieces side by side, in group order. Records added since (a grown piece, new food) or
/// moved into a gap land elsewhere; a walk finds those by slot and counts them, and once they are
/// more than a sixteenth of what it walked, the stores are put back in order.</summary>
internal sealed class BodyOrder
{
    private int[] _slots = new int[1024];
    private int _strays;
    private int _walked;

    /// <summary>Notes the last walk: how many records it reached, and how many of those were not
    /// where the one before them left off.</summary>
    public void Walked(int walked, int strays)
    {

        _walked = walked;
        _strays = strays;
    }

    /// <summary>Whether the last walk found enough records out of place to be worth a sort.</summary>
    public bool Scattered => _strays > 0 && _strays * 16 > _walked;

    /// <summary>Every live snake's members' slots, snake by snake, each in group order: the order to
    /// give the stores. Valid until the next call.</summary>
    public ReadOnlySpan<int> LiveBodies(EntityWorld world, SnakeSpawner spawner)
    {
        int n = 0;
        foreach (var snake in spawner.snakes)
        {
            if (snake is null || snake.isDestroyed)
                continue;
            var members = world.GroupMembers<SnakeGroupData>(snake.snakeId);
            if (n + members.Length > _slots.Length)
                Array.Resize(ref _slots, Math.Max(n + members.Length, _slots.Length * 2));
            foreach (var e in members)
                _slots[n++] = e.Index;
        }
        _strays = 0;
        return _slots.AsSpan(0, n);
    }
}

/// <summary>A walk's position in one store: a group's next record is looked for just after the
/// last one found, and by slot only when it is not there.</summary>
internal static class RecordRun
{
    /// <summary>The position a new group's walk starts from: its first record may lie anywhere.</summary>
    public const int GroupStart = -1;

    /// <summary>The dense position of the slot's record, or -1; <paramref name="next"/> is where the
    /// walk expects the next record (<see cref="GroupStart"/> at a group's start), and
    /// <paramref name="strays"/> counts the records found by slot after the first of their group.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Find<T>(ComponentStore<T> store, ReadOnlySpan<int> slots, int slot, ref int next, ref int strays)
        where T : struct
    {
        int d = next;
        if ((uint)d >= (uint)slots.Length || slots[d] != slot)
        {
            d = store.DenseIndexOf(slot);
            if (d < 0)
                return -1;
            if (next != GroupStart)
                strays++;
        }
        next = d + 1;
        return d;
    }
}
