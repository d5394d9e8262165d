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

    public static ArenaScene Build(int seed = 1, string? dataFolder = null) =>
        ArenaSceneBuilder.Build(new SceneOptions { Seed = seed, DataFolder = dataFolder ?? NewDataFolder() });
}
