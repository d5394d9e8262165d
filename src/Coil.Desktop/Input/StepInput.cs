namespace Coil.Desktop.Input;

/// <summary>
/// Hands each frame's reading to the simulation steps that frame runs, zero or
/// more: held keys and buttons reach every step, while a press (Enter, the
/// pointer's first move) reaches exactly one, the next step to run, even when
/// the frame it came in ran no step.
/// </summary>
internal struct StepInput
{
    private InputSnapshot _pending;

    /// <summary>This frame's reading; a press not yet taken by a step is kept.</summary>
    public void Offer(in InputSnapshot frame) =>
        _pending = frame with
        {
            StartPressed = frame.StartPressed || _pending.StartPressed,
            PointerMoved = frame.PointerMoved || _pending.PointerMoved,
        };

    /// <summary>The input of the next step; its presses are then spent.</summary>
    public InputSnapshot Take()
    {
        var step = _pending;
        _pending = _pending with { StartPressed = false, PointerMoved = false };
        return step;
    }
}
