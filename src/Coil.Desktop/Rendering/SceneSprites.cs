using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Rendering;

/// <summary>A name shown over a head: the text and the pixel its bottom centre sits on.</summary>
internal struct NameTag
{
    public string Text;
    public Vector2 Anchor;
    public bool IsPlayer;
}

/// <summary>
/// Everything one frame draws over the floor, gathered from the entity world
/// and the camera into reused lists: food halos and cores, shadows, the
/// snakes' display children in the order of their local height, name tags,
/// and the duel field's edge. Needs no graphics device, so the placement and
/// order of what is drawn can be checked in tests.
/// </summary>
internal sealed class SceneSprites
{
    // Food: a soft additive halo around an alpha-blended core.
    public const float FoodHaloScale = 3.4f;
    public const float FoodHaloStrength = 0.45f;
    /// <summary>Halos of big food (a dead snake's body) stop growing past this many world units beyond the dot, or they swamp the field.</summary>
    public const float FoodHaloMaxExtra = 9f;

    /// <summary>The food picture's solid core fills about half of it: drawn at twice the diameter, the dot is the food's size.</summary>
    public const float FoodCoreScale = 2f;

    /// <summary>Food this big is a fallen snake's body (ambient food is at most 6 units across).</summary>
    public const float BodyFoodDiameter = 10f;

    /// <summary>A bright centre on body food, this share of the dot's size and this much whitened, so a heap of it
    /// reads as food to eat and not as a glowing snake.</summary>
    public const float BodyFoodCentreScale = 0.9f;
    public const float BodyFoodCentreWhite = 0.6f;

    /// <summary>How strongly a see-through ball's edge is drawn at least, so its shape reads over any glow.</summary>
    public const float SeeThroughRimAlpha = 0.85f;

    /// <summary>Glows (sprint colours, the see-through bodies) add this share of their light instead of blending it.</summary>
    public const float GlowAdditiveShare = 0.5f;

    // Shadows fall a little down and right of the balls that cast them.
    public const float ShadowScale = 1.32f;
    public const float ShadowOffset = 0.11f;
    public const float HeadShadowAlpha = 0.55f;
    public const float PieceShadowAlpha = 0.26f;

    /// <summary>Glows lie under every ball, whatever their local heights.</summary>
    public const byte GlowBand = 0;
    public const byte BodyBand = 1;

    /// <summary>High contrast: a disc this much wider than each solid ball lies under it, dark under bodies
    /// and light under heads, so every snake has an edge against the floor, glows and other snakes.</summary>
    public const float OutlineScale = 1.18f;
    public static readonly Color BodyOutline = new(0, 0, 0, 255);
    public static readonly Color HeadOutline = new(255, 255, 255, 255);

    /// <summary>Pixels between the top of a head and its name.</summary>
    public const float NameGap = 5f;

    /// <summary>No display child reaches further from its parent than this many parent scales (glow, shadow and
    /// crown reach about two), so a parent further out of view has nothing to draw.</summary>
    public const float ParentReach = 6f;

    private struct ParentPlace
    {
        public System.Numerics.Vector3 Position;
        public float Scale;
        public bool Near;
    }

    private int[] _parentSeen = new int[16384];
    private ParentPlace[] _parents = new ParentPlace[16384];
    private int _parentFrame;
    private NameTag[] _names = new NameTag[80];
    private readonly TextureIds _textures;
    private readonly StepInterpolation _motion;

    /// <param name="motion">Where between the last two steps to draw; without it, at the current step.</param>
    public SceneSprites(TextureIds textures, StepInterpolation? motion = null)
    {
        _textures = textures;
        _motion = motion ?? new StepInterpolation(64);
    }

    /// <summary>Outlines every solid ball (see <see cref="OutlineScale"/>); set before <see cref="Gather"/>.</summary>
    public bool HighContrast { get; set; }

    public SpriteList FoodHalos { get; } = new(2048);

    public SpriteList FoodCores { get; } = new(2048);

    public SpriteList Shadows { get; } = new(2048);

    /// <summary>Glows, balls and pictures of every visible snake, sorted for drawing.</summary>
    public SpriteList Snakes { get; } = new(4096);

    public int NameCount { get; private set; }

    public ReadOnlySpan<NameTag> Names => _names.AsSpan(0, NameCount);

    /// <summary>The duel rectangle in pixels (left, top, right, bottom) while a duel is on.</summary>
    public Vector4? DuelEdge { get; private set; }

