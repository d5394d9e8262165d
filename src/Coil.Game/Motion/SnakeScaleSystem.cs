using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Derives each snake's thickness from its points and matches the colliders to the size;
/// the same walk lays the thickness wave on the live snakes' heads and pieces.</summary>
[UpdateAfter(typeof(SnakeResizeSystem))]
public sealed class SnakeScaleSystem : SystemBase
{
    /// <summary>Collider radius per unit of width (half of 1.8).</summary>
    public const float ColliderPerWidth = 0.9f;

    private SnakeSpawner? _spawner;
    private readonly ThicknessWave _wave = new();
    private readonly BodyOrder _order = new();
    private int _waved = -1;

    public override void OnCreate() => _spawner = scene.FindComponent<SnakeSpawner>();

    /// <summary>How many thickness records this frame's walk gave their wave, or -1 when it has not
    /// run since the last call: the wave pass after it then has only the rest to do.</summary>
    internal int TakeWaved()
    {
        int waved = _waved;
        _waved = -1;
        return waved;
    }

    public override void OnUpdate()
    {
        _waved = -1;
        if (_spawner is not { } spawner)
            return;
        var world = World;
        var wave = _wave;
        wave.At(world.ElapsedTime);
        // Every piece is touched each frame: the stores are looked up once, not per record, and no
        // record is added or removed during the walk. A group member is live (destroying an entity
        // takes it out of its group), so its slot is enough.
        var pieceScales = world.Column<PieceScaleData>();
        var colliders = world.Column<SphereCollider>();
        var scales = world.Column<Scale>();
        // The thickness records are walked only here and in the wave pass, which takes them in any
        // order, and no pass depends on the order of the scales: both are kept in body order.
        if (_order.Scattered)
        {
            var bodies = _order.LiveBodies(world, spawner);
            pieceScales.Reorder(bodies);
            scales.Reorder(bodies);
        }
        var pieceScaleSlots = pieceScales.Slots;
        var scaleSlots = scales.Slots;
        var colliderSlots = colliders.Slots;
        var pieceScaleRecords = pieceScales.Records;
        var colliderRecords = colliders.Records;
        var scaleRecords = scales.Records;
        var snakes = spawner.snakes;
        int waved = 0, strays = 0, colliderStrays = 0;
        // Templates are never waved; no template has joined a snake's group unless one has the record.
        bool templateMembers = world.CountTemplatesWith<SnakeGroupData>() > 0;
        bool counted = true;
        for (int id = 0; id < snakes.Length; id++)
        {
            var snake = snakes[id];
            if (snake is null)
                continue;
            // Two table entries naming one group would wave it twice and count it twice.
            counted &= snake.snakeId == id;
            if (snake.isDestroyed)
            {
                // A dead body waiting to turn into food keeps its thickness and the wave.
                waved += WaveOnly(world, world.GroupMembers<SnakeGroupData>(snake.snakeId), pieceScales, scales, templateMembers);
                continue;
            }
            float s = snake.GetSnakeScale();
            var members = world.GroupMembers<SnakeGroupData>(snake.snakeId);
            var offsets = wave.Offsets(members.Length);
            int nextPieceScale = RecordRun.GroupStart, nextScale = RecordRun.GroupStart, nextCollider = RecordRun.GroupStart;
            foreach (var e in members)
            {
                int slot = e.Index;
                int pieceScale = RecordRun.Find(pieceScales, pieceScaleSlots, slot, ref nextPieceScale, ref strays);
                int scale = RecordRun.Find(scales, scaleSlots, slot, ref nextScale, ref strays);
                if (pieceScale < 0 || scale < 0 || (templateMembers && world.IsTemplateSlot(slot)))
                    continue;
                ref var data = ref pieceScaleRecords[pieceScale];
                ref var value = ref scaleRecords[scale].Value;
                // The colliders keep the trigger stage's order, but a snake's lie mostly as they were
                // made, head and pieces in a row, so they are looked for there first.
                int collider = RecordRun.Find(colliders, colliderSlots, slot, ref nextCollider, ref colliderStrays);
                if (collider >= 0)
                {
                    data.scaleData = s;
                    // The scale is last frame's wave (or the spawn size), so colliders lag the picture by a frame.
                    colliderRecords[collider].radius = ColliderPerWidth * value.X;
                }
                int k = data.pieceIndex;
                float w = (uint)k < (uint)offsets.Length
                    ? (float)(GameConstants.SNAKE_HEAD_SCALE + data.scaleData + offsets[k])
                    : wave.WidthAt(k, data.scaleData);
                value = new Vector3(w, 1f, w);
                waved++;
            }
        }
        _waved = counted ? waved : -1;
        _order.Walked(waved, strays);
    }

    private int WaveOnly(EntityWorld world, ReadOnlySpan<Entity> members, ComponentStore<PieceScaleData> pieceScales,
        ComponentStore<Scale> scales, bool templateMembers)
    {
        int waved = 0;
        foreach (var e in members)
        {
            int pieceScale = pieceScales.DenseIndexOf(e.Index);
            int scale = scales.DenseIndexOf(e.Index);
            if (pieceScale < 0 || scale < 0 || (templateMembers && world.IsTemplateSlot(e.Index)))
                continue;
            ref readonly var data = ref pieceScales.AtDense(pieceScale);
            float w = _wave.WidthAt(data.pieceIndex, data.scaleData);
            scales.AtDense(scale).Value = new Vector3(w, 1f, w);
            waved++;
        }
        return waved;
    }
}
