using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Persistence;
using Coil.Engine.Transforms;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Desktop.Tests.Scene;

/// <summary>
/// A real game scene without a window, with a fresh data folder removed on
/// dispose. The game reaches its managers through statics, so tests that
/// build one share <see cref="SceneCollection"/> and never run side by side.
/// </summary>
internal sealed class TestArena : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("coil-desktop-scene-");

    public TestArena(int seed = 5, PreferencesStore? preferences = null)
    {
        Arena = ArenaSceneBuilder.Build(new SceneOptions { Seed = seed, DataFolder = _data.FullName, Preferences = preferences });
    }

    public ArenaScene Arena { get; }

    public EntityWorld World => Arena.Scene.World;

    /// <summary>A team snake (one solid colour, no glow) with <paramref name="points"/> points (45 make 15 pieces), laid out straight behind its head along <paramref name="headingDegrees"/>.</summary>
    public ECSSnake StraightSnake(Vector3 head, float headingDegrees, int points = 45, string? mask = "Masks/Animals/fox")
    {
        var snake = Arena.Spawner.CreateNewSnake(points, "Tester", head, null, mask, false, "A", false)
            ?? throw new InvalidOperationException("No free slot for the test snake");
        var radians = headingDegrees * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        World.Get<Rotation>(snake.snakeHead).Value = Rotations.LookRotation(forward);
        foreach (var piece in World.GroupMembers<SnakeGroupData>(snake.snakeId))
        {
            if (World.Has<PieceData>(piece))
            {
                World.Get<Position>(piece).Value = head - forward * (4f * World.Get<PieceData>(piece).pieceIndex);
            }
        }

        return snake;
    }

    /// <summary>Looks straight down at <paramref name="point"/> with the game's default framing.</summary>
    public void LookAt(Vector3 point, int width = 1280, int height = 720, float halfHeight = 60f)
    {
        var camera = Arena.Camera;
        camera.position = new Vector3(point.X, camera.position.Y, point.Z);
        camera.screenWidth = width;
        camera.screenHeight = height;
        camera.orthographicSize = halfHeight;
    }

    public void Dispose()
    {
        try
        {
            _data.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A late background write; the temp folder is cleaned up eventually.
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Game scene statics";
}
