using Coil.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Coil.Bench.Triggers;

/// <summary>
/// The same trigger bodies as circle sensor fixtures in an Aether.Physics2D world (X-Z becomes X-Y),
/// for comparison. Each update moves every body, lets the world's broadphase find new contacts, and
/// steps it with a zero time step so every contact's overlap is evaluated at the new positions without
/// running the solver; the touching sensor contacts are the pairs.
/// </summary>
internal sealed class AetherTriggerWorld
{
    private readonly World _world;
    private readonly Body[] _bodies;

    public AetherTriggerWorld(ReadOnlySpan<TriggerBody> bodies)
    {
        _world = new World(AetherVector2.Zero);
        _bodies = new Body[bodies.Length];
        uint[] collidesWith = SymmetricMasks(bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            ref readonly TriggerBody source = ref bodies[i];
            // Sensor contacts need a dynamic body on one side; sleeping would skip their updates.
            Body body = _world.CreateBody(new AetherVector2(source.Position.X, source.Position.Z), 0f, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.Tag = i;
            Fixture fixture = body.CreateCircle(source.Radius, 1f);
            fixture.IsSensor = true;
            fixture.CollisionCategories = (Category)(int)source.Category;
            fixture.CollidesWith = (Category)(int)collidesWith[i];
            _bodies[i] = body;
        }
    }

    public int ContactCount => _world.ContactCount;

    /// <summary>Moves every body to its new position and collects the touching pairs as (lower, higher) indices.</summary>
    public void Update(ReadOnlySpan<TriggerBody> bodies, List<TriggerPair> pairs)
    {
        int last = bodies.Length - 1;
        for (int i = 0; i < last; i++)
        {
            var at = new AetherVector2(bodies[i].Position.X, bodies[i].Position.Z);
            _bodies[i].SetTransformIgnoreContacts(ref at, 0f);
        }

        if (last >= 0)
        {
            // The one public way to commit buffered proxy moves to the broadphase's pair search.
            var at = new AetherVector2(bodies[last].Position.X, bodies[last].Position.Z);
            _bodies[last].SetTransform(ref at, 0f);
        }

        _world.Step(0f);

        pairs.Clear();
        ContactListHead head = _world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching)
            {
                continue;
            }

            int a = (int)c.FixtureA.Body.Tag;
            int b = (int)c.FixtureB.Body.Tag;
            pairs.Add(a < b ? new TriggerPair(a, b) : new TriggerPair(b, a));
        }
    }

    // Aether pairs two fixtures only when each one's CollidesWith takes the other's category; ours pair
    // when either side wants the other. Widening each body's mask by the categories that want it gives
    // the same pairs whenever a category's bodies all share a mask, as in the game.
    private static uint[] SymmetricMasks(ReadOnlySpan<TriggerBody> bodies)
    {
        var wantedBy = new uint[32];
        foreach (ref readonly TriggerBody body in bodies)
        {
            for (int bit = 0; bit < 32; bit++)
            {
                if ((body.Mask & (1u << bit)) != 0)
                {
                    wantedBy[bit] |= body.Category;
                }
            }
        }

        var masks = new uint[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            uint mask = bodies[i].Mask;
            for (int bit = 0; bit < 32; bit++)
            {
                if ((bodies[i].Category & (1u << bit)) != 0)
                {
                    mask |= wantedBy[bit];
                }
            }

            masks[i] = mask;
        }

        return masks;
    }
}
