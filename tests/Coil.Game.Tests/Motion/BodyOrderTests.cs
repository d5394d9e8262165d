using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Transforms;
using Coil.Game.Motion;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Motion;

public class BodyOrderTests
{
    static readonly int[] BotPoints = [0, 150, 401, 800, 1501, 2600, 4200, 9000];

    /// <summary>For each live snake, how many of its members' records in the store do not follow the
    /// record of the member before them.</summary>
    static int OutOfPlace<T>(MotionFixture fx, out int members) where T : struct
    {
        var store = fx.World.Column<T>();
        int outOfPlace = 0;
        members = 0;
        foreach (var snake in fx.Spawner.snakes)
        {
            if (snake is null || snake.isDestroyed)
                continue;
            int previous = -1;
            foreach (var e in fx.World.GroupMembers<SnakeGroupData>(snake.snakeId))
            {
                int d = store.DenseIndexOf(e.Index);
                if (d < 0)
                    continue;
                members++;
                if (previous >= 0 && d != previous + 1)
                    outOfPlace++;
                previous = d;
            }
        }
        return outOfPlace;
    }

    static Dictionary<int, T> BySlot<T>(EntityWorld world) where T : struct
    {
        var store = world.Column<T>();
        var values = new Dictionary<int, T>();
        for (int d = 0; d < store.Count; d++)
            values[store.SlotAt(d)] = store.Records[d];
        return values;
    }

    [Fact]
    public void In_play_each_live_snakes_records_stay_side_by_side_and_putting_them_in_order_changes_no_record()
    {
        var fx = new MotionFixture(7);
        var world = fx.World;
        fx.Arena.Tick(1f / 60f);
        fx.Player(900, new Vector3(100, 0, 100));
        for (int i = 0; i < 40; i++)
            fx.Bot(BotPoints[i % BotPoints.Length], new Vector3(30 * (i % 7) - 90, 0, 30 * (i / 7) - 90));
        // Bodies grow, shrink, die and come back, and food comes and goes, all moving records about.
        for (int f = 0; f < 900; f++)
            fx.Arena.Tick(1f / 60f);

        // The walks put the stores back in order once a sixteenth of what they reach is out of place.
        foreach (int outOfPlace in new[] { OutOfPlace<PieceScaleData>(fx, out int a), OutOfPlace<Scale>(fx, out int b), OutOfPlace<PieceData>(fx, out int c) })
            Assert.True(outOfPlace * 8 <= Math.Max(a, Math.Max(b, c)), $"{outOfPlace} of {a} out of place");

        var scales = BySlot<Scale>(world);
        var pieceScales = BySlot<PieceScaleData>(world);
        var pieces = BySlot<PieceData>(world);
        var bodies = new BodyOrder().LiveBodies(world, fx.Spawner);
        Assert.True(bodies.Length > 200);
        world.Column<Scale>().Reorder(bodies);
        world.Column<PieceScaleData>().Reorder(bodies);
        world.Column<PieceData>().Reorder(bodies);

        Assert.Equal(0, OutOfPlace<PieceScaleData>(fx, out _));
        Assert.Equal(0, OutOfPlace<Scale>(fx, out _));
        Assert.Equal(0, OutOfPlace<PieceData>(fx, out _));
        // Every record, of the snakes and of everything else, is where its entity finds it.
        Assert.Equal(scales, BySlot<Scale>(world));
        Assert.Equal(pieceScales, BySlot<PieceScaleData>(world));
        Assert.Equal(pieces, BySlot<PieceData>(world));
        foreach (var snake in fx.Spawner.snakes)
        {
            if (snake is not null && !snake.isDestroyed)
                MotionFixture.AssertShape(world, snake);
        }
    }
}
