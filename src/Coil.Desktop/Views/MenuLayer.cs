using Coil.Desktop.Input;
using Coil.Desktop.Rendering;
using Coil.Desktop.Session;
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
/// Every menu panel as a Myra view, in the canvas's drawing order, and the
/// rules of menu input, the same for every panel:
/// - only the top panel that takes input is drawn; those under it wait hidden;
/// - the top panel has a focus (its main action when it appears), moved by
///   arrows, Tab or the D-pad, and Enter or A presses it; Esc or B runs its
///   back action; with no such panel Esc or Start pauses a running game;
/// - clicks reach Myra one press and one release per poll, however short;
/// - only a panel's text field (the name, the custom seed) ever holds the
///   keyboard, and only while its panel is on top; leaving it takes the text along;
/// - leaving the window pauses a running game.
/// While a panel that takes input is shown, the field's controls see nothing.
/// </summary>
internal sealed class MenuLayer : IInputLayer, IDisposable
{
    /// <summary>Keys the menus handle themselves, never handed to a text field.</summary>
    private static readonly Keys[] MenuKeys = [Keys.Enter, Keys.Escape, Keys.Tab, Keys.Up, Keys.Down];

    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly ArenaScene _arena;
    private readonly FontLibrary _fonts;
    private readonly SpriteLibrary _sprites;
    private readonly DesktopInput _input;
    private readonly UiButton _quit;
    private readonly UiButton _touchControls;
    private readonly UiButton _minimap;
    private readonly DesktopSettings _settings;
    private readonly UiButton _vsync;
    private readonly Myra.Graphics2D.UI.Desktop _desktop;
    private readonly List<PanelView> _views = new();
    private readonly UiTrace? _trace;
    private UiTheme? _theme;
    private readonly List<ITextFieldView> _fields = new();
    private readonly List<UiTheme> _themes = new();
    private readonly Dictionary<string, Vector2> _designSizes = new(StringComparer.Ordinal);
    private float[] _builtScales = [];
    private (int Width, int Height, float Scale) _builtFor;
    private float[] _scales = [];
    private (string Name, Func<UiTheme, PanelView> Make)[]? _factories;
    private (string Panel, string Stop)? _restoreFocus;
    private Label? _saveWarning;
    private bool _wasActive = true;
    private bool _windowActive = true;

    public MenuLayer(Microsoft.Xna.Framework.Game game, ArenaScene arena, FontLibrary fonts, SpriteLibrary sprites, DesktopInput input, DesktopSettings settings, string? tracePath, Action<bool> vsyncChanged)
    {
        _game = game;
        _arena = arena;
        _fonts = fonts;
        _sprites = sprites;
        _input = input;
        _quit = new UiButton("mainMenu.quit", "Quit");
        _quit.AddListener(() =>
        {
            Log.Info("Quit pressed");
            game.Exit();
        });
        _touchControls = new UiButton("settingsMenu.touchControls", TouchControlsLabel(settings.TouchControlsAlways));
        _touchControls.AddListener(() =>
        {
            settings.TouchControlsAlways = !settings.TouchControlsAlways;
            _touchControls.label = TouchControlsLabel(settings.TouchControlsAlways);
        });
        _settings = settings;
        _minimap = new UiButton("settingsMenu.minimap", MinimapLabel(settings.MinimapShown));
        _minimap.AddListener(() => settings.MinimapShown = !settings.MinimapShown);
        _vsync = new UiButton("settingsMenu.vsync", VSyncLabel(settings.VSync));
        _vsync.AddListener(() =>
        {
            settings.VSync = !settings.VSync;
            _vsync.label = VSyncLabel(settings.VSync);
            vsyncChanged(settings.VSync);
        });
        // Myra's desktop reads the game at construction.
        MyraEnvironment.Game = game;
        // Myra sees the devices through the same reading as the game: every click, and keys only for a text field.
        MyraEnvironment.MouseInfoGetter = MenuMouse;
        MyraEnvironment.DownKeysGetter = MenuKeysDown;
        _desktop = new Myra.Graphics2D.UI.Desktop { HasExternalTextInput = true };
        game.Window.TextInput += OnTextInput;
        game.Window.KeyDown += OnKeyDown;
        _trace = tracePath is null ? null : new UiTrace(tracePath);
    }

    public IReadOnlyList<PanelView> Views => _views;

    /// <summary>Whether the warning that progress cannot be saved is shown.</summary>
    public bool SaveWarningShown => _saveWarning is { Visible: true };

    private static string MinimapLabel(bool shown) => shown ? "Minimap: shown" : "Minimap: hidden";

