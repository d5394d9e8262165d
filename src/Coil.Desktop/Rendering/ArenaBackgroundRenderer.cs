using Coil.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Rendering;

/// <summary>
/// Draws the arena floor: a dark disc with a soft hexagon pattern and a glowing
/// rim at <see cref="ArenaRadius"/>. Everything outside the disc stays near black
/// so the edge reads at a glance even when the rim itself is off screen.
/// </summary>
internal sealed class ArenaBackgroundRenderer : IDisposable
{
    public static readonly Color OutsideColor = new(4, 6, 10);
    public static readonly Color FloorColor = new(13, 19, 31);
    public static readonly Color PatternLineColor = new(25, 37, 56);
    public static readonly Color RimCoreColor = new(200, 245, 255);
    public static readonly Color RimGlowColor = new(60, 190, 255);

    public const int Segments = 1024;
    private const float HexRadius = 7f;

    // Rim profile: offset from the radius (in "glow widths", negative = inside) and brightness.
    private static readonly (float Offset, float Intensity, bool Core)[] RimProfile =
    [
        (-1.00f, 0.00f, false),
        (-0.45f, 0.10f, false),
        (-0.15f, 0.35f, false),
        (-1.00f, 1.00f, true),
        (+1.00f, 1.00f, true),
        (+0.20f, 0.35f, false),
        (+0.55f, 0.10f, false),
        (+1.00f, 0.00f, false),
    ];

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _floorEffect;
    private readonly BasicEffect _rimEffect;
    private readonly Texture2D _pattern;
    private readonly VertexBuffer _floor;
    private readonly VertexPositionColorTexture[] _floorQuad = new VertexPositionColorTexture[4];
    private readonly DynamicVertexBuffer _rimVertices;
    private readonly IndexBuffer _rimIndices;
    private readonly VertexPositionColor[] _rimScratch;
    private readonly (float Cos, float Sin)[] _unitCircle;
    private float _builtForUnitsPerPixel = -1f;

