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
        var world = World;
        double t = world.ElapsedTime;
        // Every head and piece each frame: the stores are looked up once, not per record.
        var pieceScales = world.Column<PieceScaleData>();
        var scales = world.Column<Scale>();
        foreach (var e in world.Query<PieceScaleData, Scale>())
        {
            ref readonly var data = ref pieceScales.Get(e.Index);
            float w = (float)(GameConstants.SNAKE_HEAD_SCALE + data.scaleData + Amplitude * Math.Sin(Frequency * (data.pieceIndex - WaveSpeed * t)));
            scales.Get(e.Index).Value = new Vector3(w, 1f, w);
        }
    }
}
