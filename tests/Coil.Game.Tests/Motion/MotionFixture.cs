using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Input;
using Coil.Engine.Maths;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Motion;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Motion;

/// <summary>An arena whose systems the test runs one by one, so that nothing else (food, collisions,
/// the population) moves the snakes under test.</summary>
sealed class MotionFixture
{
    public MotionFixture(int seed = 1)
    {
        Arena = TestArena.Build(seed);
        Horizontal = new VirtualAxis("Horizontal");
        Vertical = new VirtualAxis("Vertical");
        Arena.Scene.Axes.Register(Horizontal);
        Arena.Scene.Axes.Register(Vertical);
    }

    public ArenaScene Arena { get; }
    public EntityWorld World => Arena.Scene.World;
    public SnakeSpawner Spawner => Arena.Spawner;
    public VirtualAxis Horizontal { get; }
    public VirtualAxis Vertical { get; }

    /// <summary>The duel rectangle's corner, as the food spawner measures it.</summary>
    public Vector3 DuelCorner
    {
        get => FieldBounds.DuelCornerOf(Arena.Scene);
        set => Coil.Game.Food.FoodSpawner.Instance.duelModeSpawnSize = value;
    }

    public T Sys<T>() where T : SystemBase => Arena.Scene.Schedule!.Get<T>();

    public ECSSnake Player(int points, Vector3 at) => Spawner.CreateNewSnake(points, "player", at, null, null, true, "", false)!;

    public ECSSnake Bot(int points, Vector3 at, string team = "") => Spawner.CreateNewSnake(points, "bot", at, null, null, false, team, false)!;

    /// <summary>Runs the given systems in order, <paramref name="frames"/> times.</summary>
    public void Run(int frames, params SystemBase[] systems)
    {
        for (int f = 0; f < frames; f++)
        {
            foreach (var s in systems)
                s.OnUpdate();
        }
    }

    public ref Position HeadPosition(ECSSnake s) => ref World.Get<Position>(s.snakeHead);
    public ref Rotation HeadRotation(ECSSnake s) => ref World.Get<Rotation>(s.snakeHead);

    /// <summary>The snake's pieces ordered by their index (piece 1 first).</summary>
    public List<Entity> Pieces(ECSSnake s) => Pieces(World, s.snakeId);

    public static List<Entity> Pieces(EntityWorld world, int snakeId)
    {
        var pieces = new List<Entity>();
        foreach (var e in world.GroupMembers<SnakeGroupData>(snakeId))
        {
            if (world.Has<PieceData>(e))
                pieces.Add(e);
        }
        pieces.Sort((a, b) => world.Get<PieceData>(a).pieceIndex.CompareTo(world.Get<PieceData>(b).pieceIndex));
        return pieces;
    }

    /// <summary>Heading in degrees about +Y: 0 along +Z, 90 along +X.</summary>
    public static float Yaw(Quaternion q)
    {
        var f = Rotations.ForwardOf(q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>The heading equals <paramref name="expected"/> degrees, up to a full turn.</summary>
    public static void AssertYaw(float expected, Quaternion q, float tolerance = 0.01f)
    {
        float got = Yaw(q);
        Assert.True(MathF.Abs(MathF.IEEERemainder(got - expected, 360f)) <= tolerance, $"yaw {got}, wanted {expected}");
    }

    /// <summary>Pieces = snakeParts, buffer = snakeParts + 1, indices 1..n, and the chain from the tail reaches the head.</summary>
    public static void AssertShape(EntityWorld world, ECSSnake snake)
    {
        var head = snake.snakeHead;
        int parts = world.Get<SnakeHeadPartsData>(head).snakeParts;
        var pieces = Pieces(world, snake.snakeId);
        Assert.True(parts == pieces.Count, $"{snake}: {pieces.Count} pieces, snakeParts {parts}");
        int length = world.GetBuffer<SnakePartBuffer>(head).Length;
        Assert.True(length == parts + 1, $"{snake}: buffer {length}, snakeParts {parts}");
        for (int i = 0; i < pieces.Count; i++)
            Assert.Equal(i + 1, world.Get<PieceData>(pieces[i]).pieceIndex);
        var e = world.Get<SnakeLastPartData>(head).lastPiece;
        for (int i = parts; i >= 1; i--)
        {
            Assert.Equal(i, world.Get<PieceData>(e).pieceIndex);
            e = world.Get<PieceNodeData>(e).entityToFollow;
        }
        Assert.Equal(head, e);
    }
}
