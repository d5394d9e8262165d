using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Game.Flow;
using Coil.Game.Snakes;

namespace Coil.Game.Motion;

/// <summary>Keeps the camera over the player's head, holds it over the place of death, and sets its size.</summary>
public sealed class CameraManager : SceneComponent
{
    public const float DuelSize = 80f;

    public ECSSnake? playerSnake;
    public OrthographicCamera cam = null!;
    /// <summary>The camera's size before this component's first frame, minus 1.</summary>
    public float startOrtographic;

    public override void Awake() => cam = sceneObject.GetComponent<CameraComponent>()?.camera ?? new OrthographicCamera();

    public override void Start()
    {
        scene.TargetFrameRate = 60;
        cam = sceneObject.GetComponent<CameraComponent>()?.camera ?? cam;
        startOrtographic = cam.orthographicSize - 1f;
    }

    public override void LateUpdate()
    {
        var spawner = SnakeSpawner.Instance;
        if (playerSnake is not null)
        {
            Follow();
            Zoom();
        }
        bool duel = GameManager.instance.IsDuelMode;
        if (duel)
            cam.orthographicSize = DuelSize;
        if (spawner.playerStayDead && !duel)
        {
            var p = spawner.temp_playerTracker;
            cam.position = new System.Numerics.Vector3(p.X, cam.position.Y, p.Z);
        }
    }

    public void Follow()
    {
        var tracker = SnakeSpawner.Instance.playerTracker.position;
        cam.position = new System.Numerics.Vector3(tracker.X, cam.position.Y, tracker.Z);
    }

    public void Zoom() => cam.orthographicSize = playerSnake is null ? cam.orthographicSize : playerSnake.referenceScale + startOrtographic;
}
