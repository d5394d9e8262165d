using System.Numerics;
using Coil.Engine.Physics;

namespace Coil.Bench.Triggers;

/// <summary>
/// A seeded arena of trigger bodies shaped like a match: snakes laid as wiggly chains of pieces, each
/// with a head, an AI sensor ahead of it and a food detector around it, and food scattered over the
/// field. Every body moves a little on each <see cref="Step"/>: heads wander and turn back from the
/// edge, pieces follow the one before at their spacing, food drifts. At scale k there are k times
/// every count on a field of radius 1500·√k, so the density stays about that of scale 1.
/// </summary>
internal sealed class TriggerArena
{
    public const uint Head = 1, Piece = 2, Food = 4, Sensor = 8, Detector = 16;

    public const int SnakesPerScale = 70;
    public const int PiecesPerSnake = 120;
    public const int FoodPerScale = 2000;
    public const float BaseFieldRadius = 1500f;

    private readonly TriggerBody[] _bodies;
    private readonly Snake[] _snakes;
    private readonly Vector2[] _foodVelocity;
    private readonly int _firstFood;
    private int _frame;

    public TriggerArena(int scale, ulong seed)
    {
        if (scale < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "Scale must be at least 1.");
        }

        Scale = scale;
        FieldRadius = BaseFieldRadius * MathF.Sqrt(scale);
        var random = new SplitMix(seed + (ulong)scale);
        int snakeCount = SnakesPerScale * scale;
        int foodCount = FoodPerScale * scale;
        _snakes = new Snake[snakeCount];
        _bodies = new TriggerBody[snakeCount * (3 + PiecesPerSnake) + foodCount];
        _foodVelocity = new Vector2[foodCount];

        int next = 0;
        for (int s = 0; s < snakeCount; s++)
        {
            float radius = random.Range(9f, 45f);
            // Thin snakes pack their pieces closer; spacing runs about 3.6 to 10 units.
            float spacing = 3.6f + (radius - 9f) / 36f * 6.4f;
            Vector2 head = random.InDisc(FieldRadius * 0.6f);
            float heading = random.Range(0f, MathF.Tau);
            ref Snake snake = ref _snakes[s];
            snake = new Snake
            {
                First = next,
                Spacing = spacing,
                Heading = heading,
                Speed = random.Range(1.5f, 4f),
                TurnPhase = random.Range(0f, MathF.Tau),
                SensorReach = 0f,
            };

            _bodies[next++] = Body(head, radius, Head, Piece | Food);
            float sensorRadius = random.Range(20f, 60f);
            snake.SensorReach = radius + sensorRadius * 0.5f;
            _bodies[next++] = Body(head + Direction(heading) * snake.SensorReach, sensorRadius, Sensor, Piece | Food);
            _bodies[next++] = Body(head, random.Range(20f, 60f), Detector, Food);

            // The chain trails behind the head, bending back and forth.
            Vector2 at = head;
            float wiggle = random.Range(0.2f, 0.7f);
            float wavelength = random.Range(0.08f, 0.25f);
            float phase = random.Range(0f, MathF.Tau);
            for (int p = 0; p < PiecesPerSnake; p++)
            {
                float bend = heading + wiggle * MathF.Sin(p * wavelength + phase);
                at -= Direction(bend) * spacing;
                _bodies[next++] = Body(at, radius, Piece, 0);
            }
        }

        _firstFood = next;
        for (int f = 0; f < foodCount; f++)
        {
            _bodies[next++] = Body(random.InDisc(FieldRadius), random.Range(2f, 6f), Food, 0);
            _foodVelocity[f] = Direction(random.Range(0f, MathF.Tau)) * random.Range(0.1f, 0.5f);
        }
    }

    public int Scale { get; }

    public float FieldRadius { get; }

    public int SnakeCount => _snakes.Length;

    public int FoodCount => _foodVelocity.Length;

    public ReadOnlySpan<TriggerBody> Bodies => _bodies;

    public int QuerierCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly TriggerBody body in _bodies.AsSpan())
            {
                n += body.Mask != 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Moves every body a little: heads wander and steer back from the edge, pieces follow, food drifts.</summary>
    public void Step()
    {
        _frame++;
        float steerFrom = FieldRadius * 0.8f;
        for (int s = 0; s < _snakes.Length; s++)
        {
            ref Snake snake = ref _snakes[s];
            Vector2 head = Flat(_bodies[snake.First].Position);
            snake.Heading += 0.02f * MathF.Sin(snake.TurnPhase + _frame * 0.013f);
            if (head.LengthSquared() > steerFrom * steerFrom)
            {
                // Turn toward the centre, at most 0.05 rad a frame: a turning circle well inside the margin.
                float toCentre = MathF.Atan2(-head.Y, -head.X);
                float off = MathF.IEEERemainder(toCentre - snake.Heading, MathF.Tau);
                snake.Heading += Math.Clamp(off, -0.05f, 0.05f);
            }

            Vector2 direction = Direction(snake.Heading);
            head += direction * snake.Speed;
            _bodies[snake.First].Position = new Vector3(head.X, 0f, head.Y);
            Vector2 sensor = head + direction * snake.SensorReach;
            _bodies[snake.First + 1].Position = new Vector3(sensor.X, 0f, sensor.Y);
            _bodies[snake.First + 2].Position = new Vector3(head.X, 0f, head.Y);

            Vector2 ahead = head;
            int end = snake.First + 3 + PiecesPerSnake;
            for (int i = snake.First + 3; i < end; i++)
            {
                Vector2 at = Flat(_bodies[i].Position);
                Vector2 gap = ahead - at;
                float length = gap.Length();
                if (length > snake.Spacing)
                {
                    at += gap * ((length - snake.Spacing) / length);
                    _bodies[i].Position = new Vector3(at.X, 0f, at.Y);
                }

                ahead = at;
            }
        }

        float limit = FieldRadius * FieldRadius;
        for (int f = 0; f < _foodVelocity.Length; f++)
        {
            ref TriggerBody food = ref _bodies[_firstFood + f];
            Vector2 at = Flat(food.Position) + _foodVelocity[f];
            if (at.LengthSquared() > limit)
            {
                _foodVelocity[f] = -_foodVelocity[f];
                at = Flat(food.Position) + _foodVelocity[f];
            }

            food.Position = new Vector3(at.X, 0f, at.Y);
        }
    }

    private static TriggerBody Body(Vector2 at, float radius, uint category, uint mask) =>
        new(new Vector3(at.X, 0f, at.Y), radius, category, mask);

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private struct Snake
    {
        public int First;
        public float Spacing;
        public float Heading;
        public float Speed;
        public float TurnPhase;
        public float SensorReach;
    }
}

/// <summary>A small seeded generator, so every run and both engines see the same arena.</summary>
internal struct SplitMix
{
    private ulong _state;

    public SplitMix(ulong seed) => _state = seed;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public float NextFloat() => (Next() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + NextFloat() * (max - min);

    public Vector2 InDisc(float radius)
    {
        float angle = Range(0f, MathF.Tau);
        float distance = radius * MathF.Sqrt(NextFloat());
        return new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
    }
}