    private static string TouchControlsLabel(bool always) => always ? "On-screen controls: always" : "On-screen controls: on touch";

    /// <summary>Where the HUD last drew the minimap, for the trace.</summary>
    public Func<Rectangle?>? MinimapArea { get; set; }

    private static string VSyncLabel(bool on) => on ? "V-sync: on" : "V-sync: off";

    /// <summary>Whether a shown panel holds the mouse and keys this step.</summary>
    public bool HoldsInput { get; private set; }

    /// <summary>The stop the keyboard rests on in the top panel, for the trace.</summary>
    public FocusStop? FocusedStop => TopView(takingInput: true)?.Focus.Current;

    /// <summary>The text field that holds the keyboard, or null (the game's keys are free).</summary>
    public string? TypingIn => _desktop.FocusedKeyboardWidget is null ? null : TypingField()?.FieldName ?? "other";

    /// <summary>The field that holds the keyboard, or null.</summary>
    private ITextFieldView? TypingField()
    {
        foreach (var f in _fields)
        {
            if (f.FieldFocused)
            {
                return f;
            }
        }

        return null;
    }

    bool IInputLayer.Handle(in InputSnapshot input) => HoldsInput;

    /// <summary>Before the simulation step: shows and hides views, keys and pad, pause on focus loss.</summary>
    public void Update(in InputFrame input, bool windowActive, int width, int height)
    {
        if (_arena.Ui is not { } ui)
        {
            return;
        }

        EnsureBuilt(ui, width, height);
        // M may have flipped it during play.
        var minimap = MinimapLabel(_settings.MinimapShown);
        if (!ReferenceEquals(_minimap.label, minimap))
        {
            _minimap.label = minimap;
        }

        PauseWhenLeft(windowActive);
        SyncViews();
        RestoreFocus();
        _windowActive = windowActive;
        if (windowActive && HandleKeys(input))
        {
            // A key may have shown or hidden a panel.
            SyncViews();
        }

        ReleaseStrayKeyboard();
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

    private MouseInfo MenuMouse()
    {
        var p = _input.Current.MousePixel;
        return new MouseInfo
        {
            Position = new Point((int)p.X, (int)p.Y),
            IsLeftButtonDown = _input.NextMenuLeftButton(),
            IsRightButtonDown = _input.Current.RightButton,
        };
    }

    /// <summary>Myra polls only the modifiers; the field's own keys come as events (<see cref="OnKeyDown"/>), so a
    /// press shorter than a frame still edits and the system's key repeat still repeats.</summary>
    private void MenuKeysDown(bool[] down)
    {
        Array.Clear(down);
        if (TypingField() is null)
        {
            return;
        }

        var keys = _input.Current.KeysDown;
        foreach (var k in Modifiers)
        {
            if ((int)k < down.Length)
            {
                down[(int)k] = keys.IsKeyDown(k);
            }
        }
    }

    private static readonly Keys[] Modifiers = [Keys.LeftShift, Keys.RightShift, Keys.LeftControl, Keys.RightControl, Keys.LeftAlt, Keys.RightAlt];

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (TypingField() is not null && Array.IndexOf(MenuKeys, e.Key) < 0 && Array.IndexOf(Modifiers, e.Key) < 0)
        {
            _desktop.OnKeyDown(e.Key);
        }
    }

