using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.TestSupport;

/// <summary>Builds a seeded scene whose per-user files live in a fresh temporary folder.</summary>
public static class TestArena
{
    public static string NewDataFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "coil-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A built arena whose trigger stage checks every frame that no resting food was moved
    /// or changed behind its back.</summary>
    public static ArenaScene Build(int seed = 1, string? dataFolder = null)
    {
        var arena = ArenaSceneBuilder.Build(new SceneOptions { Seed = seed, DataFolder = dataFolder ?? NewDataFolder() });
        arena.Scene.Schedule!.Get<Coil.Engine.Physics.TriggerStage>().VerifiesResting = true;
        return arena;
    }
}
