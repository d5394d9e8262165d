/*
 * Builds the canvas with its panels, connects every control made here to the operation it runs,
 * and gathers the results in arena.Ui. BuildFlow creates the panels in drawing order, has
 * BuildControls make the steering layouts, hands both to the game manager, and then fills one
 * model per screen. Smaller helpers make the statistics lines, the control choices and the
 * buttons. Objects that other builders need are registered by name in arena.Objects, so those
 * builders must run after this one.
 */
using System.Numerics;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Controls;
using Coil.Game.Flow;
using Coil.Game.Progress;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

/// <summary>The menus, overlays, messages and steering controls under one "Canvas", their
/// components, and which control runs which operation.</summary>
public static partial class ArenaSceneBuilder
{
    /// <summary>Joystick bases sit this far in from the screen's side and bottom edges, in pixels.</summary>
    public const float JoystickInset = 160f;

    /// <summary>How to play, for a mouse, keys, a pad or a touch screen. The field's glowing dots are worth
    /// nothing, so it says where points come from: new players otherwise eat dots for minutes.</summary>
    public const string TutorialText =
        "Steer with the mouse: your snake heads for the pointer. W A S D, the arrow keys or a gamepad's stick steer too. "
        + "Hold the left button or Space to boost.\n"
        + "The glowing dots are worth nothing: you grow by eating what fallen snakes leave behind. "
        + "Cut others off so their heads run into your body, and keep your own head clear of theirs.";

