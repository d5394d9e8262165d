namespace Coil.Game.Flow;

public partial class GameManager
{
    public partial void ShowRateMenu()
    {
    }

    public partial void LooseWithAI()
    {
    }
}
