using System.Numerics;
using Coil.Game.Appearance;
using Coil.Game.Snakes;

namespace Coil.Game.Arena;

/// <summary>The duel's four starts and its three bots.</summary>
public partial class Population
{
    /// <summary>Where the four duel snakes start: the player first, then the three bots. A diamond
    /// about the centre, 50 to 70 units out, inside the field the duel camera shows even in a square
    /// window (80 units each way). None lies at the origin, which a snake's spawn reads as "anywhere".</summary>
    public Vector3[] duelMode_Position =
    [
        new(0, 0, -50),
        new(-70, 0, 0),
        new(0, 0, 50),
        new(70, 0, 0),
    ];

    /// <summary>Creates the three duel bots at entries 1 to 3 of <see cref="duelMode_Position"/>; the
    /// population cap does not apply.</summary>
    public void AddSnakesDuel()
    {
        var spawner = SnakeSpawner.Instance;
        for (int i = 1; i <= 3 && i < duelMode_Position.Length; i++)
        {
            spawner.CreateNewSnake(DuelManager.BotPoints, GetRandomName(), duelMode_Position[i], spawner.selectedColorTemplate,
                SkinsManager.instance.GetRandomMask(), false, "", false);
        }
    }
}