    /// <summary>
    /// Needs the game manager, camera manager, audio, accessibility settings, skins and player
    /// progress on the arena beforehand. It leaves behind the eggs manager, the death recorder, the
    /// registered panels and, as its last step, arena.Ui.
    /// </summary>
    private static void BuildFlow(ArenaScene arena)
    {
        var scene = arena.Scene;
        var game = arena.GameManager;
        var canvas = scene.CreateObject("Canvas");
        Register(arena, canvas);

        // The managers others reach at creation come first.
        var stats = canvas.AddComponent(new PlayerStatsManager());
        var dialogue = canvas.AddComponent(new DialogueManager());
        arena.Eggs = canvas.AddComponent(new EggsManager());
        canvas.AddComponent(new Debugger());

        // Draw order: later siblings over earlier ones.
        var mainMenu = Panel(arena, canvas, "mainMenu", true);
        var gameplayMenu = Panel(arena, canvas, "gameplayMenu", false);
        // Created active, but BuildControls switches it off before it adds any component below it.
        var parentControl = Panel(arena, canvas, "parentControl", true);
        var gameOverMenu = Panel(arena, canvas, "gameOverMenu", false);
        var pauseMenu = Panel(arena, canvas, "pauseMenu", false);
        var settingsMenu = Panel(arena, canvas, "settingsMenu", false);
        var dailyRewardMenu = Panel(arena, canvas, "dailyReward", false);
        var skinsMenu = Panel(arena, canvas, "skinsMenu", false);
        var tutorialMenu = Panel(arena, canvas, "tutorialMenu", false);
        var gdprMenu = Panel(arena, canvas, "gdprMenu", false);
        var rateMenu = Panel(arena, canvas, "rateMenu", false);
        var searchUI = Panel(arena, canvas, "searchUI", false);
        var loadingUI = Panel(arena, canvas, "loadingUI", false);
        var popUp = Panel(arena, canvas, "popUp", false);
        var sponsorBreak = BuildVideos(arena, canvas);

        // Comes before the game manager's fields are filled, because five of them point at objects
        // created in this call.
        var controls = BuildControls(arena, parentControl);

        game.mainMenu = mainMenu;
        game.loadingUI = loadingUI;
        game.searchUI = searchUI;
        game.gameplayMenu = gameplayMenu;
        game.gameOverMenu = gameOverMenu;
        game.tutorialMenu = tutorialMenu;
        game.gdprMenu = gdprMenu;
        game.rateMenu = rateMenu;
        game.pauseMenu = pauseMenu;
        game.parentControl = parentControl;
        game.controlLeft = controls.JoystickLeftObject;
        game.controlRight = controls.JoystickRightObject;
        game.arrow = controls.Arrow;
        game.arrowBoostLeft = controls.ArrowBoostLeftObject;
        game.arrowBoostRight = controls.ArrowBoostRightObject;
        game.mainCamera = arena.CameraManager.sceneObject;
        game.linkOpener = arena.Options.LinkOpener;
        game.nameField = new UiInputField("nameField", GameManager.PlayerNameFieldLimit);
        // Called once the panels, steering objects, camera, link opener and name field are all
        // set. An assignment the manager relies on in this call belongs above it.
        game.OnPanelsAssigned();

        // ---- main menu ----
        var menuSnake = BuildMenuSnake(arena, mainMenu);
        var mainMenuModel = new MainMenuModel
        {
            Panel = mainMenu,
            Title = new UiText("mainMenu.title", "Coil Arena"),
            NameField = game.nameField,
            PlayButton = Button("mainMenu.play", "Play", game.PlayWithAI),
            TwoTeamsButton = Button("mainMenu.teams2", "2 Teams", game.PlayWithTeam2x2),
            ThreeTeamsButton = Button("mainMenu.teams3", "3 Teams", game.PlayWithTeam3x3),
            DuelButton = Button("mainMenu.duel", "Duel", game.PlayDuel),
            SettingsButton = Button("mainMenu.settings", "Settings", () => settingsMenu.SetActive(true)),
            DailyRewardButton = Button("mainMenu.dailyReward", "Daily Reward", () => dailyRewardMenu.SetActive(true)),
            Eggs = arena.Eggs.eggsMainMenu,
            SkinsButton = Button("mainMenu.skins", "Skins", () =>
            {
                // The panel is already active when the skins window opens. Both statements run at
                // the click, so arena.Skins is read then and not while the menu is being built.
                skinsMenu.SetActive(true);
                arena.Skins.OpenWindow();
            }),
            SnakePreview = menuSnake.segments,
            SnakePreviewRects = menuSnake.rects,
            SnakeMask = arena.Progress.maskMainUI,
            FreeEggsButton = Button("mainMenu.freeEggs", "Free Eggs", game.WatchRewardedVideoEgg),
            FreeEggsReason = new UiText("mainMenu.freeEggsReason"),
        };
        arena.VideoButtons.Add(mainMenuModel.FreeEggsButton, mainMenuModel.FreeEggsReason, "2 eggs for a short sponsor break");
        // The event's argument is ignored; the manager is given the field itself, the same object
        // it already holds as nameField.
        game.nameField.EndEdit += _ => game.SetPlayerName(game.nameField);

        var dailyReward = BuildDailyReward(arena, dailyRewardMenu);
        // The badge joins the reward component to the main menu's button, so it can be added only
        // after both the menu model and the daily-reward panel exist.
        mainMenu.AddComponent(new DailyRewardBadge { dailyReward = dailyReward.Reward, button = mainMenuModel.DailyRewardButton });
        var skinsScreen = BuildSkins(arena, skinsMenu);

        // ---- overlays ----
        var loading = new OverlayModel { Panel = loadingUI, Text = new UiText("loadingUI.text", "Loading...") };
        var searching = new OverlayModel { Panel = searchUI, Text = new UiText("searchUI.text", "Searching for opponents") };

        // ---- in game ----
        var gameplay = new GameplayModel
        {
            Panel = gameplayMenu,
            PauseButton = Button("gameplayMenu.pause", "Pause", () => game.PauseGame()),
        };

        // ---- game over ----
        var reviveObject = gameOverMenu.AddChild("reviveButton");
        Register(arena, reviveObject);
        // The panel script and the game-over model below refer to this same object, so hiding or
        // showing it through either affects the one revive button object.
        gameOverMenu.AddComponent(new PanelScript { reviveButton = reviveObject });
        var gameOver = new GameOverModel
        {
            Panel = gameOverMenu,
            Title = new UiText("gameOverMenu.title", "Game Over"),
            ReviveButtonObject = reviveObject,
            ReviveButton = Button("gameOverMenu.revive", "Revive", game.WatchRewardedVideo),
            ReviveReason = new UiText("gameOverMenu.reviveReason"),
            PlayAgainButton = Button("gameOverMenu.playAgain", "Play Again", game.RefreshPlay),
            HomeButton = Button("gameOverMenu.home", "Home", game.GoToMainMenu),
            Death = new DeathScreenModel(),
        };
        // Has to follow the model above, whose Death screen the recorder writes into, and the
        // statistics manager added to the canvas at the start.
        BuildDeaths(arena, canvas, gameOver.Death);

        arena.VideoButtons.Add(gameOver.ReviveButton, gameOver.ReviveReason, "A new snake for a short sponsor break");

        // ---- pop-up ----
        dialogue.dialogueObject = popUp;
        // The dialogue manager owns its text and close button. The pop-up model reuses both
        // instead of making new ones, so a message set by the manager appears in the panel.
        dialogue.closeButton.AddListener(dialogue.Close);
        var popUpModel = new PopUpModel { Panel = popUp, Text = dialogue.text, CloseButton = dialogue.closeButton };

        // ---- settings, statistics ----
        var soundPanel = settingsMenu.AddChild("soundPanel");
        var controlPanel = settingsMenu.AddChild("controlPanel");
        var statsPanel = settingsMenu.AddChild("statsPanel");
        var accessPanel = settingsMenu.AddChild("accessPanel");
        Register(arena, soundPanel);
        Register(arena, controlPanel);
        Register(arena, statsPanel);
        Register(arena, accessPanel);
        // Three of the four tabs are hidden and controlPanel is left active, so Controls is the
        // tab that shows when the settings are first opened.
        soundPanel.SetActive(false);
        statsPanel.SetActive(false);
        accessPanel.SetActive(false);
        var access = BuildAccessibility(arena, accessPanel);
        var statistics = BuildStatistics(statsPanel, stats);
        // Reads arena.Audio, so the audio manager must have been built before this method runs.
        var soundRows = BuildSoundSettings(arena, soundPanel);

        // The settings and the tutorial each get their own buttons and tick marks for the same
        // choice. One SettingManager holds both sets of ticks, so a choice made on either screen
        // can be shown on both.
        var settingsChoice = ControlChoice("settings");
        var tutorialChoice = ControlChoice("tutorial");
        var settingManager = canvas.AddComponent(new SettingManager
        {
            checkMarkHandLeft = settingsChoice.CheckMarkHandLeft,
            checkMarkHandRight = settingsChoice.CheckMarkHandRight,
            checkMarkArrow = settingsChoice.CheckMarkArrow,
            checkMarkJoystick = settingsChoice.CheckMarkJoystick,
            tutorial_checkMarkHandLeft = tutorialChoice.CheckMarkHandLeft,
            tutorial_checkMarkHandRight = tutorialChoice.CheckMarkHandRight,
            tutorial_checkMarkArrow = tutorialChoice.CheckMarkArrow,
            tutorial_checkMarkJoystick = tutorialChoice.CheckMarkJoystick,
        });
        BindControlChoice(settingsChoice, settingManager);
        BindControlChoice(tutorialChoice, settingManager);
        // The tab buttons in the model below call this component's methods, so it has to exist,
        // with its four panels set, before the model is created.
        var tabs = settingsMenu.AddComponent(new SettingPanel { soundPanel = soundPanel, controlPanel = controlPanel, statsPanel = statsPanel, accessPanel = accessPanel });
        var settings = new SettingsModel
        {
            Panel = settingsMenu,
            CloseButton = Button("settingsMenu.close", "Close", () => settingsMenu.SetActive(false)),
            SoundTab = Button("settingsMenu.soundTab", "Sound", tabs.soundActive),
            ControlsTab = Button("settingsMenu.controlsTab", "Controls", tabs.controlActive),
            StatsTab = Button("settingsMenu.statsTab", "Statistics", tabs.statsActive),
            AccessTab = Button("settingsMenu.accessTab", "Accessibility", tabs.accessActive),
            Access = access,
            SoundPanel = soundPanel,
            MusicRow = soundRows.Music,
            SoundRow = soundRows.Sound,
            ControlPanel = controlPanel,
            StatsPanel = statsPanel,
            Choice = settingsChoice,
            Manager = settingManager,
            Tabs = tabs,
        };

        // ---- pause ----
        var pause = new PauseModel
        {
            Panel = pauseMenu,
            Title = new UiText("pauseMenu.title", "Paused"),
            ResumeButton = Button("pauseMenu.resume", "Resume", game.ResumeGame),
            SettingsButton = Button("pauseMenu.settings", "Settings", () => settingsMenu.SetActive(true)),
            HomeButton = Button("pauseMenu.home", "Home", game.HomeFromPause),
        };
        // Keeps the steering controls in step with the pause. Pausing ends current touches and
        // turns the layouts off; resuming turns them on and closes the settings, which the pause
        // menu can open over the game.
        game.PauseChanged += paused =>
        {
            // Touches are ended while the layouts are still on, so a finger held down at the
            // moment of pausing is dealt with before its control is switched off.
            if (paused)
                controls.EndTouches();
            // All four layouts get the call, whichever one the player has chosen, so this code
            // need not know the current choice.
            foreach (var layout in controls.Layouts)
                layout.ControlsActive(!paused);
            if (!paused)
                settingsMenu.SetActive(false);
        };

        // ---- tutorial ----
        var hint = new UiRect("tutorialMenu.hint") { anchoredPosition = new Vector2(0f, -40f) };
        var hintFloater = tutorialMenu.AddComponent(new Floater { axis = Axis.Y, maximum = 9f, myRectComponent = hint });
        var tutorial = new TutorialModel
        {
            Panel = tutorialMenu,
            Text = new UiText("tutorialMenu.text", TutorialText),
            CloseButton = Button("tutorialMenu.close", "Got it", () => tutorialMenu.SetActive(false)),
            Choice = tutorialChoice,
            Hint = hint,
            HintFloater = hintFloater,
        };

        // ---- consent ----
        var consent = new ConsentModel
        {
            Panel = gdprMenu,
            Text = new UiText("gdprMenu.text", "This game keeps your progress and settings on this device. Accept to continue."),
            AcceptButton = Button("gdprMenu.accept", "Accept", () =>
            {
                // The manager records the acceptance before the panel is hidden, so if that call
                // throws, the consent panel stays on screen.
                game.GDPR_Acept();
                gdprMenu.SetActive(false);
            }),
        };

        // ---- rating ----
        var stars = new UiImage[Rate.StarCount];
        var starButtons = new UiButton[Rate.StarCount];
        // Made ahead of the Rate component, which takes it as a field. Its listener follows
        // further down, because the method it calls belongs to that component.
        var rateButton = new UiButton("rateMenu.rate", "Rate");
        // Receives the star array while its slots are still null. The loop below fills them all
        // before the component is added to the menu, and that order must stay.
        var rate = new Rate { rateStars = stars, rateBtn = rateButton, storePageAddress = arena.Options.StorePageAddress };
        for (int i = 0; i < stars.Length; i++)
        {
            // A copy for the lambda to capture. The loop variable is shared by all the lambdas, so
            // using i + 1 inside them would make each star report StarCount + 1 after the loop;
            // with the copy, index 0 reports 1.
            int number = i + 1;
            stars[i] = new UiImage("rateMenu.star" + number, "Sprites/star");
            starButtons[i] = Button("rateMenu.starButton" + number, "", () => rate.RateStar(number));
        }
        rateMenu.AddComponent(rate);
        rateButton.AddListener(rate.ButtonRate);
        var rateModel = new RateModel
        {
            Panel = rateMenu,
            Rate = rate,
            Text = new UiText("rateMenu.text", "Enjoying the game? Rate it!"),
            StarButtons = starButtons,
            Stars = stars,
            RateButton = rateButton,
            DeclineButton = Button("rateMenu.decline", "Not now", rate.NotRate),
        };

        // Assigned only now, when all the models exist, so nothing called earlier in this method
        // may read arena.Ui. The duel and custom-match builders add their own models to this
        // object later.
        arena.Ui = new UiModels
        {
            Canvas = canvas,
            MainMenu = mainMenuModel,
            Loading = loading,
            Searching = searching,
            Gameplay = gameplay,
            GameOver = gameOver,
            Tutorial = tutorial,
            Consent = consent,
            Rate = rateModel,
            Pause = pause,
            Settings = settings,
            DailyReward = dailyReward,
            Skins = skinsScreen,
            Statistics = statistics,
            PopUp = popUpModel,
            SponsorBreak = sponsorBreak,
            Controls = controls,
        };
    }

