using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;

namespace Coil.Engine.Tests.Physics;

/// <summary>A stage that keeps resting bodies in their own grid finds, frame after frame, exactly the
/// pairs, in exactly the order, of a stage that gathers every collider, whatever happens to the
/// bodies between frames.</summary>
public class TriggerRestingTests
{
    private const uint Head = 1, Piece = 2, Food = 4, Sensor = 8, Swarm = 32;

    // Querier rows and target sets compared: every single group of the categories in play, and merges.
    private static readonly (uint Querier, uint Targets)[] Lookups =
    [
        (Head, Piece), (Head, Food), (Head, Swarm), (Head, Piece | Food), (Head, Food | Swarm | Piece),
        (Sensor, Piece), (Sensor, Food), (Sensor, Food | Swarm), (Swarm, Swarm), (Swarm, Food),
        (Piece, Food), (0, Food), (Food, Head),
    ];

    private sealed class Scene
    {
        public readonly GameScene Game = new();
        public readonly TriggerStage Resting = new() { VerifiesResting = true };
        public readonly TriggerStage Reference = new() { KeepsRestingBodies = false };
        public readonly List<Entity> Movers = [];
        public readonly List<Entity> Still = [];
        public readonly Random Random;

        public Scene(int seed)
        {
            Random = new Random(seed);
            Game.SetSchedule(new SystemSchedule(new SystemBase[] { Resting }));
            // The reference runs on the same world after the frame, outside the schedule.
            Reference.scene = Game;
            // A template with a collider: neither stage may see it.
            var template = World.Create();
            World.Add(template, new Position());
            World.Add(template, new SphereCollider { radius = 50f, category = Food, mask = 0 });
            World.MarkPrefab(template);
        }

        public EntityWorld World => Game.World;

        public Entity Add(Vector3 at, float radius, uint category, uint mask)
        {
            var e = World.Create();
            World.Add(e, new Position { Value = at });
            World.Add(e, new SphereCollider { radius = radius, category = category, mask = mask });
            return e;
        }

        public Vector3 Anywhere(float field = 600f) =>
            new(Random.NextSingle() * 2f * field - field, Random.Next(-2, 3), Random.NextSingle() * 2f * field - field);

        public void AddMover()
        {
            int roll = Random.Next(10);
            (uint category, uint mask) = roll switch
            {
                < 3 => (Head, Piece | Food | Swarm),
                < 5 => (Sensor, Piece | Food),
                < 6 => (Swarm, Swarm | Food),
                < 7 => (Piece, Food),
                < 8 => (0u, Food),
                _ => (Piece, 0u),
            };
            Movers.Add(Add(Anywhere(), Random.Next(2, 40), category, mask));
        }

        // Mostly plain food; some with two category bits, some of another row; a few that query,
        // which must stay with the moving bodies even when asked to rest.
        public Entity AddStill(Vector3 at)
        {
            int roll = Random.Next(20);
            uint category = roll < 14 ? Food : roll < 17 ? Food | Swarm : roll < 19 ? Piece : Food;
            uint mask = roll == 19 ? Head : 0u;
            var e = Add(at, Random.Next(1, 12), category, mask);
            Resting.Rest(e);
            Still.Add(e);
            return e;
        }

        public Entity Pick(List<Entity> list) => list[Random.Next(list.Count)];

