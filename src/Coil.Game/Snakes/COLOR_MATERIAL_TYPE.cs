namespace Coil.Game.Snakes;

/// <summary>How a snake's body is coloured: translucent glows or solid balls, in one to three colours.</summary>
public enum COLOR_MATERIAL_TYPE
{
    ONE_ALPHA = 0,
    TWO_ALPHA = 1,
    THREE_ALPHA = 2,
    ONE_SOLID = 3,
    TWO_SOLID = 4,
    THREE_SOLID = 5,
}
