using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Audio;
using Coil.Game.Controls;
using Coil.Game.Progress;
using Coil.Game.Services;

namespace Coil.Game.Ui;

/// <summary>Everything a view draws of the menus and controls, already bound to the game's
/// operations: a view shows a panel while its scene object is active in the hierarchy, draws the
/// widgets it holds, and forwards clicks, text and touches to them. No game logic lives in a view.
/// Panels are children of <see cref="Canvas"/>; later siblings draw over earlier ones.</summary>
public sealed class UiModels
{
    public required SceneObject Canvas { get; init; }
    public required MainMenuModel MainMenu { get; init; }
    public required OverlayModel Loading { get; init; }
    public required OverlayModel Searching { get; init; }
    public required GameplayModel Gameplay { get; init; }
    public required GameOverModel GameOver { get; init; }
    public required TutorialModel Tutorial { get; init; }
    public required ConsentModel Consent { get; init; }
    public required RateModel Rate { get; init; }
    public required PauseModel Pause { get; init; }
    public required SettingsModel Settings { get; init; }
    public required DailyRewardModel DailyReward { get; init; }
    public required SkinsModel Skins { get; init; }
    public required StatisticsModel Statistics { get; init; }
    public required PopUpModel PopUp { get; init; }
    /// <summary>Over every other panel while a rewarded video plays.</summary>
    public required SponsorBreakModel SponsorBreak { get; init; }
    public required ControlsModel Controls { get; init; }

    /// <summary>The games service's screens; set by the services' step, none without a local service.</summary>
    public AchievementsScreenModel? Achievements { get; internal set; }
    public LeaderboardScreenModel? Leaderboard { get; internal set; }
    /// <summary>Set by the duel's step of the scene set-up, after the menus.</summary>
    public DuelModel Duel { get; internal set; } = null!;
    /// <summary>Set by the custom-match step, after the menus.</summary>
    public CustomMatchModel CustomMatch { get; internal set; } = null!;
}

public sealed class MainMenuModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    /// <summary>The player's name; submitting it stores it cleaned and shows the stored form.</summary>
    public required UiInputField NameField { get; init; }
    public required UiButton PlayButton { get; init; }
    public required UiButton TwoTeamsButton { get; init; }
    public required UiButton ThreeTeamsButton { get; init; }
    public required UiButton DuelButton { get; init; }
    public required UiButton SettingsButton { get; init; }
    /// <summary>Opens the daily-reward panel.</summary>
    public required UiButton DailyRewardButton { get; init; }
    /// <summary>The eggs balance.</summary>
    public required UiText Eggs { get; init; }
    /// <summary>Opens the skins screen.</summary>
    public required UiButton SkinsButton { get; init; }
    /// <summary>The player's snake in its colours, segment by segment, each placed at its rectangle.</summary>
    public required UiImage[] SnakePreview { get; init; }
    public required UiRect[] SnakePreviewRects { get; init; }
    /// <summary>The mask on the preview's head.</summary>
    public required UiImage SnakeMask { get; init; }
    /// <summary>The games service's screens; set by the services' step.</summary>
    public UiButton? AchievementsButton { get; internal set; }
    public UiButton? LeaderboardButton { get; internal set; }
    /// <summary>Opens the custom-match panel; set by the custom-match step.</summary>
    public UiButton? CustomButton { get; internal set; }
    /// <summary>Two eggs for a sponsor break watched to the end.</summary>
    public required UiButton FreeEggsButton { get; init; }
    /// <summary>Under the free eggs button: what it offers, or why it cannot be used now.</summary>
    public required UiText FreeEggsReason { get; init; }
}

/// <summary>The loading or searching overlay: a panel with one line of text.</summary>
public sealed class OverlayModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Text { get; init; }
}

/// <summary>The in-game panel (the scoreboard has its own objects).</summary>
public sealed class GameplayModel
{
    public required SceneObject Panel { get; init; }
    public required UiButton PauseButton { get; init; }
}

