using Coil.Engine.Entities;

namespace Coil.Game.Snakes.Records;

/// <summary>The display child that shows the translucent glow.</summary>
public struct SnakeGlowData : IEntityReferences
{
    public Entity glowEntity;

    public void RemapEntities(in EntityRemap remap) => glowEntity = remap.Map(glowEntity);
}

/// <summary>The display child that shows the solid colour ball.</summary>
public struct SnakeBallColorData : IEntityReferences
{
    public Entity snakeBallEntity;

    public void RemapEntities(in EntityRemap remap) => snakeBallEntity = remap.Map(snakeBallEntity);
}

/// <summary>The display child that shows the head's mask.</summary>
public struct SnakeMaskData : IEntityReferences
{
    public Entity entityData;

    public void RemapEntities(in EntityRemap remap) => entityData = remap.Map(entityData);
}

/// <summary>The display child that shows the crown (or nothing).</summary>
public struct SnakeCrownData : IEntityReferences
{
    public Entity crownEntity;

    public void RemapEntities(in EntityRemap remap) => crownEntity = remap.Map(crownEntity);
}