    /// <summary>
    /// Builds the views at the interface size the player chose, each panel at most as large as fits the
    /// window (a 200 % menu in a small window is as large as it can be without cutting a card off). A
    /// panel's size at scale 1 is measured once, so a new window size only rebuilds when some panel's
    /// scale changes, and scales come in sixteenth steps so that dragging the window rarely does.
    /// </summary>
    private void EnsureBuilt(UiModels ui, int width, int height)
    {
        var requested = UiTheme.ScaleFor(height, _arena.Accessibility.InterfaceScale);
        if (_theme is not null && (width, height, requested) == _builtFor)
        {
            // Nothing the build depends on has moved since the last look.
            return;
        }

        var factories = Factories(ui);
        if (_scales.Length != factories.Length)
        {
            _scales = new float[factories.Length];
        }

        var scales = _scales;
        var unmeasured = false;
        for (var i = 0; i < factories.Length; i++)
        {
            unmeasured |= !_designSizes.ContainsKey(factories[i].Name);
            scales[i] = FittedScale(factories[i].Name, requested, width, height);
        }

        if (_theme is not null && !unmeasured && Math.Abs(_theme.Scale - requested) < 0.001f && scales.AsSpan().SequenceEqual(_builtScales))
        {
            _builtFor = (width, height, requested);
            return;
        }

        // A rebuild keeps the keyboard where it was, so pressing Larger twice needs no walking back.
        var before = TopView(takingInput: true);
        _restoreFocus = before is { Focus.Current: { } stop } ? (before.Name, stop.Name) : null;

        // A new size rebuilds the widgets; the views hold no game state.
        // The old pictures stay alive until the new root has replaced the old one.
        var oldThemes = _themes.ToArray();
        _themes.Clear();
        _theme = ThemeFor(requested);
        _views.Clear();
        _fields.Clear();
        var byPanel = new Dictionary<Coil.Engine.Scene.SceneObject, PanelView>();
        for (var i = 0; i < factories.Length; i++)
        {
            var (name, make) = factories[i];
            var view = make(ThemeFor(scales[i]));
            if (!_designSizes.ContainsKey(name))
            {
                // Measured once at the size asked for; a card too big for the window is built again smaller.
                var size = view.Root.Measure(new Point(100_000, 100_000));
                _designSizes[name] = new Vector2(size.X, size.Y) / scales[i];
                var fitted = FittedScale(name, requested, width, height);
                if (fitted < scales[i] - 0.001f)
                {
                    scales[i] = fitted;
                    view = make(ThemeFor(fitted));
                }
            }

            if (view is ITextFieldView field)
            {
                _fields.Add(field);
            }

            byPanel[view.Panel] = view;
        }

        _builtScales = (float[])scales.Clone();
        _builtFor = (width, height, requested);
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
        foreach (var old in oldThemes)
        {
            old.Dispose();
        }

        Log.Info($"Menus built at scale {requested:0.00} ({_views.Count} panels; {FittedCount(scales, requested)} made smaller to fit {width}x{height}: {Smaller(factories, scales, requested)})");
    }

    /// <summary>The scale for a panel: the one asked for, or the largest in sixteenth steps at which its card fits the window.</summary>
    private float FittedScale(string name, float requested, int width, int height)
    {
        if (!_designSizes.TryGetValue(name, out var design) || design.X <= 0f || design.Y <= 0f)
        {
            return requested;
        }

        // Room for the card's own margin: a card that touches the window's edge looks cut off.
        var fit = MathF.Min((width - 24f) / design.X, (height - 24f) / design.Y);
        if (fit >= requested)
        {
            return requested;
        }

        // Never below the window's own scale: at 100 % every card is laid out to fit already.
        var floor = MathF.Min(requested, UiTheme.ScaleFor(height));
        return MathF.Max(floor, MathF.Floor(fit * 16f) / 16f);
    }

