namespace Coil.Desktop.Input;

/// <summary>The mode --play and --autoplay start from the main menu (--mode).</summary>
internal enum StartMode
{
    Arcade,
    Duel,
    Teams2,
    Teams3,
}
