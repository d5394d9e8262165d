using Coil.Engine.Scene;
using Coil.Game.Snakes;

namespace Coil.Game.Motion;

internal static class SceneSpawner
{
    /// <summary>The spawner of this scene, or null: the static instance may still name the spawner of
    /// a scene built earlier, whose snake table holds handles of another world.</summary>
    public static SnakeSpawner? Of(GameScene scene)
    {
        var spawner = SnakeSpawner.Instance;
        return spawner is not null && spawner.sceneObject is not null && spawner.sceneObject.Scene == scene ? spawner : null;
    }
}
