using Coil.Engine.Scene;

namespace Coil.Engine.Rendering;

/// <summary>Puts an orthographic camera on a scene object; the desktop draws what it sees.</summary>
public sealed class CameraComponent : SceneComponent
{
    public OrthographicCamera camera = new();
}
