using Coil.Desktop.Input;
using Coil.Desktop.Rendering;
using Coil.Engine.Diagnostics;
using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;
using Coil.Game.Services;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// Every menu panel as a Myra view, in the canvas's drawing order, plus the
/// keys that belong to menus: Enter runs the top panel's main action, Esc its
/// back action or pauses a running game; leaving the window pauses it too.
/// While a panel that takes input is shown, the field's controls see nothing.
/// </summary>
internal sealed class MenuLayer : IInputLayer, IDisposable
{
    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly ArenaScene _arena;
    private readonly FontLibrary _fonts;
    private readonly SpriteLibrary _sprites;
    private readonly Myra.Graphics2D.UI.Desktop _desktop;
    private readonly List<PanelView> _views = new();
    private readonly UiTrace? _trace;
    private UiTheme? _theme;
    private MainMenuView? _mainMenu;
    private Label? _saveWarning;
    private KeyboardState _previousKeys;
    private bool _wasActive = true;
    private bool _windowActive = true;

    public MenuLayer(Microsoft.Xna.Framework.Game game, ArenaScene arena, FontLibrary fonts, SpriteLibrary sprites, string? tracePath)
    {
        _game = game;
        _arena = arena;
        _fonts = fonts;
        _sprites = sprites;
        // Myra's desktop reads the game at construction.
        MyraEnvironment.Game = game;
        _desktop = new Myra.Graphics2D.UI.Desktop { HasExternalTextInput = true };
        game.Window.TextInput += OnTextInput;
        _trace = tracePath is null ? null : new UiTrace(tracePath);
    }

    public IReadOnlyList<PanelView> Views => _views;

    /// <summary>Whether the warning that progress cannot be saved is shown.</summary>
    public bool SaveWarningShown => _saveWarning is { Visible: true };

    /// <summary>Whether a shown panel holds the mouse and keys this step.</summary>
    public bool HoldsInput { get; private set; }

    bool IInputLayer.Handle(in InputSnapshot input) => HoldsInput;

    /// <summary>Before the simulation step: shows and hides views, clicks, keys, pause on focus loss.</summary>
    public void Update(KeyboardState keys, bool windowActive, int width, int height)
    {
        if (_arena.Ui is not { } ui)
        {
            return;
        }

        EnsureBuilt(ui, height);
        PauseWhenLeft(windowActive);
        SyncViews();
        _windowActive = windowActive;
        if (windowActive)
        {
            HandleKeys(keys);
            SyncViews();
        }

        _previousKeys = keys;
        var menuShown = TopView(takingInput: true) is not null;
        // Over any menu for as long as saves fail; it goes with the first save that lands.
        _saveWarning!.Visible = menuShown && SaveStatus.Failing;
        HoldsInput = menuShown || _desktop.IsMouseOverGUI;
        _trace?.Write(_arena, this, width, height);
    }

    public void Draw()
    {
        if (_theme is null)
        {
            return;
        }

        // Myra takes its mouse input while it renders (its own update of input skips clicks).
        if (_windowActive)
        {
            _desktop.Render();
        }
        else
        {
            _desktop.UpdateLayout();
            _desktop.RenderVisual();
        }
    }

