namespace Coil.Game.Audio;

/// <summary>The names of the shipped clips, as <see cref="AudioManager"/> plays them. Each is a
/// file "&lt;name&gt;.wav" under Assets/Audio, made by tools/Coil.SoundGen.</summary>
public static class AudioNames
{
    /// <summary>The menus' music loop.</summary>
    public const string Background = "Background";

    /// <summary>The music of a game, from the creation of the player's snake.</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>A press of a menu button.</summary>
    public const string Button = "Button";

    /// <summary>The player's snake eats; soft, as it can come many times a second.</summary>
    public const string Eat = "Eat";

    /// <summary>Repeated while the player's snake boosts.</summary>
    public const string Boost = "Boost";

    /// <summary>A snake ran into the player's body.</summary>
    public const string Kill = "Kill";

    /// <summary>The player's snake died.</summary>
    public const string Death = "Death";

    /// <summary>Each digit of the duel's countdown.</summary>
    public const string CountdownTick = "CountdownTick";

    /// <summary>The end of the duel's countdown, when the snakes are released.</summary>
    public const string CountdownGo = "CountdownGo";

    /// <summary>The player won a duel.</summary>
    public const string DuelWin = "DuelWin";

    /// <summary>The daily reward was claimed.</summary>
    public const string DailyReward = "DailyReward";

    /// <summary>Eggs were spent on a mask.</summary>
    public const string Purchase = "Purchase";

    /// <summary>Every shipped clip, in the order the manager lists them.</summary>
    public static readonly string[] All =
    [
        Background, Gameplay, Button, Eat, Boost, Kill, Death, CountdownTick, CountdownGo, DuelWin, DailyReward, Purchase,
    ];
}
