using Coil.Engine.Rendering;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;

namespace Coil.Desktop.Views;

/// <summary>
/// While no game is played (the main menu) the arena is drawn through a wide
/// view over the centre, where the snakes gather, instead of the game's
/// camera. The game's camera is only borrowed for the draw and put back, so
/// the simulation never sees the menu view.
/// </summary>
internal readonly struct OverviewCamera : IDisposable
{
    /// <summary>Half-height of the menu's view in world units.</summary>
    public const float MenuViewSize = 420f;

    private readonly OrthographicCamera? _camera;
    private readonly System.Numerics.Vector3 _position;
    private readonly float _size;

    private OverviewCamera(OrthographicCamera camera)
    {
        _camera = camera;
        _position = camera.position;
        _size = camera.orthographicSize;
        camera.position = new System.Numerics.Vector3(0f, camera.position.Y, 0f);
        camera.orthographicSize = MenuViewSize;
    }

    public static bool Applies(ArenaScene arena) => arena.GameManager.state == STATE.IN_MENU;

    /// <summary>Switches the camera to the overview while the menu is up; disposing restores it.</summary>
    public static OverviewCamera Begin(ArenaScene arena) => Applies(arena) ? new OverviewCamera(arena.Camera) : default;

    public void Dispose()
    {
        if (_camera is not null)
        {
            _camera.position = _position;
            _camera.orthographicSize = _size;
        }
    }
}