public sealed class GameOverModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    /// <summary>Shown again every time the panel is shown.</summary>
    public required SceneObject ReviveButtonObject { get; init; }
    /// <summary>A new start of the same mode for a sponsor break watched to the end.</summary>
    public required UiButton ReviveButton { get; init; }
    /// <summary>Under the revive button: what it offers, or why it cannot be used now.</summary>
    public required UiText ReviveReason { get; init; }
    public required UiButton PlayAgainButton { get; init; }
    public required UiButton HomeButton { get; init; }
    /// <summary>What ended the life and its figures, written by the death recorder when the life ends.</summary>
    public required DeathScreenModel Death { get; init; }
    /// <summary>Saves a picture to share; set by the services' step, shown only where pictures can be saved.</summary>
    public UiButton? ShareButton { get; internal set; }
}

/// <summary>The first-run panel: how to steer, the choice of control and hand, and a start button.</summary>
public sealed class TutorialModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Text { get; init; }
    public required UiButton CloseButton { get; init; }
    public required ControlChoiceModel Choice { get; init; }
    /// <summary>A pointer swinging beside the text.</summary>
    public required UiRect Hint { get; init; }
    public required Floater HintFloater { get; init; }
}

/// <summary>Four buttons choosing the control and the hand, each with its tick mark (an image shown
/// while the choice holds).</summary>
public sealed class ControlChoiceModel
{
    public required UiButton ArrowButton { get; init; }
    public required UiButton JoystickButton { get; init; }
    public required UiButton HandLeftButton { get; init; }
    public required UiButton HandRightButton { get; init; }
    public required UiImage CheckMarkArrow { get; init; }
    public required UiImage CheckMarkJoystick { get; init; }
    public required UiImage CheckMarkHandLeft { get; init; }
    public required UiImage CheckMarkHandRight { get; init; }
}

public sealed class ConsentModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Text { get; init; }
    /// <summary>Stores the consent and closes the panel.</summary>
    public required UiButton AcceptButton { get; init; }
}

public sealed class RateModel
{
    public required SceneObject Panel { get; init; }
    public required Rate Rate { get; init; }
    public required UiText Text { get; init; }
    /// <summary>Star i (0-based) rates i + 1; its image turns white when chosen, black otherwise.</summary>
    public required UiButton[] StarButtons { get; init; }
    public required UiImage[] Stars { get; init; }
    /// <summary>Usable once a star is chosen.</summary>
    public required UiButton RateButton { get; init; }
    public required UiButton DeclineButton { get; init; }
}

public sealed class PauseModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Title { get; init; }
    public required UiButton ResumeButton { get; init; }
    /// <summary>Opens the settings over the pause panel; the game stays paused.</summary>
    public required UiButton SettingsButton { get; init; }
    public required UiButton HomeButton { get; init; }
}

/// <summary>The settings: four tabs, each bringing its sub-panel to the front (and showing only it).</summary>
public sealed class SettingsModel
{
    public required SceneObject Panel { get; init; }
    public required UiButton CloseButton { get; init; }
    public required UiButton SoundTab { get; init; }
    public required UiButton ControlsTab { get; init; }
    public required UiButton StatsTab { get; init; }
    /// <summary>Holds the two sound rows.</summary>
    public required SceneObject SoundPanel { get; init; }
    /// <summary>The music switch: a slider that stops at 0 (off) and 1 (on).</summary>
    public required OptionsMusic MusicRow { get; init; }
    /// <summary>The volume of the effects and the music.</summary>
    public required OptionsMusic SoundRow { get; init; }
    public required SceneObject ControlPanel { get; init; }
    public required SceneObject StatsPanel { get; init; }
    public required ControlChoiceModel Choice { get; init; }
    public required SettingManager Manager { get; init; }
    public required SettingPanel Tabs { get; init; }
    public required UiButton AccessTab { get; init; }
    public required AccessibilityModel Access { get; init; }
}