    public void Gather(ArenaScene arena)
    {
        var map = new PixelMapping(arena.Camera);
        var world = arena.Scene.World;
        _motion.BeginFrame();
        GatherFood(world, map);
        GatherSnakes(world, map);
        Snakes.Sort();
        GatherNames(world, map, arena.Spawner);
        // Once the duel has framed its field: while opponents are searched for, the view is still the old one.
        DuelEdge = arena.GameManager.state == STATE.IN_DUEL && arena.Food is { foodSpawnType: FoodSpawnType.DuelMode } food
            ? DuelRectangle(map, food.duelModeSpawnSize)
            : null;
    }

    private void GatherFood(EntityWorld world, PixelMapping map)
    {
        FoodHalos.Clear();
        FoodCores.Clear();
        var camera = map.Camera;
        // Thousands of dots, most out of view: the columns are read directly, and the place first.
        var positions = world.Column<Position>();
        var scales = world.Column<Scale>();
        var meshes = world.Column<RenderMesh>();
        foreach (var e in world.Query<FoodData, RenderMesh>())
        {
            var p = positions.DenseIndexOf(e.Index);
            var s = scales.DenseIndexOf(e.Index);
            if (p < 0 || s < 0)
            {
                continue;
            }

            var now = positions.AtDense(p).Value;
            var diameter = scales.AtDense(s).Value.X;
            var haloDiameter = MathF.Min(diameter * FoodHaloScale, diameter + FoodHaloMaxExtra);
            var reach = MathF.Max(haloDiameter, diameter * FoodCoreScale) * 0.5f;
            // Drawn at most a step's move from where it is now.
            if (!camera.IsVisible(now, reach + StepInterpolation.MaxStepMove))
            {
                continue;
            }

            ref readonly var mesh = ref meshes.Get(e.Index);
            if (mesh.mesh != MeshKind.Dot || mesh.material is not { } material || material.color.a <= 0.004f)
            {
                continue;
            }

            var position = _motion.Position(e, now, camera);
            if (!camera.IsVisible(position, reach))
            {
                continue;
            }

            var center = map.ToPixel(position);
            var ppu = map.PixelsPerUnit;
            var c = material.color;
            // Alpha 0 makes the premultiplied blend purely additive: overlapping halos brighten, never darken.
            var strength = FoodHaloStrength * haloDiameter / (diameter * FoodHaloScale);
            FoodHalos.Add(TextureIds.Glow, center, haloDiameter * ppu, new Color(c.r * strength, c.g * strength, c.b * strength, 0f));
            FoodCores.Add(TextureIds.Food, center, diameter * FoodCoreScale * ppu, Premultiply(c));
            if (diameter >= BodyFoodDiameter)
            {
                var w = BodyFoodCentreWhite;
                var centre = new Color4(c.r + (1f - c.r) * w, c.g + (1f - c.g) * w, c.b + (1f - c.b) * w, 1f);
                FoodCores.Add(TextureIds.Food, center, diameter * BodyFoodCentreScale * ppu, Premultiply(centre));
            }
        }
    }