    public ArenaBackgroundRenderer(GraphicsDevice device, float arenaRadius = 1500f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(arenaRadius);
        _device = device;
        ArenaRadius = arenaRadius;

        _unitCircle = new (float, float)[Segments + 1];
        for (var i = 0; i <= Segments; i++)
        {
            var angle = MathHelper.TwoPi * i / Segments;
            _unitCircle[i] = (MathF.Cos(angle), MathF.Sin(angle));
        }

        _pattern = CreatePatternTexture(device);
        _floor = CreateFloor(device);

        var rimVertexCount = RimProfile.Length * (Segments + 1);
        _rimScratch = new VertexPositionColor[rimVertexCount];
        _rimVertices = new DynamicVertexBuffer(device, VertexPositionColor.VertexDeclaration, rimVertexCount, BufferUsage.WriteOnly);
        _rimIndices = CreateRimIndices(device);

        _floorEffect = new BasicEffect(device)
        {
            TextureEnabled = true,
            Texture = _pattern,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _rimEffect = new BasicEffect(device)
        {
            TextureEnabled = false,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    public float ArenaRadius { get; }

    public void Draw(OrthographicCamera camera)
    {
        _device.Clear(OutsideColor);

        var viewProjection = ScreenSpace.ViewProjection(camera);
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;

        // Every floor triangle and rim quad spans one segment's angle, so only the segments in the
        // view's angle from the centre can show; in play that is a few dozen of the 1024, and the
        // software renderer processes every vertex it is given.
        var (nearest, farthest) = ViewDistances(camera);
        var (first, count) = VisibleSegments(camera);
        var (core, glowIn, glowOut) = RimWidths(camera.UnitsPerPixel);
        if (nearest > ArenaRadius + core + glowOut)
        {
            // The view lies wholly outside the disc.
            count = 0;
        }

        _device.BlendState = BlendState.Opaque;
        _device.SamplerStates[0] = SamplerState.LinearWrap;
        _floorEffect.Projection = viewProjection;
        var (a, aCount, b, bCount) = Runs(first, count);
        var inside = farthest < ArenaRadius;
        if (inside)
        {
            // All floor: one quad over the view in place of the disc's fan.
            FillFloorQuad(camera);
        }

        foreach (var pass in _floorEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            if (inside)
            {
                _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _floorQuad, 0, 2);
            }
            else
            {
                _device.SetVertexBuffer(_floor);
                DrawFloor(a, aCount);
                DrawFloor(b, bCount);
            }
        }

        // Wholly inside the disc, short of the rim's inner glow, the rim cannot show.
        if (farthest >= ArenaRadius - core - glowIn)
        {
            UpdateRim(camera.UnitsPerPixel);
            _device.BlendState = BlendState.Additive;
            _rimEffect.Projection = viewProjection;
            _device.SetVertexBuffer(_rimVertices);
            _device.Indices = _rimIndices;
            foreach (var pass in _rimEffect.CurrentTechnique.Passes)
            {
                pass.Apply();
                DrawRim(a, aCount);
                DrawRim(b, bCount);
            }
        }

        _device.SetVertexBuffer(null);
        _device.Indices = null;
        _device.BlendState = BlendState.AlphaBlend;
    }

    private static int RimIndicesPerSegment => (RimProfile.Length - 1) * 6;

    private void DrawFloor(int first, int count)
    {
        if (count > 0)
        {
            _device.DrawPrimitives(PrimitiveType.TriangleList, first * 3, count);
        }
    }

    private void DrawRim(int first, int count)
    {
        if (count > 0)
        {
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, first * RimIndicesPerSegment, count * RimIndicesPerSegment / 3);
        }
    }

    /// <summary>The run of <paramref name="count"/> segments from <paramref name="first"/> as at most two runs within the buffer, split where it wraps past the last.</summary>
    public static (int First, int Count, int WrappedFirst, int WrappedCount) Runs(int first, int count)
    {
        var head = Math.Min(count, Segments - first);
        return (first, head, 0, count - head);
    }

    /// <summary>
    /// The run of segments (first, count; count wraps past the last) whose angles, seen from the
    /// arena's centre, the camera's view spans. All of them when the view holds the centre.
    /// </summary>
    public static (int First, int Count) VisibleSegments(OrthographicCamera camera)
    {
        var hw = camera.HalfWidth;
        var hh = camera.orthographicSize;
        var cx = camera.position.X;
        var cz = camera.position.Z;
        if (MathF.Abs(cx) <= hw && MathF.Abs(cz) <= hh)
        {
            return (0, Segments);
        }

        // Seen from outside, a rectangle's widest angles are at two of its corners, less than half a turn apart.
        var middle = MathF.Atan2(cz, cx);
        var low = 0f;
        var high = 0f;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = cx + ((corner & 1) == 0 ? -hw : hw);
            var z = cz + ((corner & 2) == 0 ? -hh : hh);
            var d = MathF.Atan2(z, x) - middle;
            d = d > MathF.PI ? d - MathF.Tau : d < -MathF.PI ? d + MathF.Tau : d;
            low = MathF.Min(low, d);
            high = MathF.Max(high, d);
        }

        var perSegment = MathF.Tau / Segments;
        // One segment more each side for rounding.
        var from = (int)MathF.Floor((middle + low) / perSegment) - 1;
        var to = (int)MathF.Floor((middle + high) / perSegment) + 1;
        var count = to - from + 1;
        if (count >= Segments)
        {
            return (0, Segments);
        }

        return (((from % Segments) + Segments) % Segments, count);
    }

    /// <summary>The nearest and farthest distances from the arena's centre to any point of the view.</summary>
    private static (float Nearest, float Farthest) ViewDistances(OrthographicCamera camera)
    {
        var hw = camera.HalfWidth;
        var hh = camera.orthographicSize;
        var ax = MathF.Abs(camera.position.X);
        var az = MathF.Abs(camera.position.Z);
        var nx = MathF.Max(0f, ax - hw);
        var nz = MathF.Max(0f, az - hh);
        var fx = ax + hw;
        var fz = az + hh;
        return (MathF.Sqrt(nx * nx + nz * nz), MathF.Sqrt(fx * fx + fz * fz));
    }

    /// <summary>Rim widths in world units for a zoom level: fixed in the world when close, never thinner than a few pixels when far.</summary>
    public static (float Core, float GlowInside, float GlowOutside) RimWidths(float unitsPerPixel) =>
        (MathF.Max(0.5f, 1.5f * unitsPerPixel),
         MathF.Max(4f, 10f * unitsPerPixel),
         MathF.Max(9f, 22f * unitsPerPixel));

