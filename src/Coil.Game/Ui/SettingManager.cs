using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Flow;
using Coil.Game.Services;

namespace Coil.Game.Ui;

/// <summary>The control settings: arrow or joystick, left or right hand. Tick marks in the settings
/// and tutorial panels show the stored choice; the layout itself is the game manager's.</summary>
public sealed class SettingManager : SceneComponent
{
    public const string HandKey = "PREFS_JOYSTICK_CONTROL_HAND";
    public const string ModeKey = "PREFS_JOYSTICK_CONTROL_MODE";

    public UiImage checkMarkHandLeft = null!;
    public UiImage checkMarkHandRight = null!;
    public UiImage checkMarkArrow = null!;
    public UiImage checkMarkJoystick = null!;
    public UiImage tutorial_checkMarkHandLeft = null!;
    public UiImage tutorial_checkMarkHandRight = null!;
    public UiImage tutorial_checkMarkArrow = null!;
    public UiImage tutorial_checkMarkJoystick = null!;

    public override void Start() => OpenControls();

    /// <summary>Reads both settings, marks them, and stores and applies them normalised: a hand other
    /// than 1 is the left hand, a mode other than 1 the arrow control.</summary>
    public void OpenControls()
    {
        bool right = Preferences.GetInt(HandKey, 1) == 1;
        checkMarkHandRight.visible = right;
        tutorial_checkMarkHandRight.visible = right;
        checkMarkHandLeft.visible = !right;
        tutorial_checkMarkHandLeft.visible = !right;
        ChangeModeDirection(right ? 1 : 0);

        bool joystick = Preferences.GetInt(ModeKey, 0) == 1;
        checkMarkArrow.visible = !joystick;
        tutorial_checkMarkArrow.visible = !joystick;
        checkMarkJoystick.visible = joystick;
        tutorial_checkMarkJoystick.visible = joystick;
        ChangeModeJoystick(joystick ? 1 : 0);
    }

    /// <summary>1 right hand, 0 left hand.</summary>
    public void ChangeModeDirection(int mode)
    {
        Preferences.SetInt(HandKey, mode);
        GameManager.instance.SetControls();
    }

    /// <summary>1 joystick, 0 arrow control.</summary>
    public void ChangeModeJoystick(int mode)
    {
        Preferences.SetInt(ModeKey, mode);
        GameManager.instance.SetControls();
    }

    public bool JoystickMode
    {
        get => GamePrefs.GetBool(ModeKey, false);
        set
        {
            GamePrefs.SetBool(ModeKey, value);
            GameManager.instance.SetControls();
        }
    }
}
