using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Appearance;
using Coil.Game.Flow;
using Coil.Game.Services;
using Coil.Game.Ui;

namespace Coil.Game.Progress;

/// <summary>The eggs balance ("eggs", 9 on a fresh install): grants, spending on masks, and the two
/// texts that show it (the main menu and the skins screen).</summary>
public sealed class EggsManager : SceneComponent
{
    public const string NotEnoughEggsMessage = "You need to get more eggs win more duels to earn eggs";

    public static EggsManager instance = null!;

    public UiText eggsMainMenu = new("mainMenu.eggs");
    public UiText eggsSkinsMenu = new("skinsMenu.eggs");

    public override void Awake() => instance = this;

    public override void Start() => UpdateEggsView();

    /// <summary>A grant of eggs (daily reward, egg video, won duel): the eggs-won statistic becomes
    /// the grant's size, the balance grows by it and is saved at once.</summary>
    public void IncreaseEggs(int count)
    {
        PlayerStatsManager.instance.EggsCounter = count;
        // A hand-edited balance near the top must not wrap round to a negative one.
        long balance = (long)GamePrefs.EGGS + count;
        GamePrefs.EGGS = (int)Math.Clamp(balance, int.MinValue, int.MaxValue);
        Preferences.Save();
        UpdateEggsView();
    }

    /// <summary>Spends the mask's price and records the mask as bought; false (and nothing changes)
    /// when the balance is too small.</summary>
    public bool DecreaseEggs(SkinMask mask)
    {
        int balance = GamePrefs.EGGS;
        if (balance < mask.eggValue)
        {
            DialogueManager.instance.PopUp(NotEnoughEggsMessage);
            return false;
        }
        // The purchase is recorded under the mask's id; without one the eggs would buy nothing.
        if (string.IsNullOrEmpty(mask.id))
        {
            Log.Warn($"Mask '{mask.nameMask}' has a price but no id to record its purchase; not sold");
            return false;
        }
        GamePrefs.SetBool(mask.id, true);
        GamePrefs.EGGS = balance - mask.eggValue;
        Preferences.Save();
        UpdateEggsView();
        return true;
    }

    /// <summary>Shows the balance on the main menu and on the skins screen.</summary>
    public void UpdateEggsView()
    {
        string text = GamePrefs.EGGS.ToString(CultureInfo.InvariantCulture);
        eggsMainMenu.text = text;
        eggsSkinsMenu.text = text;
    }
}
