namespace Coil.Game.Motion;

/// <summary>
/// The player's own zoom: a factor on the size the camera follow sets, asked for in notches (a
/// wheel notch, a key press) and eased toward, so the view glides rather than jumps. Above 1 the
/// view shows more of the field. It changes only what is drawn: the camera follow applies it, and
/// nothing that decides play reads the camera's size while it applies (the duel's field is measured
/// with the follow off).
/// </summary>
public sealed class ViewZoom
{
    /// <summary>Closest in: half the usual height of field in view.</summary>
    public const float MinFactor = 0.5f;

    /// <summary>Farthest out: twice the usual height.</summary>
    public const float MaxFactor = 2f;

    /// <summary>One notch changes the size by this ratio; ten notches cross the whole range.</summary>
    public const float NotchRatio = 1.1487f;

    /// <summary>Per second: the shown factor closes about 95 % of the way to the target in a quarter second.</summary>
    public const float EaseRate = 12f;

    /// <summary>The factor the last notches asked for.</summary>
    public float Target { get; private set; } = 1f;

    /// <summary>The factor in use now, on its way to <see cref="Target"/>.</summary>
    public float Factor { get; private set; } = 1f;

    /// <summary>Positive notches zoom in (the wheel turned away from the player), negative zoom out.</summary>
    public void Notch(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0f)
            return;
        Target = Math.Clamp(Target * MathF.Pow(NotchRatio, -notches), MinFactor, MaxFactor);
    }

    /// <summary>Back to the size the follow sets, at once (a new game starts unzoomed).</summary>
    public void Reset()
    {
        Target = 1f;
        Factor = 1f;
    }

    /// <summary>Moves the shown factor toward the target by <paramref name="seconds"/> of easing, evenly in
    /// ratio so a notch in feels like a notch out.</summary>
    public void Advance(float seconds)
    {
        if (Factor == Target || !(seconds > 0f))
            return;
        float keep = MathF.Exp(-EaseRate * seconds);
        float next = MathF.Exp(MathF.Log(Target) + (MathF.Log(Factor) - MathF.Log(Target)) * keep);
        // The last hair is snapped, so a still view is exactly the asked size.
        Factor = MathF.Abs(next - Target) < 1e-4f * Target ? Target : next;
    }

    /// <summary>The camera size for a follow size of <paramref name="followSize"/>.</summary>
    public float SizeFor(float followSize) => followSize * Factor;
}
