using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using GameVector3 = System.Numerics.Vector3;

namespace Coil.Desktop.Rendering;

/// <summary>
/// Draws the world between its last two simulation steps, so a display faster
/// than the game's 60 steps a second shows motion at its own rate. Before the
/// last step of a frame the loop calls <see cref="Capture"/>, which keeps the
/// places (and headings) of what was drawn near the view; the renderers then
/// ask <see cref="Position"/> and <see cref="Forward"/> for the place
/// <see cref="Alpha"/> of the way from there to now. What was not kept (new
/// this step, or just come into view) and what jumped (a respawn, food put
/// back) is drawn where it is. The record table grows only when entity slots
/// do, so a frame allocates nothing.
/// </summary>
internal sealed class StepInterpolation
{
    /// <summary>A move longer than this in one step (world units) is a jump, never smeared. Boosting
    /// heads and pulled food move well under it; respawns and food put back land much further.</summary>
    public const float MaxStepMove = 8f;

    /// <summary>Kept beyond the view's edge, in world units plus this share of the view, so what
    /// comes into view next step is already kept.</summary>
    public const float KeepMarginUnits = 30f;
    public const float KeepMarginShare = 0.25f;

    private struct Kept
    {
        public int Version;
        public int Capture;
        public int Asked;
        public bool WantsHeading;
        public bool HasHeading;
        public float X;
        public float Z;
        public float Fx;
        public float Fz;
    }

    private Kept[] _kept;
    private Entity[] _keep;
    private int _keepCount;
    // Records start at capture 0, which never matches: nothing is smeared before the first capture.
    private int _capture = 1;
    private int _frame = 1;
    private bool _cameraKept;
    private float _cameraX;
    private float _cameraZ;
    private float _cameraSize;

    public StepInterpolation(int slots = 16384)
    {
        _kept = new Kept[slots];
        _keep = new Entity[4096];
    }

    /// <summary>How far from the last kept step to the current one to draw: 0 draws the step before, 1 the current.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Off draws every frame at the current step, as without interpolation.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Entities asked about in the frame being drawn near the view, to keep at the next capture.</summary>
    public int KeepCount => _keepCount;

    /// <summary>Starts a drawn frame: what it asks about replaces the last frame's list of what to keep.</summary>
    public void BeginFrame()
    {
        _keepCount = 0;
        _frame++;
    }

    /// <summary>Keeps the places of what the last frame drew and the camera's, as they stand before the next step.</summary>
    public void Capture(EntityWorld world, OrthographicCamera camera)
    {
        _capture++;
        for (var i = 0; i < _keepCount; i++)
        {
            var e = _keep[i];
            if (!world.Has<Position>(e))
            {
                continue;
            }

            ref var k = ref _kept[e.Index];
            var p = world.Get<Position>(e).Value;
            k.Version = e.Version;
            k.Capture = _capture;
            k.X = p.X;
            k.Z = p.Z;
            k.HasHeading = k.WantsHeading && world.Has<Rotation>(e) && Flat(Rotations.ForwardOf(world.Get<Rotation>(e).Value), out k.Fx, out k.Fz);
        }

        _cameraKept = true;
        _cameraX = camera.position.X;
        _cameraZ = camera.position.Z;
        _cameraSize = camera.orthographicSize;
    }

    /// <summary>Where to draw <paramref name="e"/>, now at <paramref name="current"/>; <paramref name="view"/> is the camera drawn through.</summary>
    public GameVector3 Position(Entity e, GameVector3 current, OrthographicCamera view)
    {
        if (!Enabled || !Ask(e, current, view, wantsHeading: false, out var index))
        {
            return current;
        }

        ref readonly var k = ref _kept[index];
        if (k.Capture != _capture || k.Version != e.Version)
        {
            return current;
        }

        var dx = current.X - k.X;
        var dz = current.Z - k.Z;
        if (dx * dx + dz * dz > MaxStepMove * MaxStepMove)
        {
            return current;
        }

        return new GameVector3(k.X + dx * Alpha, current.Y, k.Z + dz * Alpha);
    }

