using Coil.Engine.Scene;
using Coil.Game.Snakes;

namespace Coil.Game.Arena;

/// <summary>A place where AI snakes appear; it refuses newcomers for a while after one was placed on it.</summary>
public sealed class SpawnPoint : SceneComponent
{
    /// <summary>Seconds the point stays blocked; 0 means free.</summary>
    public float canSpawn;

    /// <summary>The snake last placed here.</summary>
    public ECSSnake? snake;

    public override void FixedUpdate()
    {
        if (canSpawn > 0f)
        {
            canSpawn -= Time.fixedDeltaTime;
            if (canSpawn <= 0f)
            {
                canSpawn = 0f;
                if (snake is { isDestroyed: true })
                    snake = null;
            }
        }
        // A point is freed as soon as the snake placed on it has died; the dead snake is let go.
        if (snake is { isDestroyed: true })
        {
            canSpawn = 0f;
            snake = null;
        }
    }

    /// <summary>Blocks the point for the snake just placed on it: longer for bigger snakes.</summary>
    public void CannotSpawn(ECSSnake? placed)
    {
        if (placed is null)
            return;
        snake = placed;
        canSpawn = placed.points >= 5001 ? 30f : placed.points >= 1001 ? 20f : 10f;
    }
}
