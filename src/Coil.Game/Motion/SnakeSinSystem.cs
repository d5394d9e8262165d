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

    /// <summary>Piece indices with a precomputed sine and cosine; a body of 400 000 points has fewer.</summary>
    private const int TableSize = 1024;

    // sin(0.6 k - 9.6 t) = sin(0.6 k) cos(9.6 t) - cos(0.6 k) sin(9.6 t): one sine and cosine per
    // frame and two per piece index, made once, in place of a sine per piece.
    private readonly double[] _sinOfIndex = new double[TableSize];
    private readonly double[] _cosOfIndex = new double[TableSize];

    public SnakeSinSystem()
    {
        for (int k = 0; k < TableSize; k++)
        {
            _sinOfIndex[k] = Math.Sin(Frequency * k);
            _cosOfIndex[k] = Math.Cos(Frequency * k);
        }
    }

    public override void OnUpdate()
    {
        // Global time: every snake shows the same wave at the same moment. Kept in double so the
        // phase stays exact over long sessions.
        var world = World;
        double t = world.ElapsedTime;
        double timePhase = Frequency * WaveSpeed * t;
        double cosTime = Math.Cos(timePhase), sinTime = Math.Sin(timePhase);
        var sinOfIndex = _sinOfIndex;
        var cosOfIndex = _cosOfIndex;
        // Every head and piece each frame: their thickness records are read where they lie, in
        // store order, and each scale is found by slot; templates are skipped as a query would.
        var pieceScales = world.Column<PieceScaleData>();
        var scales = world.Column<Scale>();
        var records = pieceScales.Records;
        for (int d = 0; d < records.Length; d++)
        {
            int slot = pieceScales.SlotAt(d);
            int scaleAt = scales.DenseIndexOf(slot);
            if (scaleAt < 0 || world.IsTemplateSlot(slot))
                continue;
            ref readonly var data = ref records[d];
            int k = data.pieceIndex;
            double wave = (uint)k < (uint)sinOfIndex.Length
                ? sinOfIndex[k] * cosTime - cosOfIndex[k] * sinTime
                : Math.Sin(Frequency * (k - WaveSpeed * t));
            float w = (float)(GameConstants.SNAKE_HEAD_SCALE + data.scaleData + Amplitude * wave);
            scales.AtDense(scaleAt).Value = new Vector3(w, 1f, w);
        }
    }
}