    /// <summary>
    /// Makes the three ways to steer by touch or pointer, the arrow and a joystick on either side,
    /// and four layouts that pair them with boost buttons. Positions come from the screen size in
    /// the options at build time and are not recomputed here.
    /// </summary>
    private static ControlsModel BuildControls(ArenaScene arena, SceneObject parentControl)
    {
        var game = arena.GameManager;
        int width = arena.Options.ScreenWidth;
        int height = arena.Options.ScreenHeight;

        var arrowObject = parentControl.AddChild("arrow");
        // The boost objects are children of the arrow object, so hiding the arrow hides both of
        // them, while each can still be shown by itself for the left or right hand.
        var boostLeftObject = arrowObject.AddChild("arrowBoostLeft");
        var boostRightObject = arrowObject.AddChild("arrowBoostRight");
        var leftObject = parentControl.AddChild("controlLeft");
        var rightObject = parentControl.AddChild("controlRight");
        foreach (var o in (SceneObject[])[arrowObject, boostLeftObject, boostRightObject, leftObject, rightObject])
            Register(arena, o);

        // Hidden before the components go on, so that none is enabled before the layout is chosen.
        parentControl.SetActive(false);

        // One touch area serves the arrow controller and both arrow layouts below, so arrow
        // steering works the same whichever side the boost button is on.
        var touch = new UiTouchArea("arrow.touch");
        var picture = new ArrowPicture("arrow.picture", "Sprites/arrow") { visible = false };
        // The default position is the middle of the screen: 1280 by 720 gives (640, 360).
        var arrowController = arrowObject.AddComponent(new ArrowController
        {
            _arrowImage = picture,
            defaultArrowPosition = new Vector3(width * 0.5f, height * 0.5f, 0f),
            touchArea = touch,
            mainCamera = arena.Camera,
        });
        var boostLeft = Boost("arrowBoostLeft");
        var boostRight = Boost("arrowBoostRight");

        var joystickLeft = Joystick(leftObject, "controlLeft", new Vector2(JoystickInset, JoystickInset));
        // Only the right joystick depends on the width: at 1280 pixels its base sits at x = 1280 -
        // 160 = 1120, while the left one stays at 160. Both are 160 above the bottom edge.
        var joystickRight = Joystick(rightObject, "controlRight", new Vector2(width - JoystickInset, JoystickInset));
        var leftBoost = Boost("controlLeft.boost");
        var rightBoost = Boost("controlRight.boost");

        // A joystick layout consists of stick, base and boost button; an arrow layout has only a
        // boost button and the shared touch area. Fields that do not apply are left unset.
        var layouts = new[]
        {
            leftObject.AddComponent(new MobileControls { control = joystickLeft.stickImage, basecontrol = joystickLeft.baseImage, bust = leftBoost }),
            rightObject.AddComponent(new MobileControls { control = joystickRight.stickImage, basecontrol = joystickRight.baseImage, bust = rightBoost }),
            boostLeftObject.AddComponent(new MobileControls { bust = boostLeft, arrow = touch }),
            boostRightObject.AddComponent(new MobileControls { bust = boostRight, arrow = touch }),
        };

        // The four boost buttons act alike: speed goes on when one is pressed and off when it is
        // released. A new layout's button must join this list, or holding it will do nothing to
        // the snake.
        foreach (var boost in (HoldButton[])[boostLeft, boostRight, leftBoost, rightBoost])
        {
            boost.Pressed += () => game.SnakeSpeedManager(true);
            boost.Released += () => game.SnakeSpeedManager(false);
        }

        // The keyboard steering receives the same arrow controller and joysticks that touch uses,
        // so keys act through those controls and not through a separate path to the snake.
        return new ControlsModel
        {
            Parent = parentControl,
            Arrow = arrowObject,
            ArrowController = arrowController,
            ArrowTouchArea = touch,
            ArrowPicture = picture,
            ArrowBoostLeftObject = boostLeftObject,
            ArrowBoostRightObject = boostRightObject,
            ArrowBoostLeft = boostLeft,
            ArrowBoostRight = boostRight,
            JoystickLeftObject = leftObject,
            JoystickRightObject = rightObject,
            JoystickLeft = joystickLeft,
            JoystickRight = joystickRight,
            JoystickLeftBoost = leftBoost,
            JoystickRightBoost = rightBoost,
            Layouts = layouts,
            Keyboard = new KeyboardSteering(arena.Scene, arrowController, joystickLeft, joystickRight),
        };
    }