    /// <summary>The heading (x, z) on the field to draw <paramref name="e"/> with, now (<paramref name="x"/>, <paramref name="z"/>), a unit vector.
    /// A turn of more than a right angle in one step is drawn as it is.</summary>
    public (float X, float Z) Forward(Entity e, float x, float z)
    {
        if (!Enabled || (uint)e.Index >= (uint)_kept.Length)
        {
            return (x, z);
        }

        ref var k = ref _kept[e.Index];
        // Asked from now on, kept from the next capture.
        k.WantsHeading = true;
        if (k.Capture != _capture || k.Version != e.Version || !k.HasHeading || k.Fx * x + k.Fz * z < 0f)
        {
            return (x, z);
        }

        var fx = k.Fx + (x - k.Fx) * Alpha;
        var fz = k.Fz + (z - k.Fz) * Alpha;
        var length = MathF.Sqrt(fx * fx + fz * fz);
        return length > 1e-6f ? (fx / length, fz / length) : (x, z);
    }

    /// <summary>Moves <paramref name="camera"/> to where it was <see cref="Alpha"/> of the way through the last step; disposing puts it back.</summary>
    public CameraScope Camera(OrthographicCamera camera)
    {
        var scope = new CameraScope(camera);
        if (!Enabled || !_cameraKept)
        {
            return scope;
        }

        var now = camera.position;
        var dx = now.X - _cameraX;
        var dz = now.Z - _cameraZ;
        if (dx * dx + dz * dz <= MaxStepMove * MaxStepMove)
        {
            camera.position = new GameVector3(_cameraX + dx * Alpha, now.Y, _cameraZ + dz * Alpha);
            camera.orthographicSize = _cameraSize + (camera.orthographicSize - _cameraSize) * Alpha;
        }

        return scope;
    }

    /// <summary>The camera as the game left it, restored when the interpolated draw ends.</summary>
    public readonly struct CameraScope : IDisposable
    {
        private readonly OrthographicCamera _camera;
        private readonly GameVector3 _position;
        private readonly float _size;

        public CameraScope(OrthographicCamera camera)
        {
            _camera = camera;
            _position = camera.position;
            _size = camera.orthographicSize;
        }

        public void Dispose()
        {
            if (_camera is not null)
            {
                _camera.position = _position;
                _camera.orthographicSize = _size;
            }
        }
    }

    /// <summary>Notes <paramref name="e"/> for the next capture when it is near the view; false when it has no record slot.</summary>
    private bool Ask(Entity e, GameVector3 current, OrthographicCamera view, bool wantsHeading, out int index)
    {
        index = e.Index;
        var near = Near(current, view);
        if ((uint)index >= (uint)_kept.Length)
        {
            if (!near || index < 0)
            {
                return false;
            }

            var size = _kept.Length;
            while (size <= index)
            {
                size *= 2;
            }

            Array.Resize(ref _kept, size);
        }

        ref var k = ref _kept[index];
        k.WantsHeading |= wantsHeading;
        if (near && k.Asked != _frame)
        {
            k.Asked = _frame;
            if (_keepCount == _keep.Length)
            {
                Array.Resize(ref _keep, _keep.Length * 2);
            }

            _keep[_keepCount++] = e;
        }

        return true;
    }

    private static bool Near(GameVector3 p, OrthographicCamera view)
    {
        var margin = KeepMarginUnits + KeepMarginShare * view.orthographicSize;
        return MathF.Abs(p.X - view.position.X) <= view.HalfWidth + margin
            && MathF.Abs(p.Z - view.position.Z) <= view.orthographicSize + margin;
    }

    private static bool Flat(GameVector3 forward, out float x, out float z)
    {
        var length = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        if (length <= 1e-6f)
        {
            x = 0f;
            z = 1f;
            return false;
        }

        x = forward.X / length;
        z = forward.Z / length;
        return true;
    }
}
