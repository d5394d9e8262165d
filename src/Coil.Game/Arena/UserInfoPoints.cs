using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Arena;

/// <summary>One leaderboard row: a picture beside a name and its points.</summary>
public sealed class UserInfoPoints : SceneComponent
{
    /// <summary>Shown beside the name on the arena and duel boards.</summary>
    public SceneObject? image;
    public UiText nameSnake = new("nameSnake");
    public UiText points = new("points");
    /// <summary>Colour of the texts on the arena and duel boards.</summary>
    public Color4 mainColor = Color4.White;

    /// <summary>A team total in the team's colour.</summary>
    public void SetScoreOnTeam(string name, int total, Color4 color)
    {
        nameSnake.text = name;
        SetPoints(total);
        nameSnake.color = color;
        points.color = color;
    }

    public void SetMainColor()
    {
        nameSnake.color = mainColor;
        points.color = mainColor;
    }

    /// <summary>Shows <paramref name="value"/> as a plain whole number.</summary>
    public void SetPoints(int value) => points.SetNumber(value);
}
