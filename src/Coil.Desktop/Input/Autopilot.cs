using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes.Records;
using GameVector3 = System.Numerics.Vector3;

namespace Coil.Desktop.Input;

/// <summary>
/// The computer's hand on the player's snake for --autoplay: heads for the
/// nearest food ahead, swerves away from other snakes' bodies and the rim, and
/// starts a new arcade game a little after each death. It only writes the
/// steering direction; the game moves the snake as it would for a player.
/// </summary>
internal sealed class Autopilot
{
    /// <summary>Game frames from the boot to the first start: the first food batch is laid by then.</summary>
    public const int FirstStartFrame = 30;

    /// <summary>Frames after a death (or a start that came to nothing) before the next start.</summary>
    public const int RestartDelayFrames = 150;

    private const int RetargetFrames = 12;
    private const float FoodSearchRadius = 400f;
    private const float RimMargin = 90f;
    private const float DangerReach = 2.6f;
    private const float DangerWeight = 3f;

    /// <summary>How close to the duel field's edge the snake turns back in.</summary>
    private const float DuelEdgeMargin = 30f;

    private readonly ArenaScene _arena;
    private readonly StartMode _mode;
    private Entity _food;
    private long _frame;
    private long _lastStartFrame = -RestartDelayFrames;
    private long _lastSeenAliveFrame;
    private long _aliveSinceFrame;
    private readonly long _lifeFrames;

    /// <param name="lifeSeconds">When set, each life heads for the nearest other snake's body after this
    /// much game time, so a long run keeps dying and restarting (soak runs).</param>
    public Autopilot(ArenaScene arena, StartMode mode = StartMode.Arcade, double? lifeSeconds = null)
    {
        _arena = arena;
        _mode = mode;
        _lifeFrames = lifeSeconds is { } s ? Math.Max(1, (long)(s * CoilGame.FramesPerSecond)) : long.MaxValue;
    }

    /// <summary>Starts games when there is none; call once per simulation step, before the game's frame.</summary>
    public void Update()
    {
        _frame++;
        if (ArcadeStart.LivePlayer(_arena) is not null)
        {
            if (_lastSeenAliveFrame != _frame - 1)
            {
                _aliveSinceFrame = _frame;
            }

            _lastSeenAliveFrame = _frame;
            return;
        }

        if (_lastSeenAliveFrame == _frame - 1 && _lastSeenAliveFrame > 0)
        {
            // The soak run counts these.
            Coil.Engine.Diagnostics.Log.Info("Autoplay: the player's snake died");
        }

        if (_frame < FirstStartFrame || ArcadeStart.IsStarting(_arena))
        {
            return;
        }

        var sinceAlive = _frame - _lastSeenAliveFrame;
        var sinceStart = _frame - _lastStartFrame;
        if ((_lastSeenAliveFrame == 0 || sinceAlive >= RestartDelayFrames) && sinceStart >= RestartDelayFrames)
        {
            _lastStartFrame = _frame;
            Coil.Engine.Diagnostics.Log.Info(_mode == StartMode.Arcade ? "Autoplay starts an arcade game" : $"Autoplay starts a game ({_mode})");
            ArcadeStart.Start(_arena, _mode);
        }
    }

    /// <summary>The direction to steer, in world (x, z), or zero without a live player's snake.</summary>
    public Vector2 Steer()
    {
        var player = ArcadeStart.LivePlayer(_arena);
        if (player is null)
        {
            _food = Entity.Null;
            return Vector2.Zero;
        }

        var world = _arena.Scene.World;
        var head = player.snakeHead;
        var position = world.Get<Position>(head).Value;
        var scale = world.Get<Scale>(head).Value.X;
        var forward = world.Has<Rotation>(head) ? Rotations.ForwardOf(world.Get<Rotation>(head).Value) : GameVector3.UnitZ;

        if (_frame % RetargetFrames == 0 || !IsEdible(world, _food))
        {
            _food = NearestFoodAhead(world, position, forward);
        }

        var goal = IsEdible(world, _food)
            ? ToXz(world.Get<Position>(_food).Value - position)
            : new Vector2(-position.X, -position.Z);
        var direction = Normalized(goal);
        if (_frame - _aliveSinceFrame >= _lifeFrames && NearestOtherBody(world, player.snakeId, position) is { } body)
        {
            // This life has lasted long enough: straight into another snake.
            return Normalized(body);
        }

        direction += DangerWeight * Danger(world, player.snakeId, position, scale, forward);

        if (_arena.GameManager.IsDuelMode)
        {
            direction += DuelEdgePush(position);
        }
        else
        {
            var fromCentre = new Vector2(position.X, position.Z);
            var rimDistance = Coil.Game.Flow.GameConstants.FIELD_SCALE - fromCentre.Length();
            if (rimDistance < RimMargin)
            {
                direction += -Normalized(fromCentre) * (2f * (RimMargin - rimDistance) / RimMargin);
            }
        }

        return Normalized(direction);
    }