        public void Frame(string what, int frame)
        {
            Game.Tick(1f / 60f);
            Reference.OnUpdate();
            Assert.Equal(Reference.PairCount, Resting.PairCount);
            foreach (var (querier, targets) in Lookups)
            {
                var expected = Reference.PairsOf(querier, targets).ToArray();
                var actual = Resting.PairsOf(querier, targets).ToArray();
                if (!expected.AsSpan().SequenceEqual(actual))
                    Assert.Fail($"frame {frame} after {what}: {querier}->{targets}: {expected.Length} pairs expected, {actual.Length} found");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pairs_match_a_full_gather_frame_by_frame_on_random_scenes(int seed)
    {
        var scene = new Scene(seed);
        var world = scene.World;
        var random = scene.Random;
        for (int i = 0; i < 250; i++)
            scene.AddMover();
        // Entities with a position and no collider, as most are in play, so the colliders lead.
        for (int i = 0; i < 400; i++)
            world.Add(world.Create(), new Position { Value = scene.Anywhere() });
        for (int i = 0; i < 1200; i++)
            scene.AddStill(scene.Anywhere());

        long pairs = 0;
        long resting = 0;
        var bareColliders = new List<Entity>();
        for (int frame = 0; frame < 240; frame++)
        {
            string what = "moving";
            foreach (var e in scene.Movers)
                world.Get<Position>(e).Value += new Vector3(random.Next(-6, 7), 0f, random.Next(-6, 7));
            for (int n = random.Next(1, 12); n > 0; n--)
            {
                int roll = random.Next(16);
                var e = scene.Still.Count > 0 ? scene.Pick(scene.Still) : Entity.Null;
                switch (roll)
                {
                    case 0:
                        what = "food laid";
                        scene.AddStill(scene.Anywhere());
                        break;
                    case 1:
                        // Eaten: woken, then destroyed; its slot is free for the next entity.
                        what = "food eaten";
                        scene.Resting.Wake(e);
                        world.Destroy(e);
                        scene.Still.Remove(e);
                        break;
                    case 2:
                        // Destroyed without a word to the stage, and the slot taken by a mover at once.
                        what = "food destroyed unannounced, slot reused";
                        world.Destroy(e);
                        scene.Still.Remove(e);
                        scene.AddMover();
                        break;
                    case 3:
                        // Pulled: woken, moved over a few frames by the mover loop, then at rest again.
                        what = "food pulled";
                        scene.Resting.Wake(e);
                        scene.Still.Remove(e);
                        scene.Movers.Add(e);
                        break;
                    case 4:
                        what = "pull over";
                        var pulled = scene.Movers[^1];
                        if (world.Get<SphereCollider>(pulled).mask == 0 && world.Get<SphereCollider>(pulled).category != Head)
                        {
                            scene.Movers.RemoveAt(scene.Movers.Count - 1);
                            scene.Resting.Rest(pulled);
                            scene.Still.Add(pulled);
                        }
                        break;
                    case 5:
                        what = "food resized";
                        scene.Resting.Wake(e);
                        world.Get<SphereCollider>(e).radius = random.Next(1, 30);
                        scene.Resting.Rest(e);
                        break;
                    case 6:
                        what = "food re-categorised";
                        scene.Resting.Wake(e);
                        world.Get<SphereCollider>(e).category = random.Next(2) == 0 ? Swarm : Food | Piece;
                        scene.Resting.Rest(e);
                        break;
                    case 7:
                        // Its collider taken away and given back: the store order changes under it.
                        what = "collider removed and re-added";
                        scene.Resting.Wake(e);
                        var collider = world.Get<SphereCollider>(e);
                        world.Remove<SphereCollider>(e);
                        world.Add(e, collider);
                        scene.Resting.Rest(e);
                        break;
                    case 8:
                        what = "position removed";
                        world.Remove<Position>(e);
                        scene.Still.Remove(e);
                        break;
                    case 9:
                        what = "mover destroyed";
                        var mover = scene.Pick(scene.Movers);
                        world.Destroy(mover);
                        scene.Movers.Remove(mover);
                        scene.AddMover();
                        break;
                    case 10:
                        what = "rested twice, woken twice";
                        scene.Resting.Rest(e);
                        scene.Resting.Wake(e);
                        scene.Resting.Wake(e);
                        scene.Resting.Rest(e);
                        break;
                    case 11:
                        what = "asked to rest and woken in the same frame";
                        var brief = scene.AddStill(scene.Anywhere());
                        scene.Resting.Wake(brief);
                        scene.Still.Remove(brief);
                        world.Destroy(brief);
                        break;
                    case 12:
                        // A record written whole drops the grid's mark: the body is gathered again.
                        what = "collider record replaced without waking";
                        var old = world.Get<SphereCollider>(e);
                        world.Set(e, new SphereCollider { radius = old.radius + 3f, category = old.category, mask = old.mask });
                        break;
                    case 13:
                        // A copy carries the record, mark and all, to another slot, and moves.
                        what = "resting item copied, copy moved";
                        var copy = world.Instantiate(e);
                        world.Get<Position>(copy).Value += new Vector3(20f, 0f, 0f);
                        scene.Movers.Add(copy);
                        break;
                    case 14:
                        // Its record kept, the entity destroyed unannounced, and the record given to a
                        // new entity in the same slot elsewhere: the new one must be gathered.
                        what = "record handed to the slot's next entity";
                        var kept = world.Get<SphereCollider>(e);
                        world.Destroy(e);
                        scene.Still.Remove(e);
                        var heir = world.Create();
                        Assert.Equal(e.Index, heir.Index);
                        world.Add(heir, new Position { Value = scene.Anywhere() });
                        world.Add(heir, kept);
                        scene.Movers.Add(heir);
                        break;
                    default:
                        what = "far away food laid";
                        scene.AddStill(scene.Anywhere(5000f));
                        break;
                }
            }

            if (frame % 80 == 79)
            {
                // A new game: every item goes and a batch is laid on another layout.
                what = "new layout";
                foreach (var e in scene.Still)
                {
                    if (random.Next(3) > 0)
                        scene.Resting.Wake(e);
                    world.Destroy(e);
                }
                scene.Still.Clear();
                float field = 300f + 400f * random.NextSingle();
                var centre = new Vector3(random.Next(-400, 400), 0f, random.Next(-400, 400));
                for (int i = 0; i < 1000; i++)
                    scene.AddStill(centre + scene.Anywhere(field));
            }

            if (frame is >= 100 and < 110)
            {
                // More colliders than positions for a while: the stage gathers by positions then.
                what = "colliders without positions";
                for (int i = 0; i < 200; i++)
                {
                    var bare = world.Create();
                    world.Add(bare, new SphereCollider { radius = 5f, category = Food, mask = 0 });
                    if (frame == 100 && i < 20)
                        scene.Resting.Rest(bare);
                    bareColliders.Add(bare);
                }
            }
            else if (frame == 110)
            {
                what = "colliders without positions gone";
                foreach (var bare in bareColliders)
                    world.Destroy(bare);
            }

            scene.Frame(what, frame);
            pairs += scene.Resting.PairCount;
            resting += scene.Resting.BodyCount - scene.Resting.MovingCount;
        }

        // The scene must mean something: many pairs, most bodies resting.
        Assert.True(pairs > 240 * 200, $"{pairs} pairs in all");
        Assert.True(resting > 240 * 600, $"{resting} resting bodies in all");
    }

    [Fact]
    public void A_resting_body_moved_without_waking_is_caught_when_checking()
    {
        var scene = new Scene(9);
        scene.Add(Vector3.Zero, 10f, Head, Food);
        for (int i = 0; i < 100; i++)
            scene.AddStill(scene.Anywhere());
        scene.Frame("laid", 0);
        Assert.True(scene.Resting.MovingCount < 10, $"{scene.Resting.MovingCount} gathered");

        var food = scene.Still.First(e => scene.World.Get<SphereCollider>(e).mask == 0);
        scene.World.Get<Position>(food).Value = new Vector3(1f, 0f, 1f);
        var error = Assert.Throws<InvalidOperationException>(() => scene.Resting.OnUpdate());
        Assert.Contains("without being woken", error.Message);
    }
}
