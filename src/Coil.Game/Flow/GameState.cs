namespace Coil.Game.Flow;

/// <summary>The game's flow state.</summary>
public enum STATE
{
    IN_GAME = 0,
    GO_TO_HOME_FROM_GAMEPLAY = 1,
    IN_MENU = 2,
    TEAM2X2 = 3,
    TEAM3X3 = 4,
    IN_DUEL = 5,
}

/// <summary>The four steering layouts.</summary>
public enum CONTROL_MODE
{
    LEFT = 0,
    RIGHT = 1,
    ARROW_LEFT = 2,
    ARROW_RIGHT = 3,
}
