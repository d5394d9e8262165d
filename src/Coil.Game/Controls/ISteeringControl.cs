using System.Numerics;

namespace Coil.Game.Controls;

/// <summary>A steering control that other input (keys, a gamepad) can drive as if its stick moved.</summary>
public interface ISteeringControl
{
    /// <summary>Whether the control feeds the steering axes now.</summary>
    bool isActiveAndEnabled { get; }

    /// <summary>Sets the axes from a screen direction of length at most 1; (0, 0) releases them to 0.</summary>
    void Steer(Vector2 direction);
}