    private void EnsureBuilt(UiModels ui, int height)
    {
        var scale = UiTheme.ScaleFor(height);
        if (_theme is not null && Math.Abs(_theme.Scale - scale) < 0.01f)
        {
            return;
        }

        // A new window size rebuilds the widgets at the new scale; the views hold no game state.
        // The old pictures stay alive until the new root has replaced the old one.
        var old = _theme;
        _theme = new UiTheme(_game.GraphicsDevice, _fonts, _sprites, scale);
        _views.Clear();
        var score = _arena.Objects.TryGetValue("GameOverScore", out var o) ? o.GetComponent<UserInfoPoints>() : null;
        var byPanel = new Dictionary<Coil.Engine.Scene.SceneObject, PanelView>();
        void Add(PanelView v) => byPanel[v.Panel] = v;
        Add(_mainMenu = new MainMenuView(_theme, ui.MainMenu));
        Add(new GameplayView(_theme, ui.Gameplay));
        Add(new GameOverView(_theme, ui.GameOver, score));
        Add(new DuelWinView(_theme, ui.Duel));
        Add(new PauseView(_theme, ui.Pause));
        Add(new SettingsView(_theme, ui.Settings, ui.Statistics));
        Add(new DailyRewardView(_theme, ui.DailyReward));
        Add(new SkinsView(_theme, ui.Skins));
        Add(new TutorialView(_theme, ui.Tutorial));
        Add(new ConsentView(_theme, ui.Consent));
        Add(new RateView(_theme, ui.Rate));
        Add(new SearchingView(_theme, ui.Searching));
        Add(new LoadingView(_theme, ui.Loading, "loadingUI"));
        if (ui.Achievements is { } achievements)
        {
            Add(new AchievementsView(_theme, achievements));
        }

        if (ui.Leaderboard is { } leaderboard)
        {
            Add(new LeaderboardView(_theme, leaderboard));
        }

        Add(new PopUpView(_theme, ui.PopUp));
        Add(new SponsorBreakView(_theme, ui.SponsorBreak));

        var root = new Panel();
        foreach (var child in ui.Canvas.children)
        {
            if (byPanel.TryGetValue(child, out var view))
            {
                _views.Add(view);
                root.Widgets.Add(view.Root);
            }
        }

        _saveWarning = _theme.Label(SaveStatus.WarningText, 20, UiTheme.Text);
        _saveWarning.HorizontalAlignment = HorizontalAlignment.Center;
        _saveWarning.VerticalAlignment = VerticalAlignment.Top;
        _saveWarning.Margin = new Myra.Graphics2D.Thickness(0, _theme.Px(12), 0, 0);
        _saveWarning.Padding = new Myra.Graphics2D.Thickness(_theme.Px(16), _theme.Px(8));
        _saveWarning.Background = _theme.Rounded(new Color(150, 30, 30, 235), new Color(255, 120, 120, 200), 10);
        _saveWarning.Visible = false;
        root.Widgets.Add(_saveWarning);

        _desktop.Root = root;
        old?.Dispose();
        Log.Info($"Menus built at scale {scale:0.00} ({_views.Count} panels)");
    }

    private void SyncViews()
    {
        foreach (var v in _views)
        {
            v.Sync();
        }

        var top = TopView(takingInput: true);
        foreach (var v in _views)
        {
            v.SetShaded(v == top);
        }
    }

    /// <summary>The panel drawn on top, of those shown (and taking input when asked).</summary>
    public PanelView? TopView(bool takingInput)
    {
        for (var i = _views.Count - 1; i >= 0; i--)
        {
            var v = _views[i];
            if (v.Shown && (!takingInput || v.TakesInput))
            {
                return v;
            }
        }

        return null;
    }

    private void HandleKeys(KeyboardState keys)
    {
        var enter = Pressed(keys, Keys.Enter) && !keys.IsKeyDown(Keys.LeftAlt) && !keys.IsKeyDown(Keys.RightAlt);
        var escape = Pressed(keys, Keys.Escape);
        if (!enter && !escape)
        {
            return;
        }

        if (_mainMenu is { NameFocused: true })
        {
            // Enter or Esc leaves the name field first; the name is handed over as it loses focus.
            _desktop.FocusedKeyboardWidget = null;
            _mainMenu.SubmitName();
            if (escape)
            {
                return;
            }
        }

        var top = TopView(takingInput: true);
        var manager = _arena.GameManager;
        if (enter && top?.MainAction is { } main)
        {
            if (top == _mainMenu)
            {
                _mainMenu.SubmitName();
            }

            Log.Info($"Enter: {main.name}");
            main.Click();
        }
        else if (escape && top?.BackAction is { } back)
        {
            Log.Info($"Esc: {back.name}");
            back.Click();
        }
        else if (escape && top is null && (manager.IsGameRunning || manager.IsPaused))
        {
            manager.TogglePause();
            Log.Info(manager.IsPaused ? "Paused by Esc" : "Resumed by Esc");
        }
    }

    private void PauseWhenLeft(bool windowActive)
    {
        var manager = _arena.GameManager;
        if (_wasActive && !windowActive && manager.IsGameRunning && !manager.IsPaused)
        {
            Log.Info("Window left during a game: paused");
            manager.PauseGame();
        }

        _wasActive = windowActive;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Enter and Esc are menu keys, not characters of the name.
        if (e.Character is '\r' or '\n' or '\u001b')
        {
            return;
        }

        _desktop.OnChar(e.Character);
    }

    private bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !_previousKeys.IsKeyDown(key);

    public void Dispose()
    {
        _game.Window.TextInput -= OnTextInput;
        _trace?.Dispose();
        _desktop.Dispose();
        _theme?.Dispose();
    }
}
