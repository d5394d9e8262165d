using System.Reflection;
using Coil.Engine.Diagnostics;
using Myra;
using Myra.Graphics2D.UI.Styles;

namespace Coil.Desktop.Platform;

/// <summary>
/// Loads the menus' default styles (Myra's stylesheet: markup, a texture atlas and a font, some 90 ms)
/// on a worker thread from the moment the graphics device exists, while the main thread loads the
/// renderers. MonoGame hands a worker's texture uploads to the main thread through its queue of
/// main-thread actions; <see cref="Wait"/> drains that queue until the styles are in. Where the queue
/// cannot be reached, or the worker's load fails, the styles load on the main thread as before.
/// </summary>
internal sealed class MenuStylesLoader
{
    private static readonly MethodInfo? RunQueuedActions = typeof(Microsoft.Xna.Framework.Game).Assembly
        .GetType("Microsoft.Xna.Framework.Threading")
        ?.GetMethod("Run", BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);

    private Task? _load;

    /// <summary>Starts the load; call on the main thread once the game's graphics device exists.</summary>
    public void Start(Microsoft.Xna.Framework.Game game)
    {
        MyraEnvironment.Game = game;
        if (RunQueuedActions is not null)
        {
            _load = Task.Run(() => _ = Stylesheet.Current);
        }
    }

    /// <summary>Returns once the styles are loaded, running the worker's uploads meanwhile; on the main thread.</summary>
    public void Wait()
    {
        if (_load is not null)
        {
            while (!_load.IsCompleted)
            {
                RunQueuedActions!.Invoke(null, null);
                Thread.Yield();
            }

            RunQueuedActions!.Invoke(null, null);
            if (_load.IsFaulted)
            {
                Log.Warn($"The menus' styles did not load on a worker thread ({_load.Exception?.GetBaseException().Message}); loading them here");
            }

            _load = null;
        }

        _ = Stylesheet.Current;
    }
}
