using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Coil.Desktop.Tests.Harness;

/// <summary>
/// Boots the real game on a private Xvfb display and drives it with real X
/// input. Owns every process it starts and ends them in <see cref="Dispose"/>.
/// </summary>
internal sealed class DesktopHarness : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 800;

    private static readonly string[] RequiredTools = ["Xvfb", "xdotool", "xwd"];
    private readonly Process _xvfb;
    private readonly StringBuilder _output = new();
    private Process? _game;

    private DesktopHarness(Process xvfb, int display)
    {
        _xvfb = xvfb;
        DisplayNumber = display;
        DataDir = Path.Combine(Path.GetTempPath(), $"coil-desktop-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(DataDir);
    }

    public int DisplayNumber { get; }

    public string Display => $":{DisplayNumber}";

    /// <summary>Fresh data folder handed to the game with --data-dir.</summary>
    public string DataDir { get; }

    public Process Game => _game ?? throw new InvalidOperationException("The game has not been started");

    /// <summary>Everything the game printed on stdout and stderr so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>The game's log file in <see cref="DataDir"/> (empty until it exists).</summary>
    public string LogText
    {
        get
        {
            var path = Path.Combine(DataDir, "logs", "coil.log");
            if (!File.Exists(path))
            {
                return "";
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>Waits until the game's log has <paramref name="count"/> lines containing <paramref name="fragment"/>.</summary>
    public bool WaitForLog(string fragment, TimeSpan timeout, int count = 1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var found = LogText.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));
            if (found >= count)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? MissingPrerequisite()
    {
        var missing = RequiredTools.Where(t => FindOnPath(t) is null).ToList();
        if (missing.Count > 0)
        {
            return $"{string.Join(", ", missing)} not installed (sudo apt-get install xvfb xdotool x11-apps, or run .ci/run)";
        }

        return X11.IsAvailable ? null : "libX11.so.6 not installed";
    }

    /// <summary>Starts Xvfb on the first free display from :90 up, trying the next one if another server wins the race.</summary>
    public static DesktopHarness StartXvfb()
    {
        var xvfbPath = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb not installed");
        for (var n = 90; n < 190; n++)
        {
            if (DisplayInUse(n))
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfbPath)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var arg in new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" })
            {
                info.ArgumentList.Add(arg);
            }

            var xvfb = Process.Start(info)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();

            // Ready once it takes connections: a socket file alone may be left over from a killed server.
            var deadline = Stopwatch.StartNew();
            var ready = false;
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited && !(ready = X11.CanConnect($":{n}")))
            {
                Thread.Sleep(50);
            }

            if (ready && !xvfb.HasExited)
            {
                return new DesktopHarness(xvfb, n);
            }

            StopGently(xvfb);
            xvfb.Dispose();
        }

        throw new InvalidOperationException("No free X display between :90 and :189");
    }

    /// <summary>Path of the built game next to this test build (same configuration), or COIL_GAME_DLL.</summary>
    public static string GameDll()
    {
        var overridden = Environment.GetEnvironmentVariable("COIL_GAME_DLL");
        if (!string.IsNullOrEmpty(overridden))
        {
            return overridden;
        }

        var configuration = typeof(DesktopHarness).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CoilArena.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir is null)
        {
            throw new InvalidOperationException($"Cannot find the repository root above {AppContext.BaseDirectory}");
        }

        var dll = Path.Combine(dir.FullName, "src", "Coil.Desktop", "bin", configuration, "net10.0", "CoilArena.dll");
        if (!File.Exists(dll))
        {
            throw new FileNotFoundException($"Game not built at {dll}", dll);
        }

        return dll;
    }

    /// <summary>Runs `dotnet CoilArena.dll --data-dir DataDir args...` on this display.</summary>
    public Process StartGame(params string[] args)
    {
        _game = StartProcess(GameDll(), Display, DataDir, args, _output);
        return _game;
    }

    /// <summary>As <see cref="StartGame(string[])"/>, with extra environment variables for the game.</summary>
    public Process StartGame(IDictionary<string, string> environment, params string[] args)
    {
        _game = StartProcess(GameDll(), Display, DataDir, args, _output, environment);
        return _game;
    }

    /// <summary>Starts the game with an arbitrary environment; for tests that need no X server at all.</summary>
    /// <param name="dataDir">Passed as --data-dir; null leaves the game to find its folder (COIL_DATA_DIR then the user's).</param>
    public static Process StartProcess(string dll, string? display, string? dataDir, IEnumerable<string> args, StringBuilder output, IDictionary<string, string>? extraEnv = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(dll);
        if (dataDir is not null)
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dataDir);
        }

        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // Only the display we own: no Wayland, no leftover driver choice from the developer's shell.
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("SDL_VIDEODRIVER");
        info.Environment.Remove("COIL_DATA_DIR");
        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }

        foreach (var (name, value) in extraEnv ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits until a mapped window titled exactly "Coil Arena" exists and returns its id.</summary>
    public ulong WaitForWindow(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (_game is { HasExited: true })
            {
                throw new InvalidOperationException($"The game exited with {_game.ExitCode} before its window appeared.\n{Output}");
            }

            var (code, stdout) = Xdotool("search", "--onlyvisible", "--name", "^Coil Arena$");
            if (code == 0)
            {
                var first = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                if (first is not null && ulong.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                {
                    return id;
                }
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No 'Coil Arena' window after {timeout.TotalSeconds:0} s.\n{Output}");
    }

    public string WindowName(ulong window) => XdotoolOk("getwindowname", Id(window)).Trim();

    /// <summary>Client-area position and size as xdotool reports them.</summary>
    public (int X, int Y, int Width, int Height) WindowGeometry(ulong window)
    {
        var values = XdotoolOk("getwindowgeometry", "--shell", Id(window))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Polls until <paramref name="condition"/> holds for the window's geometry; returns the last geometry seen.</summary>
    public (int X, int Y, int Width, int Height) WaitForGeometry(ulong window, Func<(int X, int Y, int Width, int Height), bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var geometry = WindowGeometry(window);
        while (!condition(geometry) && clock.Elapsed < timeout)
        {
            Thread.Sleep(100);
            geometry = WindowGeometry(window);
        }

        return geometry;
    }

    public void Focus(ulong window) => XdotoolOk("windowfocus", "--sync", Id(window));

    /// <summary>Real key presses through XTEST, sent to the focused game window. Keys use X names: F11, alt+Return, Escape.</summary>
    public void KeyPress(ulong window, string key)
    {
        Focus(window);
        KeyDown(key);
        // The game polls the keyboard once a frame; a press shorter than a frame can fall between polls.
        Thread.Sleep(200);
        KeyUp(key);
    }

    /// <summary>A key pressed and released at once (no time between), as a quick typist or a macro would.</summary>
    public void KeyTap(string key) => XdotoolOk("key", key);

    /// <summary>Types <paramref name="text"/> into the focused window.</summary>
    public void Type(string text) => XdotoolOk("type", "--delay", "40", text);

    public void KeyDown(string key) => XdotoolOk("keydown", key);

    public void KeyUp(string key) => XdotoolOk("keyup", key);

    /// <summary>Moves the pointer to (x, y) inside the window's client area.</summary>
    public void MouseMove(ulong window, int x, int y) =>
        XdotoolOk("mousemove", "--window", Id(window), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Moves there, then presses and releases in one go: a click with no time between, like a touchpad tap.</summary>
    public void Click(ulong window, int x, int y, int button = 1)
    {
        MouseMove(window, x, y);
        XdotoolOk("click", button.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A click held for a few frames, since the menus read the mouse once a frame.</summary>
    public void Press(ulong window, int x, int y)
    {
        MouseMove(window, x, y);
        Thread.Sleep(150);
        XdotoolOk("mousedown", "1");
        Thread.Sleep(150);
        XdotoolOk("mouseup", "1");
    }

    public void Move(ulong window, int x, int y) =>
        XdotoolOk("windowmove", Id(window), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Resize(ulong window, int width, int height) =>
        XdotoolOk("windowsize", Id(window), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>What the X server shows right now (xwd -root), as an image.</summary>
    public RgbaImage CaptureScreen()
    {
        var info = new ProcessStartInfo(FindOnPath("xwd") ?? "xwd")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "-root", "-silent", "-display", Display })
        {
            info.ArgumentList.Add(arg);
        }

        using var xwd = Process.Start(info)!;
        using var buffer = new MemoryStream();
        var errors = xwd.StandardError.ReadToEndAsync();
        xwd.StandardOutput.BaseStream.CopyTo(buffer);
        xwd.WaitForExit();
        if (xwd.ExitCode != 0)
        {
            throw new InvalidOperationException($"xwd failed ({xwd.ExitCode}): {errors.Result}");
        }

        return XwdReader.Read(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>The window's client area cut out of a root capture.</summary>
    public RgbaImage CaptureWindow(ulong window)
    {
        var (x, y, w, h) = WindowGeometry(window);
        return CaptureScreen().Crop(x, y, w, h);
    }

    /// <summary>Captures the window until <paramref name="ready"/> holds or <paramref name="timeout"/>
    /// (ten seconds by default) passes; returns the last capture, for the caller's assertions to
    /// describe what was awaited and not seen.</summary>
    public RgbaImage CaptureWhen(ulong window, Func<RgbaImage, bool> ready, TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        var clock = Stopwatch.StartNew();
        var shot = CaptureWindow(window);
        while (!ready(shot) && clock.Elapsed < limit)
        {
            Thread.Sleep(250);
            shot = CaptureWindow(window);
        }

        return shot;
    }

    public void RequestClose(ulong window) => X11.SendDeleteWindow(Display, window);

    /// <summary>Waits for the game to end and returns its exit code; kills it and fails on timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!Game.WaitForExit(timeout))
        {
            Stop(Game);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s.\n{Output}");
        }

        // The parameterless wait also drains the redirected output.
        Game.WaitForExit();
        return Game.ExitCode;
    }

    public void Dispose()
    {
        if (_game is not null)
        {
            Stop(_game);
            _game.Dispose();
        }

        // A killed X server leaves its lock file behind and the display looks taken for good.
        StopGently(_xvfb);
        _xvfb.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // Left in temp; harmless.
        }
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// A display is in use while its lock file names a live process. A lock
    /// whose process is gone is stale: the X server replaces it when it starts.
    /// </summary>
    private static bool DisplayInUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return false;
        }

        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                return true;
            }

            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>Asks the process to end (SIGTERM) so it can clean up, and kills it if it has not within a few seconds.</summary>
    private static void StopGently(Process process)
    {
        try
        {
            if (process.HasExited)
            {
                return;
            }

            if (!OperatingSystem.IsWindows() && SysKill(process.Id, SigTerm) == 0 && process.WaitForExit(5000))
            {
                return;
            }
        }
        catch (InvalidOperationException)
        {
            return;
        }

        Stop(process);
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string Id(ulong window) => window.ToString(CultureInfo.InvariantCulture);

    private string XdotoolOk(params string[] args)
    {
        var (code, stdout) = Xdotool(args);
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed with {code}");
        }

        return stdout;
    }

    private (int Code, string Stdout) Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo(FindOnPath("xdotool") ?? "xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = Display;
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = stderr.Result;
        return (process.ExitCode, stdout);
    }
}