    /// <summary>
    /// The three part names come from the prefix: "controlLeft" gives controlLeft.touch,
    /// controlLeft.base and controlLeft.stick.
    /// </summary>
    private static JoystickControl Joystick(SceneObject owner, string name, Vector2 basePosition) =>
        owner.AddComponent(new JoystickControl
        {
            touchArea = new UiTouchArea(name + ".touch"),
            baseImage = new UiImage(name + ".base", "Sprites/joystick_base"),
            stickImage = new UiImage(name + ".stick", "Sprites/joystick_stick"),
            basePosition = basePosition,
        });

    private static HoldButton Boost(string name) => new(name, "Sprites/boost");

    /// <summary>
    /// Each statistic is created as a child of the panel, stored in its field of the manager and
    /// listed in the model. A new one needs all three, or it is either never updated or missing
    /// from Lines.
    /// </summary>
    private static StatisticsModel BuildStatistics(SceneObject statsPanel, PlayerStatsManager stats)
    {
        // StatObject takes the label first and the name second, the reverse of this helper's own
        // order. Both are strings, so the compiler would not notice a swap.
        StatObject Line(string name, string label) => statsPanel.AddChild(name).AddComponent(new StatObject(label, name));

        stats.highScore = Line("highScore", "High score");
        stats.totalKills = Line("totalKills", "Total kills");
        stats.achievements = Line("achievements", "Achievements");
        stats.mostKillinMatch = Line("mostKillinMatch", "Most kills in a match");
        stats.duelVictories = Line("duelVictories", "Duel victories");
        stats.duelLoses = Line("duelLoses", "Duel losses");
        stats.totalEggsWon = Line("totalEggsWon", "Last egg reward");
        stats.totalTimeInFirstPlace = Line("totalTimeInFirstPlace", "Time in first place");
        stats.TotalTimePlayed = Line("TotalTimePlayed", "Time played");
        // Added after the manager's nine lines are assigned, so the panel component never meets a
        // half-filled manager.
        statsPanel.AddComponent(new StatsPanel());
        return new StatisticsModel
        {
            Panel = statsPanel,
            Manager = stats,
            Lines =
            [
                stats.highScore, stats.totalKills, stats.achievements, stats.mostKillinMatch, stats.duelVictories,
                stats.duelLoses, stats.totalEggsWon, stats.totalTimeInFirstPlace, stats.TotalTimePlayed,
            ],
        };
    }

