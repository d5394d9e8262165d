using Coil.Desktop.Capture;
using Coil.Desktop.Diagnostics;
using Coil.Desktop.Input;
using Coil.Desktop.Platform;
using Coil.Desktop.Rendering;
using Coil.Desktop.Session;
using Coil.Desktop.Views;
using Coil.Desktop.Views.Hud;
using Coil.Engine.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Coil.Desktop;

/// <summary>
/// The MonoGame shell: window, frame loop, fullscreen toggle, capture. Game
/// rules live in Coil.Game; this class only drives them in fixed 60 Hz steps
/// (see <see cref="StepSimulation"/>), as many as the wall time since the last
/// frame owes, and draws at the display's rate between the last two steps
/// (<see cref="StepInterpolation"/>).
/// </summary>
internal sealed partial class CoilGame : Microsoft.Xna.Framework.Game
{
    public const string WindowTitle = "Coil Arena";
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static readonly Color LabelColor = new(215, 238, 255);
    private static readonly Color WarningColor = new(255, 150, 90);

    private readonly GraphicsDeviceManager _graphics;
    private readonly CommandLineOptions _options;
    private readonly CaptureSchedule _schedule;
    private readonly FrameStats _stats = new();
    private GameSession? _session;
    private ArenaBackgroundRenderer? _background;
    private WorldRenderer? _world;
    private DebugOverlay? _overlay;
    private SpriteLibrary? _sprites;
    private FontLibrary? _fonts;
    private SpriteBatch? _spriteBatch;
    private ScreenshotWriter? _screenshots;
    private MenuLayer? _menus;
    private HudRenderer? _hud;
    private DuelHudRenderer? _duelHud;
    private MinimapView? _minimap;
    private FeedbackView? _feedback;
    private DesktopInput? _input;
    private Point _windowedSize = new(DefaultWidth, DefaultHeight);
    private readonly StepClock _clock = new();
    private readonly StepInterpolation _motion = new();
    private StepInput _stepInput;
    private long _lastFrame;
    private DrawTrace? _drawTrace;
    private bool _firstFrameShown;
    private readonly Task<GameSession> _sessionStart;
    private readonly Task<IReadOnlyList<DecodedPicture>> _pictures;
    private readonly MenuStylesLoader _menuStyles = new();

    public CoilGame(CommandLineOptions options, string dataDir)
    {
        // The base constructor has already started SDL; catch a headless fallback before any window work.
        if (OperatingSystem.IsLinux())
        {
            VideoDriverCheck.EnsureVisibleDisplay();
        }

        _options = options;
        DataDir = dataDir;
        _schedule = CaptureSchedule.From(options);

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            // Borderless desktop fullscreen: no mode switch, alt-tab stays instant.
            HardwareModeSwitch = false,
            IsFullScreen = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };

        // The frame timer paces drawing (see ApplyDrawRate); the steps are counted by _clock.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / FramesPerSecond);
        IsMouseVisible = true;
        Window.Title = WindowTitle;
        // MonoGame resizes the back buffer with the window; the camera follows it every frame.
        Window.AllowUserResizing = true;

