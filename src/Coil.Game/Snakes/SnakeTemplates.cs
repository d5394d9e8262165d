/*
 * Builds the entities that SnakeSpawner instantiates for each snake. EnsureTemplates calls the
 * three public builders when the matching template does not exist yet, and SpawnSnake then
 * overwrites position, ids, team, colours and piece count on each instance. Components on a head
 * or piece, such as SnakeGlowData, hold references to its children, and the spawner goes through
 * them to reach the parts it must colour. Values the spawner does not write, such as a child's
 * scale or a collider's radius, reach the snake as they are set here.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Snakes;

/// <summary>The entity templates of a body piece, an AI head and the player's head, with their display
/// children, the AI sensor and the food detector as linked children.</summary>
public static class SnakeTemplates
{
    /// <summary>How far an AI sensor notices food and bodies.</summary>
    public const float SensorRadius = 40f;

    /// <summary>Radius of a food detector's collider: wide enough never to cut the detection bound.</summary>
    public const float DetectorRadius = 32f;

    /// <summary>Glow size relative to the ball it surrounds.</summary>
    public const float GlowScale = 1.9f;

    public static Entity BuildPiece(EntityWorld world)
    {
        var piece = world.Create();
        AddBody(world, piece, ColliderCategories.Piece, 0);
        world.Add(piece, new PieceData());
        // Index and scale are starting values: SpawnSnake replaces them for each piece, counting
        // from 1 behind the head, which has index 0.
        world.Add(piece, new PieceScaleData { pieceIndex = 1, scaleData = 100f });
        world.Add(piece, new PieceNodeData());
        // The glow lies well below the ball because SpawnSnake lowers each ball by 0.001 per
        // index: piece 216 has its ball at -0.216, still above the glow at -0.5.
        var glow = AddDisplayChild(world, piece, MeshKind.Square, new Vector3(0, -0.5f, 0), GlowScale);
        var ball = AddDisplayChild(world, piece, MeshKind.Quad, Vector3.Zero, 1f);
        world.Add(piece, new SnakeGlowData { glowEntity = glow });
        world.Add(piece, new SnakeBallColorData { snakeBallEntity = ball });
        world.MarkPrefab(piece);
        return piece;
    }

    public static Entity BuildAIHead(EntityWorld world, Material noCrown) => BuildHead(world, noCrown, isPlayer: false);

    public static Entity BuildPlayerHead(EntityWorld world, Material noCrown) => BuildHead(world, noCrown, isPlayer: true);

    private static Entity BuildHead(EntityWorld world, Material noCrown, bool isPlayer)
    {
        var head = world.Create();
        AddBody(world, head, ColliderCategories.Head, ColliderCategories.HeadMask);
        // SpawnSnake leaves speed and speedMultiplier alone, so these values hold until
        // UpdateSnakeHead copies the snake's own.
        world.Add(head, new SnakeHeadData { snakeRotationSpeed = 5f, speed = 25f, speedMultiplier = 1f });
        world.Add(head, new SnakeHeadPartsData());
        world.Add(head, new SnakePointsData());
        world.Add(head, new PieceScaleData { pieceIndex = 0, scaleData = GameConstants.SNAKE_HEAD_SCALE });
        // A head without pieces is its own tail; SpawnSnake ends the same way when the piece count
        // is zero.
        world.Add(head, new SnakeLastPartData { lastPiece = head });

        // The y offsets stack the parts from glow through ball and mask up to the crown; keep that
        // order when changing one.
        var glow = AddDisplayChild(world, head, MeshKind.Square, new Vector3(0, -0.4f, 0), GlowScale);
        var ball = AddDisplayChild(world, head, MeshKind.Quad, new Vector3(0, 0.1f, 0), 1f);
        var mask = AddDisplayChild(world, head, MeshKind.Square, new Vector3(0, 0.2f, 0), 1.15f);
        var crown = AddDisplayChild(world, head, MeshKind.Square, new Vector3(0, 0.3f, 0.55f), 1.1f);
        // SpawnSnake gives the other display children their materials but not the crown, so it
        // must start with the clear one; ToggleCrown swaps it later.
        world.Get<RenderMesh>(crown).material = noCrown;
        world.Add(head, new SnakeGlowData { glowEntity = glow });
        world.Add(head, new SnakeBallColorData { snakeBallEntity = ball });
        world.Add(head, new SnakeMaskData { entityData = mask });
        world.Add(head, new SnakeCrownData { crownEntity = crown });

        // No component on the head refers to the detector: SpawnSnake finds it among the linked
        // children by its FoodDetectData, so both that component and the link are needed.
        var detector = world.Create();
        world.Add(detector, new Position());
        world.Add(detector, new Rotation { Value = Quaternion.Identity });
        world.Add(detector, new SphereCollider { radius = DetectorRadius, category = ColliderCategories.Detector, mask = ColliderCategories.DetectorMask });
        world.Add(detector, new FoodDetectData { headTargetData = head });
        world.LinkChild(head, detector);

        if (isPlayer)
        {
            world.Add(head, new PlayerData());
        }
        else
        {
            // SpawnSnake writes the snake id, team and duel flag into the sensor's AIData for each
            // bot, while isReachedFood keeps its value from here. It reads SnakeHeadTargetData for
            // bots alone, so the player's head can do without it.
            var sensor = world.Create();
            world.Add(sensor, new Position());
            world.Add(sensor, new Rotation { Value = Quaternion.Identity });
            world.Add(sensor, new SphereCollider { radius = SensorRadius, category = ColliderCategories.Sensor, mask = ColliderCategories.SensorMask });
            // Authored value: bots use the ordinary rule (escape and, now and then, chase) in every mode.
            world.Add(sensor, new AIData { headTargetData = head, isReachedFood = true, isDuelMode = false });
            world.LinkChild(head, sensor);
            world.Add(head, new SnakeHeadTargetData { ai = sensor });
        }

        world.MarkPrefab(head);
        return head;
    }

    private static void AddBody(EntityWorld world, Entity e, uint category, uint mask)
    {
        world.Add(e, new Position());
        world.Add(e, new Rotation { Value = Quaternion.Identity });
        world.Add(e, new Scale { Value = new Vector3(GameConstants.SNAKE_HEAD_SCALE) });
        // The radius comes from the constant, not from the Scale component, so writing a new Scale
        // does not change this field.
        world.Add(e, new SphereCollider { radius = 0.9f * GameConstants.SNAKE_HEAD_SCALE, category = category, mask = mask });
    }

    /// <summary>
    /// The child gets no material here; the caller or the spawner must set one.
    /// </summary>
    private static Entity AddDisplayChild(EntityWorld world, Entity parent, MeshKind mesh, Vector3 local, float scale)
    {
        var child = world.Create();
        world.Add(child, new LocalTransform { parent = parent, localPosition = local, localScale = scale });
        world.Add(child, new RenderMesh { mesh = mesh });
        world.LinkChild(parent, child);
        return child;
    }
}