    /// <summary>
    /// The prefix keeps the two sets apart: "settings" gives settings.arrow and "tutorial" gives
    /// tutorial.arrow. The buttons do nothing until BindControlChoice adds their listeners.
    /// </summary>
    private static ControlChoiceModel ControlChoice(string prefix) => new()
    {
        ArrowButton = new UiButton(prefix + ".arrow", "Arrow"),
        JoystickButton = new UiButton(prefix + ".joystick", "Joystick"),
        HandLeftButton = new UiButton(prefix + ".handLeft", "Left hand"),
        HandRightButton = new UiButton(prefix + ".handRight", "Right hand"),
        CheckMarkArrow = new UiImage(prefix + ".checkMarkArrow", null),
        CheckMarkJoystick = new UiImage(prefix + ".checkMarkJoystick", null),
        CheckMarkHandLeft = new UiImage(prefix + ".checkMarkHandLeft", null),
        CheckMarkHandRight = new UiImage(prefix + ".checkMarkHandRight", null),
    };

    /// <summary>The change operations leave the tick marks alone, so each choice re-reads the
    /// settings afterwards and the ticks follow the click.</summary>
    private static void BindControlChoice(ControlChoiceModel choice, SettingManager settings)
    {
        // The numbers are the stored choices: for the mode, 0 is the arrow and 1 the joystick; for
        // the direction, 0 is the left hand and 1 the right.
        choice.ArrowButton.AddListener(() => Choose(settings, () => settings.ChangeModeJoystick(0)));
        choice.JoystickButton.AddListener(() => Choose(settings, () => settings.ChangeModeJoystick(1)));
        choice.HandLeftButton.AddListener(() => Choose(settings, () => settings.ChangeModeDirection(0)));
        choice.HandRightButton.AddListener(() => Choose(settings, () => settings.ChangeModeDirection(1)));
    }