    /// <summary>A push back in from the duel field's sides, growing as the head nears them.</summary>
    private Vector2 DuelEdgePush(GameVector3 position)
    {
        var corner = FieldBounds.DuelCornerOf(_arena.Scene);
        var push = Vector2.Zero;
        push.X = EdgePush(position.X, MathF.Abs(corner.X));
        push.Y = EdgePush(position.Z, MathF.Abs(corner.Z));
        return push;
    }

    private static float EdgePush(float at, float half)
    {
        var room = half - MathF.Abs(at);
        return room >= DuelEdgeMargin ? 0f : -MathF.Sign(at) * 2f * (DuelEdgeMargin - room) / DuelEdgeMargin;
    }

    private static bool IsEdible(EntityWorld world, Entity food) =>
        world.Has<FoodData>(food) && world.Get<FoodData>(food) is { shouldDestroy: false, absorbed: false };

    /// <summary>Closest food, with food behind the head counted as farther so the snake does not circle.</summary>
    private static Entity NearestFoodAhead(EntityWorld world, GameVector3 position, GameVector3 forward)
    {
        var best = Entity.Null;
        var bestCost = float.MaxValue;
        // The query gives the order; the records are read straight from their columns (no per-read checks).
        var foods = world.Column<FoodData>();
        var positions = world.Column<Position>();
        foreach (var e in world.Query<FoodData, Position>())
        {
            ref readonly var food = ref foods.Get(e.Index);
            if (food.absorbed || food.shouldDestroy)
            {
                continue;
            }

            var d = positions.Get(e.Index).Value - position;
            var distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (distance > FoodSearchRadius)
            {
                continue;
            }

            var cos = distance > 1e-3f ? (d.X * forward.X + d.Z * forward.Z) / distance : 1f;
            var cost = distance * (1.6f - 0.6f * cos);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = e;
            }
        }

        return best;
    }

    /// <summary>The way to the closest body piece of another snake, or null when there is none.</summary>
    private static Vector2? NearestOtherBody(EntityWorld world, int ownId, GameVector3 position)
    {
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in world.Query<PieceData, Position>())
        {
            if (world.Get<PieceData>(e).snakeId == ownId)
            {
                continue;
            }

            var d = ToXz(world.Get<Position>(e).Value - position);
            if (d.LengthSquared() < bestDistance)
            {
                bestDistance = d.LengthSquared();
                best = d;
            }
        }

        return best;
    }

    /// <summary>A push away from the nearby bodies and heads of other snakes, strongest for what lies ahead.</summary>
    private static Vector2 Danger(EntityWorld world, int ownId, GameVector3 position, float scale, GameVector3 forward)
    {
        var push = Vector2.Zero;
        // Every body piece each step: the records are read straight from their columns, in the query's order.
        var pieces = world.Column<PieceData>();
        var heads = world.Column<SnakeHeadData>();
        var positions = world.Column<Position>();
        var scales = world.Column<Scale>();
        foreach (var e in world.Query<PieceData, Position>())
        {
            if (pieces.Get(e.Index).snakeId == ownId)
            {
                continue;
            }

            push += Repel(positions, scales, e.Index, position, scale, forward);
        }

        foreach (var e in world.Query<SnakeHeadData, Position>())
        {
            if (heads.Get(e.Index).snakeId != ownId)
            {
                push += Repel(positions, scales, e.Index, position, scale, forward);
            }
        }

        return push;
    }

    private static Vector2 Repel(ComponentStore<Position> positions, ComponentStore<Scale> scales, int other, GameVector3 position, float scale, GameVector3 forward)
    {
        var p = positions.Get(other).Value;
        var dx = position.X - p.X;
        var dz = position.Z - p.Z;
        var otherScale = scales.Has(other) ? scales.Get(other).Value.X : scale;
        var reach = DangerReach * (scale + otherScale) * 0.5f;
        var d2 = dx * dx + dz * dz;
        if (d2 >= reach * reach || d2 < 1e-6f)
        {
            return Vector2.Zero;
        }

        var d = MathF.Sqrt(d2);
        var ahead = -(dx * forward.X + dz * forward.Z) / d; // 1 when the other lies straight ahead
        var weight = (reach - d) / reach * (1f + Math.Max(0f, ahead));
        return new Vector2(dx / d, dz / d) * weight;
    }

    private static Vector2 ToXz(GameVector3 v) => new(v.X, v.Z);

    private static Vector2 Normalized(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
}
