using System.Numerics;
using Coil.Desktop.Input;
using Coil.Engine.Maths;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Desktop.Views.Hud;

/// <summary>One snake on the minimap: where (the field's half-size is 1, +y toward +Z), how big a dot, its colour.</summary>
internal struct MinimapDot
{
    public Vector2 At;
    /// <summary>0 for the smallest of the dots shown, 1 for the biggest.</summary>
    public float Weight;
    public Color4 Color;
    public bool Leader;
}

/// <summary>
/// What the minimap shows, gathered each drawn frame from the scene without a graphics device: the
/// field (the arena's disc, or the duel's rectangle), the player's position and heading, and the
/// biggest other snakes as dots, the crowned leader always among them. Team modes colour the dots by
/// team. Fixed arrays, so a warm gather allocates nothing.
/// </summary>
internal sealed class MinimapDots
{
    /// <summary>Most snakes shown, the leader included: enough to see where the big ones are without
    /// turning the map into a second field.</summary>
    public const int MaxDots = 10;

    /// <summary>Dots of the arcade's snakes: a pale blue that reads on the dark map, apart from the player and the leader.</summary>
    public static readonly Color4 ArcadeDot = new(0.70f, 0.78f, 0.90f, 1f);

    /// <summary>The arcade's leader: gold, like its crown. In the team modes the leader keeps its team's colour.</summary>
    public static readonly Color4 LeaderDot = new(1f, 0.8f, 0.25f, 1f);

    private readonly MinimapDot[] _dots = new MinimapDot[MaxDots];
    private readonly int[] _best = new int[MaxDots];
    private readonly int[] _bestPoints = new int[MaxDots];

    /// <summary>Whether the last gather found a game to map.</summary>
    public bool Shown { get; private set; }

    /// <summary>The field is the duel's rectangle rather than the arena's disc.</summary>
    public bool Duel { get; private set; }

    /// <summary>The duel rectangle's half-extents on the map (the longer one is 1).</summary>
    public Vector2 DuelHalf { get; private set; }

    public bool HasPlayer { get; private set; }

    public Vector2 Player { get; private set; }

    /// <summary>The player's heading on the map, a unit vector.</summary>
    public Vector2 PlayerForward { get; private set; }

    /// <summary>The player wears the crown.</summary>
    public bool PlayerLeads { get; private set; }

    public ReadOnlySpan<MinimapDot> Dots => _dots.AsSpan(0, Count);

    public int Count { get; private set; }

    public void Gather(ArenaScene arena)
    {
        Count = 0;
        HasPlayer = false;
        PlayerLeads = false;
        var game = arena.GameManager;
        Shown = game.IsGameRunning && arena.Ui?.Gameplay.Panel.activeInHierarchy == true;
        if (!Shown)
        {
            return;
        }

        Duel = game.IsDuelMode;
        float half = FieldBounds.Radius;
        if (Duel)
        {
            var corner = FieldBounds.DuelCornerOf(arena.Food);
            var halfX = MathF.Abs(corner.X);
            var halfZ = MathF.Abs(corner.Z);
            half = MathF.Max(1f, MathF.Max(halfX, halfZ));
            DuelHalf = new Vector2(halfX / half, halfZ / half);
        }

        var world = arena.Scene.World;
        var spawner = arena.Spawner;
        var snakes = spawner.snakes;
        var player = ArcadeStart.LivePlayer(arena);
        var teams = game.state is STATE.TEAM2X2 or STATE.TEAM3X3;
        var leader = -1;
        var picked = 0;
        for (var i = 0; i < snakes.Length; i++)
        {
            var snake = snakes[i];
            if (snake is null || snake.isDestroyed || !world.Has<Position>(snake.snakeHead))
            {
                continue;
            }

            if (Crowned(world, spawner, snake))
            {
                if (snake == player)
                {
                    PlayerLeads = true;
                }
                else
                {
                    leader = i;
                }

                continue;
            }

            if (snake != player)
            {
                picked = Offer(i, snake.points, picked, MaxDots - 1);
            }
        }

        if (player is not null)
        {
            HasPlayer = true;
            Player = OnMap(world.Get<Position>(player.snakeHead).Value, half);
            var forward = world.Has<Rotation>(player.snakeHead) ? Rotations.ForwardOf(world.Get<Rotation>(player.snakeHead).Value) : Vector3.UnitZ;
            var flat = new Vector2(forward.X, forward.Z);
            PlayerForward = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
        }

        // Smallest first, so the bigger dots and the leader, added last, lie on top.
        for (var k = picked - 1; k >= 0; k--)
        {
            Add(snakes[_best[k]]!, world, half, teams, picked <= 1 ? 1f : 1f - k / (float)(picked - 1), leader: false);
        }

        if (leader >= 0)
        {
            Add(snakes[leader]!, world, half, teams, 1f, leader: true);
        }
    }

    /// <summary>Keeps the <paramref name="room"/> snakes with the most points seen so far, best first; returns how many are kept.</summary>
    private int Offer(int slot, int points, int kept, int room)
    {
        if (kept == room && (room == 0 || points <= _bestPoints[room - 1]))
        {
            return kept;
        }

        var at = kept < room ? kept++ : room - 1;
        while (at > 0 && _bestPoints[at - 1] < points)
        {
            _best[at] = _best[at - 1];
            _bestPoints[at] = _bestPoints[at - 1];
            at--;
        }

        _best[at] = slot;
        _bestPoints[at] = points;
        return kept;
    }

    private void Add(ECSSnake snake, Coil.Engine.Entities.EntityWorld world, float half, bool teams, float weight, bool leader)
    {
        var color = teams && snake.snakeMaterialColor.Count > 0 ? snake.snakeMaterialColor[0].color : leader ? LeaderDot : ArcadeDot;
        _dots[Count++] = new MinimapDot
        {
            At = OnMap(world.Get<Position>(snake.snakeHead).Value, half),
            Weight = weight,
            Color = color with { a = 1f },
            Leader = leader,
        };
    }

    /// <summary>The crown as it is drawn: the head's crown child wears the crown's picture.</summary>
    private static bool Crowned(Coil.Engine.Entities.EntityWorld world, SnakeSpawner spawner, ECSSnake snake)
    {
        if (!world.Has<SnakeCrownData>(snake.snakeHead))
        {
            return false;
        }

        var crown = world.Get<SnakeCrownData>(snake.snakeHead).crownEntity;
        return world.Has<RenderMesh>(crown) && ReferenceEquals(world.Get<RenderMesh>(crown).material, spawner.crown);
    }

    /// <summary>A world point on the map, held inside the field's edge (heads past it are turned back, but may be a step out).</summary>
    private Vector2 OnMap(Vector3 world, float half)
    {
        var p = new Vector2(world.X / half, world.Z / half);
        if (Duel)
        {
            return Vector2.Clamp(p, -DuelHalf, DuelHalf);
        }

        var length = p.Length();
        return length > 1f ? p / length : p;
    }
}