    private static void Choose(SettingManager settings, Action change)
    {
        // The change must come first. Reading the settings before it would leave the ticks on the
        // previous choice until the next click.
        change();
        settings.OpenControls();
    }

    /// <summary>
    /// Adds the panel as the canvas's last child, so the order of calls is the drawing order until
    /// PlaceAfter moves a panel. The name is also the key under which other builders find it.
    /// </summary>
    private static SceneObject Panel(ArenaScene arena, SceneObject canvas, string name, bool shown)
    {
        var panel = canvas.AddChild(name);
        panel.SetActive(shown);
        Register(arena, panel);
        return panel;
    }

    /// <summary>
    /// Attaches the click sound and then the action. The sound looks up the audio manager at the
    /// click, so buttons can be made before that manager exists.
    /// </summary>
    private static UiButton Button(string name, string label, Action action)
    {
        var button = new UiButton(name, label);
        button.AddListener(PlayButtonSound);
        button.AddListener(action);
        return button;
    }

    /// <summary>
    /// A second object with the same name silently replaces the first, so names must be unique
    /// across the scene, not just under one parent. Renaming a panel also breaks lookups such as
    /// arena.Objects["gameplayMenu"] in the duel builder.
    /// </summary>
    private static void Register(ArenaScene arena, SceneObject sceneObject) => arena.Objects[sceneObject.name] = sceneObject;
}
