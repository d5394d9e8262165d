using Coil.Engine.Persistence;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.TestSupport;

/// <summary>A seeded arena whose games service is made by the test before the scene (on the scene's
/// dispatcher), with real time moved by hand.</summary>
internal sealed class ServicesScene
{
    private ServicesScene(ArenaScene arena, MainThreadDispatcher dispatcher, ManualRealTime realTime, IGamesService service)
    {
        Arena = arena;
        Dispatcher = dispatcher;
        RealTime = realTime;
        Service = service;
    }

    public ArenaScene Arena { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public ManualRealTime RealTime { get; }
    public IGamesService Service { get; }

    public static ServicesScene Build<T>(Func<MainThreadDispatcher, T> makeService, out T service,
        PreferencesStore? preferences = null, Func<MainThreadDispatcher, IPictureSaver>? pictures = null, IClock? clock = null, int seed = 1)
        where T : IGamesService
    {
        var dispatcher = new MainThreadDispatcher();
        var realTime = new ManualRealTime();
        service = makeService(dispatcher);
        var arena = ArenaSceneBuilder.Build(new SceneOptions
        {
            Seed = seed,
            DataFolder = TestArena.NewDataFolder(),
            Preferences = preferences ?? ReturningPlayer(),
            Dispatcher = dispatcher,
            GamesService = service,
            RealTime = realTime,
            PictureSaver = pictures?.Invoke(dispatcher),
            Clock = clock,
        });
        return new ServicesScene(arena, dispatcher, realTime, service);
    }

    /// <summary>Preferences of a player past the first-run panels.</summary>
    public static PreferencesStore ReturningPlayer()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("OnTutorial", 0);
        store.SetInt("GDPR_Window", 0);
        return store;
    }

    /// <summary>Runs frames of 1/60 s, moving real time along with game time.</summary>
    public void Run(double seconds, double realSecondsPerFrame = 1.0 / 60)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            RealTime.Advance(realSecondsPerFrame);
            Arena.RunFrames(1);
        }
    }

    /// <summary>Runs until <paramref name="done"/> holds; fails naming what was awaited.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds, string what)
    {
        for (int i = 0; i < (int)Math.Round(maxSeconds * 60); i++)
        {
            if (done())
                return;
            Run(1.0 / 60);
        }
        Assert.True(done(), $"{what} did not happen within {maxSeconds} s");
    }
}