        // The scene and the pictures need no graphics device: they are made on worker threads while
        // the device and the window are, and taken in LoadContent.
        _sessionStart = Task.Run(() => GameSession.Start(options, dataDir, DefaultWidth, DefaultHeight));
        // The menus' styles need the device; they load beside the renderers (LoadContent takes the scene after them).
        _graphics.DeviceCreated += (_, _) => _menuStyles.Start(this);
        _pictures = SpriteLibrary.DecodeInBackground(SpriteLibrary.DefaultRoot, "Masks", "Sprites");
    }

    public string DataDir { get; }

    /// <summary>Shown under the title while a menu is up: why progress will not be kept, or null.</summary>
    public string? StorageWarning { get; init; }

    /// <summary>Simulation frames run so far (one per <see cref="Update"/>).</summary>
    public long Frame => _session?.Frame ?? 0;

    /// <summary>Process exit code once <see cref="Microsoft.Xna.Framework.Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; } = Program.ExitOk;

    public bool HasGraphicsDevice => _graphics.GraphicsDevice is not null;

    /// <summary>Shutdown signals; one received ends the loop as closing the window does.</summary>
    public ShutdownSignals? Signals { get; init; }

    protected override void Initialize()
    {
        Log.Info($"Graphics: {GraphicsAdapter.DefaultAdapter.Description}, back buffer {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight}");
        if (_options.Autoplay)
        {
            Log.Info("Autoplay requested");
        }

        base.Initialize();
    }

    protected override void LoadContent()
    {
        _spriteBatch = new SpriteBatch(GraphicsDevice);
        _background = new ArenaBackgroundRenderer(GraphicsDevice, Coil.Game.Flow.GameConstants.FIELD_SCALE);
        _fonts = new FontLibrary(FontLibrary.DefaultDirectory);
        _stats.FontAtlases = () => _fonts.AtlasCount;
        _sprites = new SpriteLibrary(GraphicsDevice, SpriteLibrary.DefaultRoot);
        var pictures = _sprites.Adopt(_pictures.GetAwaiter().GetResult());
        Log.Info($"Loaded {pictures} pictures");
        _world = new WorldRenderer(GraphicsDevice, _sprites, _fonts, _motion);
        _overlay = new DebugOverlay(_fonts, _sprites.Pixel);
        _screenshots = new ScreenshotWriter(GraphicsDevice);
        _hud = new HudRenderer(GraphicsDevice, _sprites, _fonts);
        _duelHud = new DuelHudRenderer(GraphicsDevice, _sprites, _fonts);
        _minimap = new MinimapView(GraphicsDevice, _sprites);
        _feedback = new FeedbackView(GraphicsDevice, _fonts, _motion);
        _input = new DesktopInput(Window);
        _menuStyles.Wait();

        _session = _sessionStart.GetAwaiter().GetResult();
        RestorePlacement(_session.Settings);
        ApplyDrawRate(_session.Settings.VSync);
        _drawTrace = _options.TraceDrawPath is { } path ? new DrawTrace(path) : null;
        _menus = new MenuLayer(this, _session!.Arena, _fonts, _sprites, _input, _session.Settings, _options.TraceUiPath, ApplyDrawRate);
        _session.Input.Overlay = _menus;
        _session.Input.BoostArea = () => _hud?.BoostArea;
        _menus.MinimapArea = () => _minimap?.Area;
    }

    protected override void UnloadContent()
    {
        _screenshots?.Dispose();
        _drawTrace?.Dispose();
        _menus?.Dispose();
        _input?.Dispose();
        _hud?.Dispose();
        _duelHud?.Dispose();
        _minimap?.Dispose();
        _feedback?.Dispose();
        _world?.Dispose();
        _sprites?.Dispose();
        _fonts?.Dispose();
        _background?.Dispose();
        _spriteBatch?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        if (Signals?.Received is not null)
        {
            // Exit ends the loop; disposing the session then flushes the preferences.
            Exit();
            return;
        }

        // The frame timer's own elapsed time is its target, not the wall's: the steps owed come from the wall.
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var steps = _clock.Advance(_lastFrame == 0 ? TimeSpan.Zero : System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrame, now));
        _lastFrame = now;

        _stats.BeginUpdate();
        // The devices are read once here; the window keys, the menus and the simulation share the reading.
        var input = _input?.Read(IsActive) ?? InputFrame.Idle;
        HandleWindowKeys(input);
        var pp = GraphicsDevice.PresentationParameters;
        _menus?.Update(input, IsActive, pp.BackBufferWidth, pp.BackBufferHeight);
        HandleViewKeys(input);
        _stepInput.Offer(IsActive ? input.Game : InputSnapshot.Idle);
        for (var i = 0; i < steps; i++)
        {
            if (i == steps - 1)
            {
                // What is drawn next lies between the world as it stands now and after this step.
                var arena = _session!.Arena;
                _motion.Capture(arena.Scene.World, arena.Camera);
            }

            StepSimulation(_stepInput.Take());
        }

        _motion.Alpha = _clock.Alpha;
        if (steps > 0)
        {
            // Frames that run no step only read the devices; they would hide the steps' cost.
            _stats.EndUpdate(steps);
        }

        base.Update(gameTime);
    }

    /// <summary>
    /// The one place the simulation advances: exactly one fixed step of the
    /// game's frame per call, with the input of this step.
    /// </summary>
    private void StepSimulation(in InputSnapshot input)
    {
        _session!.Step(input);
    }

    protected override void Draw(GameTime gameTime)
    {
        _stats.BeginDraw();
        var pp = GraphicsDevice.PresentationParameters;
        _session!.Resize(pp.BackBufferWidth, pp.BackBufferHeight);

        if (_session.Pictures.HasRequest && _screenshots is not null)
        {
            // A Share takes this frame as the player sees it.
            var pixels = _screenshots.Grab(DrawFrame, out var width, out var height);
            _session.Pictures.Deliver(width, height, pixels);
        }
        else if (_schedule.IsCaptureDue(Frame) && _screenshots is not null)
        {
            _schedule.MarkCaptured();
            if (!_screenshots.Capture(_schedule.ScreenshotPath!, DrawFrame))
            {
                ExitCode = Program.ExitScreenshotFailed;
            }
        }
        else
        {
            DrawFrame();
        }

        _stats.EndDraw();
        TraceDraw();
        base.Draw(gameTime);

        if (_schedule.IsQuitDue(Frame))
        {
            Log.Info($"Quitting after frame {Frame} as asked on the command line");
            Exit();
        }
    }

    private void DrawFrame()
    {
        var arena = _session!.Arena;
        using (_motion.Camera(arena.Camera))
        using (OverviewCamera.Begin(arena))
        {
            _background!.Draw(arena.Camera);
            _world!.Draw(arena);
            // Through the same camera, at the head's drawn place, so the "+N" and the rings sit on the head.
            _feedback!.ReducedMotion = arena.Accessibility.ReducedMotion;
            _feedback.Draw(arena);
        }

        _hud!.Draw(arena, arena.Camera.screenWidth, arena.Camera.screenHeight, _session.Input.TouchControls);
        _minimap!.Draw(arena, arena.Camera.screenWidth, arena.Camera.screenHeight, _session.Settings.MinimapShown, _hud.BoostArea);
        _duelHud!.Draw(arena, arena.Camera.screenWidth, arena.Camera.screenHeight);
        _menus!.Draw();
        // Over the menus' shade, so the title stays bright.
        DrawLabel();
        _overlay!.Draw(_spriteBatch!, arena, _stats, _world.LastCounts);
    }

    private void DrawLabel()
    {
        var font = _fonts?.Bold(30);
        if (font is null)
        {
            return;
        }

        _spriteBatch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        font.DrawText(_spriteBatch, WindowTitle, new Vector2(24, 18), LabelColor);
        var warning = StorageWarning;
        if (warning is not null && _session?.Arena.GameManager.IsGameRunning != true && _fonts?.Bold(17) is { } small)
        {
            small.DrawText(_spriteBatch, warning, new Vector2(24, 58), WarningColor);
        }

        _spriteBatch.End();
    }

    private void HandleWindowKeys(in InputFrame input)
    {
        if (input.ToggleFullScreen)
        {
            ToggleFullScreen();
        }

        if (input.ToggleOverlay)
        {
            _overlay?.Toggle();
        }

        if (_options.DebugKeys && input.WasPressed(Keys.F9))
        {
            _session?.EndPlayersLife();
        }

        if (_options.DebugKeys && input.WasPressed(Keys.F8))
        {
            _session?.FeedPlayer(25);
        }

        if (_options.DebugKeys && input.WasPressed(Keys.F7))
        {
            _session?.CountPlayerKill();
        }
    }

    /// <summary>M and the zoom keys and wheel, during play only: while a menu is up they are the menu's.</summary>
    private void HandleViewKeys(in InputFrame input)
    {
        if (_session is not { } session || _menus is not { } menus || menus.HoldsInput || menus.TypingIn is not null
            || !session.Arena.GameManager.IsGameRunning)
        {
            return;
        }

        if (input.ToggleMinimap)
        {
            session.Settings.MinimapShown = !session.Settings.MinimapShown;
            Log.Info(session.Settings.MinimapShown ? "Minimap shown" : "Minimap hidden");
        }

        var notches = input.ZoomNotches;
        if (notches != 0f && session.Arena.CameraManager.ZoomApplies)
        {
            session.Arena.CameraManager.ViewZoom.Notch(notches);
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame shown {since.TotalSeconds:0.000} s after the process started"));
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _stats.WriteSummary("whole run tail");
        if (_session is not null)
        {
            SavePlacement(_session.Settings);
        }

        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A window that never got to Initialize still owns the scene made for it.
            try
            {
                if (_session is null && _sessionStart.Wait(TimeSpan.FromSeconds(10)))
                {
                    _session = _sessionStart.Result;
                }
            }
            catch (AggregateException)
            {
                // It failed to be made; the start's own error has been reported.
            }

            _session?.Dispose();
            _session = null;
        }

        base.Dispose(disposing);
    }

    private void ToggleFullScreen()
    {
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            _graphics.ApplyChanges();
            Window.Position = _windowedPosition;
            Log.Info($"Windowed {_windowedSize.X}x{_windowedSize.Y}");
            return;
        }
        else
        {
            // Remember the size the player dragged the window to, not the startup size.
            var bounds = Window.ClientBounds;
            if (bounds.Width > 0 && bounds.Height > 0)
            {
                _windowedSize = new Point(bounds.Width, bounds.Height);
            }

            _windowedPosition = Window.Position;

            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }

        _graphics.ApplyChanges();
        Log.Info($"Fullscreen {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight}");
    }
}
