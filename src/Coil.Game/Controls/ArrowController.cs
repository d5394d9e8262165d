using System.Numerics;
using Coil.Engine.Input;
using Coil.Engine.Maths;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Snakes;

namespace Coil.Game.Controls;

/// <summary>The drag arrow: the player drags a finger anywhere on its touch area and an arrow next to
/// the head shows the way the snake will turn. The drag direction, measured from a virtual origin
/// placed behind the first touch, feeds the "Horizontal" and "Vertical" axes; lifting the finger
/// leaves them as they were, so the snake keeps turning toward the last direction.</summary>
public sealed class ArrowController : SceneComponent, ISteeringControl
{
    public ArrowPicture _arrowImage = null!;
    public Vector3 defaultArrowPosition;
    public float _minDistance;
    public float _maxDistance;
    public float _smoothDistance;
    public float _startPositionDistance;
    public float _fadeInSpeed;
    public string HorizontalAxisName;
    public string VerticalAxisName;
    public VirtualAxis? HorizintalAxis;
    public VirtualAxis? VerticalAxis;
    public Vector2 _startPoisition;
    public float _distance;
    public Vector2 _normalizedDifference;
    public Vector2 _screenCenter;
    public bool isArrowMoving;

    /// <summary>Where the touches come from.</summary>
    public UiTouchArea touchArea = null!;

    /// <summary>The camera that puts the player's tracker on the screen.</summary>
    public OrthographicCamera mainCamera = null!;

    private readonly Action<Vector2> _onPointerDown;
    private readonly Action<Vector2> _onDrag;
    private readonly Action<Vector2> _onPointerUp;
    private Vector2 _pointer;

    public ArrowController()
    {
        _minDistance = 6f;
        _maxDistance = 20f;
        _smoothDistance = 3f;
        _startPositionDistance = 40f;
        _fadeInSpeed = 4f;
        HorizontalAxisName = "Horizontal";
        VerticalAxisName = "Vertical";
        _startPoisition = Vector2.Zero;
        _distance = 0f;
        _normalizedDifference = Vector2.Zero;
        _screenCenter = Vector2.Zero;
        isArrowMoving = false;
        _onPointerDown = OnPointerDown;
        _onDrag = OnDrag;
        _onPointerUp = OnPointerUp;
    }

    public override void OnEnable()
    {
        _screenCenter = TrackerScreenPosition();
        _arrowImage.visible = true;
        _arrowImage.color = Color4.White;
        HorizintalAxis ??= new VirtualAxis(HorizontalAxisName);
        VerticalAxis ??= new VirtualAxis(VerticalAxisName);
        scene.Axes.Register(HorizintalAxis);
        scene.Axes.Register(VerticalAxis);
        SetArrowAlpha(0f);
        touchArea.PointerDown += _onPointerDown;
        touchArea.Drag += _onDrag;
        touchArea.PointerUp += _onPointerUp;
    }

    public override void OnDisable()
    {
        StopAllSequences();
        _arrowImage.visible = false;
        isArrowMoving = false;
        if (HorizintalAxis is not null)
            scene.Axes.Unregister(HorizintalAxis);
        if (VerticalAxis is not null)
            scene.Axes.Unregister(VerticalAxis);
        touchArea.PointerDown -= _onPointerDown;
        touchArea.Drag -= _onDrag;
        touchArea.PointerUp -= _onPointerUp;
    }

    public override void Update()
    {
        if (!isArrowMoving)
            return;
        _screenCenter = TrackerScreenPosition();
        UpdateArrowTransform();
    }

    /// <summary>While the game is paused a press is not taken: the arrow would stand over the pause
    /// panel, and the drags after it would turn the snake on resume.</summary>
    public void OnPointerDown(Vector2 position)
    {
        if (scene.Paused)
            return;
        _pointer = position;
        isArrowMoving = true;
        _arrowImage.visible = true;
        _arrowImage.position = new Vector2(defaultArrowPosition.X, defaultArrowPosition.Y);

        var f = TrackerForward();
        _normalizedDifference = f;
        _distance = _startPositionDistance;
        _startPoisition = position - f * _startPositionDistance;

        StopAllSequences();
        StartSequence(FadeIn(), nameof(FadeIn));
    }

    /// <summary>Only a drag of a press taken counts; the origin of any other is stale.</summary>
    public void OnDrag(Vector2 position)
    {
        if (scene.Paused || !isArrowMoving)
            return;
        _pointer = position;
        var v = position - _startPoisition;
        float length = v.Length();
        _normalizedDifference = length > 1e-5f ? v / length : Vector2.Zero;
        _distance = Math.Clamp(length / _smoothDistance + _minDistance, _minDistance, _maxDistance);
        HorizintalAxis?.Update(_normalizedDifference.X);
        VerticalAxis?.Update(_normalizedDifference.Y);
    }

    public void OnPointerUp(Vector2 position)
    {
        isArrowMoving = false;
        StopAllSequences();
        _arrowImage.visible = false;
    }

    /// <summary>Ends a touch in progress as if the finger were lifted where it last was.</summary>
    public void EndTouch() => touchArea.RaisePointerUp(_pointer);

    public void SetArrowAlpha(float alpha) => _arrowImage.color = _arrowImage.color.WithAlpha(alpha);

    /// <summary>Puts the arrow beside the head, along the drag direction, turned to point along it.</summary>
    public void UpdateArrowTransform()
    {
        _arrowImage.position = _screenCenter + _normalizedDifference * _distance;
        _arrowImage.rotation = MathF.Atan2(_normalizedDifference.Y, _normalizedDifference.X) * 57.29578f;
    }

    /// <summary>From the current alpha to 1 at <see cref="_fadeInSpeed"/> per second of frame time.</summary>
    public IEnumerator<Wait> FadeIn()
    {
        float alpha = _arrowImage.alpha;
        while (true)
        {
            alpha += Time.deltaTime * _fadeInSpeed;
            if (alpha > 1f)
            {
                SetArrowAlpha(1f);
                yield break;
            }
            SetArrowAlpha(alpha);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Keys or a gamepad steer like a joystick would: the axes take the direction, and 0
    /// when released.</summary>
    public void Steer(Vector2 direction)
    {
        float length = direction.Length();
        if (length > 1f)
            direction /= length;
        HorizintalAxis?.Update(direction.X);
        VerticalAxis?.Update(direction.Y);
    }

    private Vector2 TrackerScreenPosition()
    {
        var screen = mainCamera.WorldToScreenPoint(SnakeSpawner.Instance.playerTracker.position);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The tracker's heading on the screen: world (x, z) is screen (x, y).</summary>
    private Vector2 TrackerForward()
    {
        var f = Rotations.ForwardOf(SnakeSpawner.Instance.playerTracker.rotation);
        return new Vector2(f.X, f.Z);
    }
}
