using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Rendering;

/// <summary>One textured square to draw: centre and size in back-buffer pixels, premultiplied tint.</summary>
internal struct Sprite
{
    /// <summary>Index into the renderer's texture table (see <see cref="TextureIds"/>).</summary>
    public int Texture;
    public Vector2 Center;
    public float Size;
    public float Rotation;
    public Color Tint;
    public byte Band;
    public float Depth;
}

/// <summary>
/// A layer's sprites for one frame, optionally ordered by (band, depth) with
/// ties kept in submission order. The arrays are kept from frame to frame and
/// only grow, so a warm frame allocates nothing.
/// </summary>
internal sealed class SpriteList
{
    // Key layout: band (8 bits) | depth (32 bits) | submission index (24 bits).
    private const int IndexBits = 24;
    private const ulong IndexMask = (1UL << IndexBits) - 1;
    public const int MaxSprites = 1 << IndexBits;
    private const double DepthRange = 2048.0;
    private const double DepthResolution = 1_000_000.0;

    private Sprite[] _items;
    private ulong[] _keys;
    private bool _sorted;

    public SpriteList(int capacity = 1024)
    {
        _items = new Sprite[capacity];
        _keys = new ulong[capacity];
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        _sorted = false;
    }

    /// <summary>Adds a sprite drawn in submission order, or by <paramref name="band"/> then <paramref name="depth"/> (higher on top) once sorted.</summary>
    public void Add(int texture, Vector2 center, float size, Color tint, float rotation = 0f, byte band = 0, float depth = 0f)
    {
        if (Count >= MaxSprites)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }

        _items[Count] = new Sprite { Texture = texture, Center = center, Size = size, Rotation = rotation, Tint = tint, Band = band, Depth = depth };
        _keys[Count] = Key(band, depth, Count);
        Count++;
    }

    public void Sort()
    {
        Array.Sort(_keys, 0, Count);
        _sorted = true;
    }

    /// <summary>The sprite drawn at position <paramref name="order"/>.</summary>
    public ref Sprite InDrawOrder(int order) => ref _items[_sorted ? (int)(_keys[order] & IndexMask) : order];

    /// <summary>Draws in order; a sprite whose texture is missing from <paramref name="textures"/> is skipped.</summary>
    public void Draw(SpriteBatch batch, IReadOnlyList<Texture2D?> textures)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var s = ref InDrawOrder(i);
            if ((uint)s.Texture >= (uint)textures.Count || textures[s.Texture] is not { } texture)
            {
                continue;
            }

            var origin = new Vector2(texture.Width * 0.5f, texture.Height * 0.5f);
            var scale = s.Size / texture.Width;
            batch.Draw(texture, s.Center, null, s.Tint, s.Rotation, origin, scale, SpriteEffects.None, 0f);
        }
    }

    internal static ulong Key(byte band, float depth, int index)
    {
        var d = Math.Clamp((depth + DepthRange) * DepthResolution, 0.0, uint.MaxValue);
        return (ulong)band << 56 | (ulong)(uint)d << IndexBits | (ulong)index & IndexMask;
    }
}