    private static string Smaller((string Name, Func<UiTheme, PanelView> Make)[] factories, float[] scales, float requested)
    {
        var parts = new List<string>();
        for (var i = 0; i < scales.Length; i++)
        {
            if (scales[i] < requested - 0.001f)
            {
                parts.Add($"{factories[i].Name} {scales[i]:0.00}");
            }
        }

        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    private static int FittedCount(float[] scales, float requested)
    {
        var n = 0;
        foreach (var s in scales)
        {
            n += s < requested - 0.001f ? 1 : 0;
        }

        return n;
    }

    private UiTheme ThemeFor(float scale)
    {
        foreach (var t in _themes)
        {
            if (Math.Abs(t.Scale - scale) < 0.001f)
            {
                return t;
            }
        }

        var theme = new UiTheme(_game.GraphicsDevice, _fonts, _sprites, scale);
        _themes.Add(theme);
        return theme;
    }

    /// <summary>Every panel's view by a stable name, in no particular order (the canvas orders them).</summary>
    private (string Name, Func<UiTheme, PanelView> Make)[] Factories(UiModels ui)
    {
        if (_factories is not null)
        {
            return _factories;
        }

        var list = new List<(string, Func<UiTheme, PanelView>)>
        {
            ("mainMenu", t => new MainMenuView(t, ui.MainMenu, _quit)),
            ("customMatch", t => new CustomMatchView(t, ui.CustomMatch)),
            ("gameplay", t => new GameplayView(t, ui.Gameplay)),
            ("gameOver", t => new GameOverView(t, ui.GameOver)),
            ("duelWin", t => new DuelWinView(t, ui.Duel)),
            ("pause", t => new PauseView(t, ui.Pause)),
            ("settings", t => new SettingsView(t, ui.Settings, ui.Statistics, _touchControls, _minimap, _vsync)),
            ("dailyReward", t => new DailyRewardView(t, ui.DailyReward)),
            ("skins", t => new SkinsView(t, ui.Skins)),
            ("tutorial", t => new TutorialView(t, ui.Tutorial)),
            ("consent", t => new ConsentView(t, ui.Consent)),
            ("rate", t => new RateView(t, ui.Rate)),
            ("searching", t => new SearchingView(t, ui.Searching)),
            ("loading", t => new LoadingView(t, ui.Loading, "loadingUI")),
        };
        if (ui.Achievements is { } achievements)
        {
            list.Add(("achievements", t => new AchievementsView(t, achievements)));
        }

        if (ui.Leaderboard is { } leaderboard)
        {
            list.Add(("leaderboard", t => new LeaderboardView(t, leaderboard)));
        }

        list.Add(("popUp", t => new PopUpView(t, ui.PopUp)));
        list.Add(("sponsorBreak", t => new SponsorBreakView(t, ui.SponsorBreak, _arena.Accessibility)));
        _factories = list.ToArray();
        return _factories;
    }

    /// <summary>Puts the keyboard back on the stop it rested on before a rebuild, if that panel is still on top.</summary>
    private void RestoreFocus()
    {
        if (_restoreFocus is not { } wanted)
        {
            return;
        }

        _restoreFocus = null;
        if (TopView(takingInput: true) is not { } top || top.Name != wanted.Panel)
        {
            return;
        }

        foreach (var stop in top.Focus.Stops)
        {
            if (stop.Name == wanted.Stop && stop.Available)
            {
                top.Focus.Set(stop);
                return;
            }
        }
    }

    private void SyncViews()
    {
        foreach (var v in _views)
        {
            v.Sync();
        }

        var top = TopView(takingInput: true);
        var covered = false;
        for (var i = _views.Count - 1; i >= 0; i--)
        {
            var v = _views[i];
            v.SetCovered(covered);
            v.SetShaded(v == top);
            covered |= v == top;
        }

        top?.Focus.Validate(top.DefaultStop());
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

    /// <summary>The menu keys of this update; false when none was pressed.</summary>
    private bool HandleKeys(in InputFrame input)
    {
        var move = input.Move;
        var confirm = input.Confirm;
        var back = input.Back;
        var pause = input.Pause;
        if (!confirm && !back && !pause && move == MenuMove.None)
        {
            return false;
        }

        var top = TopView(takingInput: true);
        if (TypingField() is { } typing && ReferenceEquals(top, typing))
        {
            // Left and Right move within the text; the menu keys leave the field, the text going along.
            if (move is MenuMove.Left or MenuMove.Right)
            {
                return true;
            }

            typing.ReleaseField();
            if (back)
            {
                return true;
            }
        }

        var manager = _arena.GameManager;
        if (top is not null)
        {
            if (move != MenuMove.None)
            {
                top.Focus.Move(move);
                if (top is ITextFieldView { FieldStopFocused: true } field)
                {
                    field.TypeInField(_desktop);
                }
            }
            else if (confirm)
            {
                Log.Info($"Enter: {top.Focus.Current?.Name ?? top.MainAction?.name ?? "nothing"}");
                top.PressFocused();
            }
            else if (back && top.BackAction is { } action)
            {
                Log.Info($"Esc: {action.name}");
                top.BeforeAction();
                action.Click();
            }
        }
        else if (pause && (manager.IsGameRunning || manager.IsPaused))
        {
            manager.TogglePause();
            Log.Info(manager.IsPaused ? "Paused by Esc" : "Resumed by Esc");
        }

        return true;
    }

    /// <summary>No widget keeps the keyboard once its panel is not the one on top: in a game every key is the game's.</summary>
    private void ReleaseStrayKeyboard()
    {
        if (_desktop.FocusedKeyboardWidget is null)
        {
            return;
        }

        var typing = TypingField();
        if (typing is null || !ReferenceEquals(TopView(takingInput: true), typing))
        {
            foreach (var f in _fields)
            {
                f.ReleaseField();
            }

            _desktop.FocusedKeyboardWidget = null;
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
        // Enter, Esc and Tab are menu keys, not characters of the name; without the field focused no key types.
        if (e.Character is '\r' or '\n' or '\u001b' or '\t' || TypingField() is null)
        {
            return;
        }

        _desktop.OnChar(e.Character);
    }

    public void Dispose()
    {
        _game.Window.TextInput -= OnTextInput;
        _game.Window.KeyDown -= OnKeyDown;
        _trace?.Dispose();
        _desktop.Dispose();
        foreach (var theme in _themes)
        {
            theme.Dispose();
        }
    }
}
