using System.Numerics;
using Coil.Engine.Entities;

namespace Coil.Game.Snakes.Records;

/// <summary>A head's identity, speed and life flags.</summary>
public struct SnakeHeadData
{
    public int snakeId;
    public bool isPlayer;
    public float speed;
    public float snakeRotationSpeed;
    public float speedMultiplier;
    /// <summary>Follow fraction of the player's body positions.</summary>
    public float headDiff;
    public bool shouldDestroy;
    /// <summary>The head stops: dead, or paused by the spawner.</summary>
    public bool isDead;
    public bool isImmune;
    public int teamId;
    public bool isDuelMode;
    public bool isBabySnake;
}

public struct SnakeHeadPartsData
{
    public int snakeParts;
    public int snakeNewParts;
}

public struct SnakePointsData
{
    public int points;
}

public struct SnakeLastPartData : IEntityReferences
{
    /// <summary>The tail piece; the head itself while the snake has no piece.</summary>
    public Entity lastPiece;

    public void RemapEntities(in EntityRemap remap) => lastPiece = remap.Map(lastPiece);
}

/// <summary>The AI's current steering goal, on AI heads.</summary>
public struct SnakeHeadTargetData : IEntityReferences
{
    public Entity ai;
    public Vector3 moveDirection;
    public Vector3 foodTarget;
    public bool isReachedPosition;
    public bool isAIMoveDirection;

    public void RemapEntities(in EntityRemap remap) => ai = remap.Map(ai);
}

/// <summary>Marks the player's head.</summary>
public struct PlayerData;

/// <summary>One saved position of the body path; element 0 is the head, element i piece i.</summary>
[InternalBufferCapacity(300)]
public struct SnakePartBuffer
{
    public Vector3 savedPosition;
}
