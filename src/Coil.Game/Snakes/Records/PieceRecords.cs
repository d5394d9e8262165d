using System.Numerics;
using Coil.Engine.Entities;

namespace Coil.Game.Snakes.Records;

public struct PieceData
{
    public int snakeId;
    /// <summary>Index of the piece's position in its head's buffer; the first piece is 1.</summary>
    public int pieceIndex;
    public Vector3 positionToMove;
    public int teamId;
}

/// <summary>The entity in front of a piece: the head for piece 1.</summary>
public struct PieceNodeData : IEntityReferences
{
    public Entity entityToFollow;

    public void RemapEntities(in EntityRemap remap) => entityToFollow = remap.Map(entityToFollow);
}

/// <summary>On heads and pieces: the phase of the thickness wave and the snake's extra thickness.</summary>
public struct PieceScaleData
{
    public int pieceIndex;
    public float scaleData;
}

/// <summary>Shared by a snake's head and pieces, so per-snake passes reach them through the group index.</summary>
public struct SnakeGroupData : ISharedKey
{
    public int group;

    public readonly int Key => group;
}
