using System.Numerics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Writes every head's and piece's scale: base size, thickness and the travelling wave.</summary>
[UpdateAfter(typeof(SnakeScaleSystem))]
public sealed class SnakeSinSystem : SystemBase
{
    public const double Amplitude = 0.2;
    public const double WaveSpeed = 16.0;
    public const double Frequency = 0.6;

    public override void OnUpdate()
    {
        // Global time: every snake shows the same wave at the same moment. Kept in double so the
        // phase stays exact over long sessions.
        double t = World.ElapsedTime;
        foreach (var e in World.Query<PieceScaleData, Scale>())
        {
            ref readonly var data = ref World.Get<PieceScaleData>(e);
            float w = (float)(GameConstants.SNAKE_HEAD_SCALE + data.scaleData + Amplitude * Math.Sin(Frequency * (data.pieceIndex - WaveSpeed * t)));
            World.Get<Scale>(e).Value = new Vector3(w, 1f, w);
        }
    }
}
