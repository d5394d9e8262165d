using System.Numerics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Game.Flow;
using Coil.Game.Snakes;

namespace Coil.Game.Motion;

/// <summary>Keeps the camera over the player's head, holds it over the place of death, and sets its size.
/// The flow switches it off for the duel, which frames its own field.</summary>
public sealed class CameraManager : SceneComponent
{
    public const float DuelSize = 80f;

    /// <summary>The player's snake; set by the spawner with each new one and never cleared.</summary>
    public ECSSnake? playerSnake;
    public OrthographicCamera cam = null!;
    /// <summary>The camera's size before this component's first frame, minus 1.</summary>
    public float startOrtographic;

    /// <summary>The player's zoom on top of the follow's size; reset with each new player snake.</summary>
    public ViewZoom ViewZoom { get; } = new();

    /// <summary>Whether a zoom asked for now would show: the follow runs over a player's snake, outside the duel.</summary>
    public bool ZoomApplies => isActiveAndEnabled && playerSnake is not null && GameManager.instance is not { IsDuelMode: true };

    public override void Awake() => cam = sceneObject.GetComponent<CameraComponent>()?.camera ?? new OrthographicCamera();

    public override void Start()
    {
        scene.TargetFrameRate = 60;
        cam = sceneObject.GetComponent<CameraComponent>()?.camera ?? cam;
        startOrtographic = cam.orthographicSize - 1f;
    }

    public override void LateUpdate()
    {
        if (playerSnake is not null)
        {
            ViewZoom.Advance(Time.deltaTime);
            Follow();
            Zoom();
        }
        bool duel = GameManager.instance is { IsDuelMode: true };
        if (duel)
            cam.orthographicSize = DuelSize;
        var spawner = SnakeSpawner.Instance;
        // Last, so that after a death the camera stays put although the tracker went to the origin.
        if (spawner is not null && spawner.playerStayDead && !duel)
            MoveTo(spawner.temp_playerTracker);
    }

    public void Follow()
    {
        if (SnakeSpawner.Instance?.playerTracker is { } tracker)
            MoveTo(tracker.position);
    }

    /// <summary>With the reference scale fixed at 1 this holds the size the camera started with, times the
    /// player's own zoom.</summary>
    public void Zoom()
    {
        if (playerSnake is not null)
            cam.orthographicSize = ViewZoom.SizeFor(playerSnake.referenceScale + startOrtographic);
    }

    private void MoveTo(Vector3 point)
    {
        cam.position = new Vector3(point.X, cam.position.Y, point.Z);
        // The camera's object goes with it, for anything that reads the object.
        sceneObject.position = cam.position;
    }
}
