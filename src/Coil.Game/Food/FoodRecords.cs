using System.Numerics;

namespace Coil.Game.Food;

public struct FoodData
{
    public int foodValue;
    public bool shouldDestroy;
    /// <summary>Ambient food: replaced elsewhere when eaten.</summary>
    public bool isNewSpawn;
    public bool absorbed;
    public bool isAbsorbing;
    public Vector3 positionToMove;
}

/// <summary>On food being pulled toward an eater.</summary>
public struct FoodAbsorbData
{
    public bool isAbsorbing;
    public Vector3 positionToMove;
}

/// <summary>Carried by the food template; no system reads or writes it.</summary>
public struct DestroyFoodData
{
    public bool shouldDestroy;
}
