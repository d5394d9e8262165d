using Coil.Game.Flow;

namespace Coil.Game.Appearance;

/// <summary>The player's mask: the saved one at creation, the default mask otherwise.</summary>
public partial class PlayerProgress
{
    private void AwakeMask()
    {
        var reader = CSVReader.Instance;
        reader.Read();
        // The saved name is not checked against the lock rule here.
        skinMask = reader.Find(GamePrefs.MASK);
        if (skinMask is not null)
            SetMaskOnUI();
    }

    private void StartMask()
    {
        skinMask ??= new SkinMask { maskSprite = SkinsManager.instance.defaultMask };
    }

    /// <summary>Shows the mask on the main menu and saves its name.</summary>
    public void SetMaskOnUI()
    {
        if (skinMask is null)
            return;
        maskMainUI.sprite = skinMask.maskSprite;
        GamePrefs.MASK = skinMask.nameMask ?? "";
    }
}