    private void GatherSnakes(EntityWorld world, PixelMapping map)
    {
        Shadows.Clear();
        Snakes.Clear();
        var camera = map.Camera;
        var ppu = map.PixelsPerUnit;
        _parentFrame++;
        var locals = world.Column<LocalTransform>();
        var meshes = world.Column<RenderMesh>();
        foreach (var e in world.Query<LocalTransform, RenderMesh>())
        {
            ref readonly var local = ref locals.Get(e.Index);
            var parent = local.parent;
            // A snake has several display children per ball and most balls are out of view:
            // each parent is placed and roughly culled once, for all its children.
            if (!NearParent(world, parent, camera, out var parentPosition, out var parentScale))
            {
                continue;
            }

            ref readonly var mesh = ref meshes.Get(e.Index);
            if (mesh.material is not { } material || material.color.a <= 0.004f || mesh.mesh is MeshKind.None or MeshKind.Dot)
            {
                continue;
            }

            var diameter = parentScale * local.localScale;
            var lp = local.localPosition;
            var offsetLength = MathF.Sqrt(lp.X * lp.X + lp.Z * lp.Z) * parentScale;
            if (!camera.IsVisible(parentPosition, diameter * 0.5f * ShadowScale + offsetLength))
            {
                continue;
            }

            var isPicture = mesh.mesh == MeshKind.Square && (material.kind == MaterialKind.Picture || material.texture is not null);
            var rotation = 0f;
            var position = parentPosition;
            if (isPicture || offsetLength > 0f)
            {
                var (fx, fz) = Heading(world, parent);
                // Local +Z is the parent's forward and local +X its right (forward turned a quarter clockwise seen from above).
                position.X += (lp.Z * fx + lp.X * fz) * parentScale;
                position.Z += (lp.Z * fz - lp.X * fx) * parentScale;
                rotation = ScreenRotation(fx, fz);
            }

            var center = map.ToPixel(position);
            var size = diameter * ppu;

            if (isPicture)
            {
                var id = material.texture is { } path ? _textures.PictureId(path) : -1;
                if (id >= 0)
                {
                    Snakes.Add(id, center, size, Premultiply(material.color), rotation, BodyBand, lp.Y);
                }

                continue;
            }

            if (mesh.mesh == MeshKind.Quad)
            {
                if (HighContrast && material.kind != MaterialKind.Translucent)
                {
                    // Submitted just before its ball at the same depth, so it sorts directly beneath it.
                    var outline = world.Has<SnakeHeadData>(parent) ? HeadOutline : BodyOutline;
                    Snakes.Add(TextureIds.Ball, center, size * OutlineScale, outline, 0f, BodyBand, lp.Y);
                }

                Snakes.Add(TextureIds.Ball, center, size, Premultiply(material.color), 0f, BodyBand, lp.Y);
                if (material.kind == MaterialKind.Translucent)
                {
                    var c = material.color;
                    if (c.a < SeeThroughRimAlpha)
                    {
                        const float Edge = SeeThroughRimAlpha;
                        Snakes.Add(TextureIds.Rim, center, size, new Color(c.r * Edge, c.g * Edge, c.b * Edge, Edge), 0f, BodyBand, lp.Y);
                    }
                }
                else
                {
                    var alpha = world.Has<SnakeHeadData>(parent) ? HeadShadowAlpha : PieceShadowAlpha;
                    var shift = size * ShadowOffset;
                    Shadows.Add(TextureIds.Glow, center + new Vector2(shift, shift * 1.25f), size * ShadowScale, new Color(0f, 0f, 0f, alpha));
                }
            }
            else
            {
                var c = material.color;
                var tint = new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a * (1f - GlowAdditiveShare));
                Snakes.Add(TextureIds.Glow, center, size, tint, 0f, GlowBand, lp.Y);
                // The body's own outline over the glow: a snake of glows alone still shows its
                // balls, and a boosting one its shape. In the body band but below every ball, so
                // a solid body covers its own.
                const float Edge = SeeThroughRimAlpha;
                Snakes.Add(TextureIds.Rim, center, parentScale * ppu, new Color(c.r * Edge, c.g * Edge, c.b * Edge, Edge), 0f, BodyBand, lp.Y);
            }
        }
    }

    /// <summary>Where <paramref name="parent"/> is drawn and its scale, and whether any child it may have can reach
    /// the view; worked out once per frame per parent.</summary>
    private bool NearParent(EntityWorld world, Entity parent, OrthographicCamera camera, out System.Numerics.Vector3 position, out float scale)
    {
        var i = parent.Index;
        if ((uint)i >= (uint)_parentSeen.Length)
        {
            if (i < 0)
            {
                position = default;
                scale = 0f;
                return false;
            }

            var size = _parentSeen.Length;
            while (size <= i)
            {
                size *= 2;
            }

            Array.Resize(ref _parentSeen, size);
            Array.Resize(ref _parents, size);
        }

        ref var p = ref _parents[i];
        if (_parentSeen[i] != _parentFrame)
        {
            _parentSeen[i] = _parentFrame;
            p.Near = world.Has<Position>(parent) && world.Has<Scale>(parent);
            if (p.Near)
            {
                p.Scale = world.Get<Scale>(parent).Value.X;
                var now = world.Get<Position>(parent).Value;
                // Drawn at most a step's move from where it is now.
                p.Near = camera.IsVisible(now, p.Scale * ParentReach + StepInterpolation.MaxStepMove);
                if (p.Near)
                {
                    p.Position = _motion.Position(parent, now, camera);
                    p.Near = camera.IsVisible(p.Position, p.Scale * ParentReach);
                }
            }
        }

        position = p.Position;
        scale = p.Scale;
        return p.Near;
    }

    private void GatherNames(EntityWorld world, PixelMapping map, SnakeSpawner spawner)
    {
        NameCount = 0;
        var camera = map.Camera;
        var snakes = spawner.snakes;
        foreach (var e in world.Query<SnakeHeadData, Position>())
        {
            ref readonly var head = ref world.Get<SnakeHeadData>(e);
            if ((uint)head.snakeId >= (uint)snakes.Length || snakes[head.snakeId] is not { } snake || string.IsNullOrEmpty(snake.snakeName))
            {
                continue;
            }

            var position = _motion.Position(e, world.Get<Position>(e).Value, camera);
            var scale = world.Has<Scale>(e) ? world.Get<Scale>(e).Value.X : GameConstants.SNAKE_HEAD_SCALE;
            // Generous: a name sticks out of its head's disc by up to a few hundred pixels.
            if (!camera.IsVisible(position, scale + 200f * camera.UnitsPerPixel))
            {
                continue;
            }

            if (NameCount == _names.Length)
            {
                Array.Resize(ref _names, _names.Length * 2);
            }

            var center = map.ToPixel(position);
            var top = MathF.Min(center.Y - scale * 0.5f * map.PixelsPerUnit, CrownTop(world, e, position, map));
            _names[NameCount++] = new NameTag
            {
                Text = snake.snakeName,
                Anchor = new Vector2(center.X, top - NameGap),
                IsPlayer = head.isPlayer || world.Has<PlayerData>(e),
            };
        }
    }

    /// <summary>The top pixel row a worn crown reaches (its square turned with the head), or +∞ without a crown, so the name clears it.</summary>
    private float CrownTop(EntityWorld world, Entity head, System.Numerics.Vector3 headPosition, PixelMapping map)
    {
        if (!world.Has<SnakeCrownData>(head))
        {
            return float.PositiveInfinity;
        }

        var crown = world.Get<SnakeCrownData>(head).crownEntity;
        if (!world.Has<RenderMesh>(crown) || !world.Has<LocalTransform>(crown)
            || world.Get<RenderMesh>(crown).material is not { } material || material.color.a <= 0.004f)
        {
            return float.PositiveInfinity;
        }

        ref readonly var local = ref world.Get<LocalTransform>(crown);
        var scale = world.Get<Scale>(head).Value.X;
        var (fx, fz) = Heading(world, head);
        var lp = local.localPosition;
        var z = headPosition.Z + (lp.Z * fz - lp.X * fx) * scale;
        var x = headPosition.X + (lp.Z * fx + lp.X * fz) * scale;
        // A square of side s turned by any angle reaches at most s/√2 from its centre.
        var halfReach = scale * local.localScale * map.PixelsPerUnit * 0.7071f;
        return map.ToPixel(x, z).Y - halfReach;
    }

    /// <summary>The duel field is ±x by ±z around the origin, x and −z from the duel corner.</summary>
    private static Vector4? DuelRectangle(PixelMapping map, System.Numerics.Vector3 corner)
    {
        var hx = MathF.Abs(corner.X);
        var hz = MathF.Abs(corner.Z);
        if (hx < 1e-3f || hz < 1e-3f)
        {
            return null;
        }

        var topLeft = map.ToPixel(-hx, hz);
        var bottomRight = map.ToPixel(hx, -hz);
        return new Vector4(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    /// <summary>The heading to draw the parent with, between its last two steps.</summary>
    private (float X, float Z) Heading(EntityWorld world, Entity parent)
    {
        var (x, z) = FlatForward(world, parent);
        return _motion.Forward(parent, x, z);
    }

    /// <summary>The parent's heading on the field as a unit (x, z); +Z when it has none.</summary>
    private static (float X, float Z) FlatForward(EntityWorld world, Entity parent)
    {
        if (!world.Has<Rotation>(parent))
        {
            return (0f, 1f);
        }

        var forward = Rotations.ForwardOf(world.Get<Rotation>(parent).Value);
        var length = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        return length > 1e-6f ? (forward.X / length, forward.Z / length) : (0f, 1f);
    }

    /// <summary>
    /// SpriteBatch turns clockwise on screen (y down); a picture's top then
    /// points along the heading, which is (x, −z) in screen pixels.
    /// </summary>
    public static float ScreenRotation(float forwardX, float forwardZ) => MathF.Atan2(forwardX, forwardZ);

    public static Color Premultiply(Color4 c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new Color(c.r * a, c.g * a, c.b * a, a);
    }
}
