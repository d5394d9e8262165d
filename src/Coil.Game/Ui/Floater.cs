using System.Numerics;
using Coil.Engine.Scene;
using Coil.Game.Accessibility;

namespace Coil.Game.Ui;

public enum Axis
{
    X = 0,
    Y = 1,
}

/// <summary>Swings an interface element back and forth without end, from where it stood when the
/// floater was first enabled: 0.3 s there, 0.3 s back, eased at both ends. Axis Y swings it by
/// <see cref="maximum"/> to the right; axis X swings it to a height of −1 whatever
/// <see cref="maximum"/> says. With reduced motion it stays where it started.</summary>
public sealed class Floater : SceneComponent
{
    public const float SwingSeconds = 0.3f;

    public Axis axis = Axis.Y;
    public float maximum = 9f;
    public UiRect myRectComponent = null!;

    private Vector2 _from;
    private Vector2 _to;
    private bool _moving;
    private double _elapsed;
    private AccessibilitySettings? _access;

    public override void Start()
    {
        _access = scene.FindComponent<AccessibilitySettings>();
        var p = myRectComponent.anchoredPosition;
        switch (axis)
        {
            case Axis.Y:
                _to = new Vector2(p.X + maximum, p.Y);
                break;
            case Axis.X:
                _to = new Vector2(p.X, -1f);
                break;
            default:
                return;
        }
        _from = p;
        _moving = true;
    }

    public override void Update()
    {
        if (!_moving)
            return;
        if (_access is { ReducedMotion: true })
        {
            // Held where it started; the swing goes on from there if motion is allowed again.
            myRectComponent.anchoredPosition = _from;
            return;
        }
        _elapsed += Time.deltaTime;
        double legs = _elapsed / SwingSeconds;
        double leg = Math.Floor(legs);
        float f = (float)(legs - leg);
        if (((long)leg & 1) == 1)
            f = 1f - f;
        float eased = 0.5f - 0.5f * MathF.Cos(MathF.PI * f);
        myRectComponent.anchoredPosition = Vector2.Lerp(_from, _to, eased);
    }
}