/// <summary>The statistics sub-panel: nine lines, each a caption and a value, filled when shown.</summary>
public sealed class StatisticsModel
{
    public required SceneObject Panel { get; init; }
    public required PlayerStatsManager Manager { get; init; }
    /// <summary>The lines in the order they are drawn.</summary>
    public required StatObject[] Lines { get; init; }
}

/// <summary>The sponsor break: its panel and the component that runs it (card, countdown, close).</summary>
public sealed class SponsorBreakModel
{
    public required SceneObject Panel { get; init; }
    public required SponsorBreak Break { get; init; }
}

public sealed class PopUpModel
{
    public required SceneObject Panel { get; init; }
    public required UiText Text { get; init; }
    public required UiButton CloseButton { get; init; }
}

/// <summary>The steering controls, under <see cref="Parent"/> (shown only while a game is played).
/// One layout shows at a time: the arrow with its boost on the left or right, or the joystick on
/// the left or right with its own boost.</summary>
public sealed class ControlsModel
{
    public required SceneObject Parent { get; init; }

    public required SceneObject Arrow { get; init; }
    public required ArrowController ArrowController { get; init; }
    /// <summary>The whole screen: press, drag and release steer the arrow.</summary>
    public required UiTouchArea ArrowTouchArea { get; init; }
    public required ArrowPicture ArrowPicture { get; init; }
    public required SceneObject ArrowBoostLeftObject { get; init; }
    public required SceneObject ArrowBoostRightObject { get; init; }
    public required HoldButton ArrowBoostLeft { get; init; }
    public required HoldButton ArrowBoostRight { get; init; }

    public required SceneObject JoystickLeftObject { get; init; }
    public required SceneObject JoystickRightObject { get; init; }
    public required JoystickControl JoystickLeft { get; init; }
    public required JoystickControl JoystickRight { get; init; }
    public required HoldButton JoystickLeftBoost { get; init; }
    public required HoldButton JoystickRightBoost { get; init; }

    /// <summary>The layouts' image groups (joystick left, joystick right, arrow left, arrow right);
    /// hidden while the game is paused.</summary>
    public required MobileControls[] Layouts { get; init; }

    /// <summary>Keys and gamepads steer through the active layout.</summary>
    public required KeyboardSteering Keyboard { get; init; }

    /// <summary>Lifts every finger: the arrow's touch ends and both sticks let go.</summary>
    public void EndTouches()
    {
        ArrowController.EndTouch();
        JoystickLeft.EndTouch();
        JoystickRight.EndTouch();
    }

    /// <summary>Every boost button; a key held for boost presses <see cref="ActiveBoost"/>.</summary>
    public HoldButton ActiveBoost => ArrowBoostLeftObject.activeInHierarchy ? ArrowBoostLeft
        : ArrowBoostRightObject.activeInHierarchy ? ArrowBoostRight
        : JoystickLeftObject.activeInHierarchy ? JoystickLeftBoost
        : JoystickRightBoost;
}

/// <summary>The duel's screens: the countdown digits over the frozen field, the seconds left while
/// it runs, and the win screen with the egg won, the new balance and the two ways on.</summary>
public sealed class DuelModel
{
    public required DuelManager Manager { get; init; }
    public required SceneObject CountdownPanel { get; init; }
    /// <summary>3, 2, 1.</summary>
    public required UiText CountdownText { get; init; }
    public required SceneObject TimerPanel { get; init; }
    /// <summary>Whole seconds left; urgent at <see cref="DuelManager.UrgentSeconds"/> and below.</summary>
    public required UiText TimerText { get; init; }
    public required SceneObject WinPanel { get; init; }
    public required UiText WinTitle { get; init; }
    public required UiText EggsWonText { get; init; }
    public required UiText BalanceText { get; init; }
    public required UiButton PlayAgainButton { get; init; }
    public required UiButton HomeButton { get; init; }
}