    private void UpdateRim(float unitsPerPixel)
    {
        // Rebuilding costs one upload; skip it unless the zoom moved noticeably.
        if (_builtForUnitsPerPixel > 0f && MathF.Abs(unitsPerPixel - _builtForUnitsPerPixel) < 0.02f * _builtForUnitsPerPixel)
        {
            return;
        }

        _builtForUnitsPerPixel = unitsPerPixel;
        var (core, glowIn, glowOut) = RimWidths(unitsPerPixel);
        var ring = 0;
        foreach (var (offset, intensity, isCore) in RimProfile)
        {
            float radius;
            if (isCore)
            {
                radius = ArenaRadius + offset * core * 0.5f;
            }
            else
            {
                var glow = offset < 0 ? glowIn : glowOut;
                radius = ArenaRadius + MathF.Sign(offset) * core * 0.5f + offset * glow;
            }

            var baseColor = isCore ? RimCoreColor : RimGlowColor;
            var color = new Color(baseColor.ToVector3() * intensity);
            var start = ring * (Segments + 1);
            for (var i = 0; i <= Segments; i++)
            {
                var (c, s) = _unitCircle[i];
                _rimScratch[start + i] = new VertexPositionColor(new Vector3(c * radius, 0f, s * radius), color);
            }

            ring++;
        }

        _rimVertices.SetData(_rimScratch, 0, _rimScratch.Length, SetDataOptions.Discard);
    }

    // Slightly brighter in the middle, darker towards the rim: a hint of depth for free.
    private static readonly Color FloorCentreTint = Color.White;
    private static readonly Color FloorEdgeTint = new(175, 180, 200);

    private VertexBuffer CreateFloor(GraphicsDevice device)
    {
        var vertices = new VertexPositionColorTexture[Segments * 3];
        for (var i = 0; i < Segments; i++)
        {
            var (c0, s0) = _unitCircle[i];
            var (c1, s1) = _unitCircle[i + 1];
            vertices[i * 3] = FloorVertex(0f, 0f, FloorCentreTint);
            vertices[i * 3 + 1] = FloorVertex(c0 * ArenaRadius, s0 * ArenaRadius, FloorEdgeTint);
            vertices[i * 3 + 2] = FloorVertex(c1 * ArenaRadius, s1 * ArenaRadius, FloorEdgeTint);
        }

        var buffer = new VertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, vertices.Length, BufferUsage.WriteOnly);
        buffer.SetData(vertices);
        return buffer;
    }

    /// <summary>The view's corners as a strip, each tinted as the disc's fan is at its distance from the centre.</summary>
    private void FillFloorQuad(OrthographicCamera camera)
    {
        var hw = camera.HalfWidth;
        var hh = camera.orthographicSize;
        var cx = camera.position.X;
        var cz = camera.position.Z;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = cx + ((corner & 1) == 0 ? -hw : hw);
            var z = cz + ((corner & 2) == 0 ? -hh : hh);
            var t = Math.Clamp(MathF.Sqrt(x * x + z * z) / ArenaRadius, 0f, 1f);
            _floorQuad[corner] = FloorVertex(x, z, Color.Lerp(FloorCentreTint, FloorEdgeTint, t));
        }
    }

    private static VertexPositionColorTexture FloorVertex(float x, float z, Color tint) =>
        new(new Vector3(x, 0f, z), tint, new Vector2(x / HexPattern.TileWidth(HexRadius), z / HexPattern.TileHeight(HexRadius)));

    private static IndexBuffer CreateRimIndices(GraphicsDevice device)
    {
        var bands = RimProfile.Length - 1;
        // 16-bit indices keep the Reach profile happy; 8 rings of 1025 vertices fit easily.
        // Segment by segment, all bands of one together, so a run of segments is one run of indices.
        var indices = new short[bands * Segments * 6];
        var k = 0;
        for (var i = 0; i < Segments; i++)
        {
            for (var band = 0; band < bands; band++)
            {
                var inner = band * (Segments + 1);
                var outer = inner + Segments + 1;
                indices[k++] = (short)(inner + i);
                indices[k++] = (short)(outer + i);
                indices[k++] = (short)(inner + i + 1);
                indices[k++] = (short)(inner + i + 1);
                indices[k++] = (short)(outer + i);
                indices[k++] = (short)(outer + i + 1);
            }
        }

        var buffer = new IndexBuffer(device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
        buffer.SetData(indices);
        return buffer;
    }

    private static Texture2D CreatePatternTexture(GraphicsDevice device)
    {
        // Power-of-two sides so wrap addressing and mipmaps behave on every GL driver.
        int width = 128, height = 256;
        var texture = new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        var level = HexPattern.Build(width, height, FloorColor, PatternLineColor);
        for (var mip = 0; mip < texture.LevelCount; mip++)
        {
            texture.SetData(mip, null, level, 0, level.Length);
            if (mip + 1 < texture.LevelCount)
            {
                level = HexPattern.Downsample(level, width, height, out width, out height);
            }
        }

        return texture;
    }

    public void Dispose()
    {
        _floorEffect.Dispose();
        _rimEffect.Dispose();
        _pattern.Dispose();
        _floor.Dispose();
        _rimVertices.Dispose();
        _rimIndices.Dispose();
    }
}
