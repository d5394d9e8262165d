using System.Numerics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Writes every head's and piece's scale: base size, thickness and the travelling wave.
/// The thickness walk before it waves the live snakes; this pass takes whatever it did not reach.</summary>
[UpdateAfter(typeof(SnakeScaleSystem))]
public sealed class SnakeSinSystem : SystemBase
{
    public const double Amplitude = 0.2;
    public const double WaveSpeed = 16.0;
    public const double Frequency = 0.6;

    private SnakeScaleSystem? _thickness;
    private readonly ThicknessWave _wave = new();

    public override void OnCreate()
    {
        foreach (var system in scene.Schedule?.Systems ?? [])
        {
            if (system is SnakeScaleSystem thickness)
                _thickness = thickness;
        }
    }

    public override void OnUpdate()
    {
        // Global time: every snake shows the same wave at the same moment.
        var world = World;
        var pieceScales = world.Column<PieceScaleData>();
        // Usually every record belongs to a live snake and is done; a dead snake's body waiting to
        // turn into food, or a record outside any snake, needs the whole pass. Waving a record twice
        // in a frame writes the same value.
        int waved = _thickness?.TakeWaved() ?? -1;
        if (waved >= 0 && waved == pieceScales.Count - world.CountTemplatesWith<PieceScaleData>())
            return;

        var wave = _wave;
        wave.At(world.ElapsedTime);
        // Their thickness records are read where they lie, in store order, and each scale is looked
        // for after the last (both stores are kept in body order); templates are skipped as a query would.
        var scales = world.Column<Scale>();
        var scaleSlots = scales.Slots;
        var records = pieceScales.Records;
        int next = RecordRun.GroupStart, strays = 0;
        for (int d = 0; d < records.Length; d++)
        {
            int slot = pieceScales.SlotAt(d);
            int scaleAt = RecordRun.Find(scales, scaleSlots, slot, ref next, ref strays);
            if (scaleAt < 0 || world.IsTemplateSlot(slot))
                continue;
            ref readonly var data = ref records[d];
            float w = wave.WidthAt(data.pieceIndex, data.scaleData);
            scales.AtDense(scaleAt).Value = new Vector3(w, 1f, w);
        }
    }
}
