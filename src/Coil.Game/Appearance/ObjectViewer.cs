using System.Numerics;
using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Appearance;

/// <summary>Orbits a camera round a model while the pointer drags: sideways turns it about the
/// vertical, up and down tilts it. The pointer comes from a touch area, touches counting as the
/// primary pointer.</summary>
public sealed class ObjectViewer : SceneComponent
{
    public const float DragScale = 0.02f;

    public SceneObject mainCam = null!;
    public SceneObject target = null!;
    public bool isReadyForTransform;
    public float distance = 10f;
    public float xspeed = 250f;
    public float yspeed = 120f;
    public float xsign = 1f;
    /// <summary>The orbit angles, in degrees.</summary>
    public float x;
    public float y;
    public Vector3 prevPos;

    /// <summary>The pointer that drags the orbit.</summary>
    public UiTouchArea pointer = new("objectViewer.pointer");

    private Vector2 _pointerAt;

    public override void Awake()
    {
        pointer.PointerDown += p => _pointerAt = p;
        pointer.Drag += p => _pointerAt = p;
        pointer.PointerUp += p => _pointerAt = p;
    }

    /// <summary>Arms the viewer at the camera's present distance from the model.</summary>
    public void Init()
    {
        distance = Vector3.Distance(mainCam.position, target.position);
        isReadyForTransform = true;
    }

    public override void LateUpdate()
    {
        if (!isReadyForTransform)
            return;
        var camUp = Vector3.Transform(Vector3.UnitY, mainCam.rotation);
        var targetUp = Vector3.Transform(Vector3.UnitY, target.rotation);
        // Upside down, a drag to the right must still turn the model to the right.
        xsign = Vector3.Dot(camUp, targetUp) < 0f ? -1f : 1f;

        if (!pointer.IsPressed)
        {
            prevPos = Vector3.Zero;
            return;
        }
        var now = new Vector3(_pointerAt, 0f);
        if (prevPos != Vector3.Zero && now != prevPos)
        {
            x += xspeed * xsign * (now.X - prevPos.X) * DragScale;
            y -= (now.Y - prevPos.Y) * yspeed * DragScale;
            var rotation = Euler(y, x);
            mainCam.rotation = rotation;
            mainCam.position = target.position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        }
        prevPos = now;
    }

    /// <summary>Euler angles in degrees about X then Y (no roll), applied roll, pitch, yaw.</summary>
    public static Quaternion Euler(float pitchDegrees, float yawDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);
}
