/*
 * Holds plain state for the entities that sense on a snake's behalf, linking them to other
 * entities by handle, so both records map those handles when entities are remapped.
 */
using System.Numerics;
using Coil.Engine.Entities;

namespace Coil.Game.Snakes.Records;

/// <summary>An AI sensor's detections and pending decisions.</summary>
public struct AIData : IEntityReferences
{
    public int snakeId;
    public Entity headTargetData;
    public Entity entityToChase;
    public Entity enemyEntity;
    public bool isReachedFood;
    public bool isEscape;
    public bool isChase;
    public bool isSprint;
    public int counter;
    public bool isDead;
    public int teamId;
    public bool isDuelMode;
    public bool isBabySnake;

    /// <summary>
    /// Covers all three Entity fields; a handle added to the record but not here would keep its old
    /// value after a remap.
    /// </summary>
    public void RemapEntities(in EntityRemap remap)
    {
        headTargetData = remap.Map(headTargetData);
        entityToChase = remap.Map(entityToChase);
        enemyEntity = remap.Map(enemyEntity);
    }
}

/// <summary>A food detector: follows its head and marks food that comes close.</summary>
public struct FoodDetectData : IEntityReferences
{
    public Entity headTargetData;
    public Vector3 currentPos;

    /// <summary>
    /// Only the handle needs mapping; currentPos is a plain vector.
    /// </summary>
    public void RemapEntities(in EntityRemap remap) => headTargetData = remap.Map(headTargetData);
}
