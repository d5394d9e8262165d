using System.Runtime.InteropServices;
using Coil.Engine.Diagnostics;

namespace Coil.Desktop.Platform;

/// <summary>
/// Sees SDL's mouse and touch events as they arrive. MonoGame reports only
/// the mouse's state at the moment it is asked, so a press and release that
/// both land between two polls (a touchpad tap, a synthetic click) would be
/// lost; here every press and every release is queued and handed out in
/// order. It also notes whether a finger has ever touched the window.
/// Events arrive on the main thread while MonoGame pumps SDL's queue.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700;
    private const uint FingerUp = 0x701;
    private const uint FingerMotion = 0x702;

    /// <summary>The "which" of mouse events that SDL makes up from touches.</summary>
    private const uint TouchMouseId = 0xFFFFFFFF;

    private const byte LeftButton = 1;

    private readonly EventFilter _callback;
    private readonly GCHandle _self;
    private readonly bool _installed;
    private readonly object _gate = new();
    private readonly bool[] _queue = new bool[32];
    private int _head;
    private int _count;
    private bool _pressedSinceTaken;
    private bool _pointerKnown;
    private int _pointerX;
    private int _pointerY;

    public SdlEventWatch()
    {
        _callback = OnEvent;
        _self = GCHandle.Alloc(this);
        try
        {
            SDL_AddEventWatch(_callback, GCHandle.ToIntPtr(_self));
            _installed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"Cannot watch SDL's input events ({ex.Message}); a click shorter than a frame may be missed");
        }
    }

    /// <summary>A finger has touched the window since the start (touch controls are then shown).</summary>
    public bool TouchSeen { get; private set; }

    /// <summary>The mouse moved (not a touch's made-up motion) since the last <see cref="TakeMoved"/>.</summary>
    public bool Moved { get; private set; }

    /// <summary>Whether the watch is running; without it the polled state is all there is.</summary>
    public bool Installed => _installed;

    public bool TakeMoved()
    {
        var moved = Moved;
        Moved = false;
        return moved;
    }

    /// <summary>The next left-button state in the order the events came, or null when none is waiting.</summary>
    public bool? NextLeftButton()
    {
        lock (_gate)
        {
            if (_count == 0)
            {
                return null;
            }

            var state = _queue[_head];
            _head = (_head + 1) % _queue.Length;
            _count--;
            return state;
        }
    }

    /// <summary>Whether a left press came since the last call, however short it was.</summary>
    public bool TakePressed()
    {
        lock (_gate)
        {
            var pressed = _pressedSinceTaken;
            _pressedSinceTaken = false;
            return pressed;
        }
    }

    /// <summary>Forgets waiting transitions (the window went to the background).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _count = 0;
            _pressedSinceTaken = false;
        }
    }

    /// <summary>
    /// The first report only says where the pointer rests (a window opening under it reports one);
    /// a move is a report from somewhere else after that.
    /// </summary>
    private void OnMotion(int x, int y)
    {
        if (_pointerKnown && (x != _pointerX || y != _pointerY))
        {
            Moved = true;
        }

        _pointerKnown = true;
        _pointerX = x;
        _pointerY = y;
    }

    private void Enqueue(bool down)
    {
        lock (_gate)
        {
            if (_count == _queue.Length)
            {
                // A flood between two frames: the oldest transitions matter least.
                _head = (_head + 1) % _queue.Length;
                _count--;
            }

            _queue[(_head + _count) % _queue.Length] = down;
            _count++;
            _pressedSinceTaken |= down;
        }
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if (GCHandle.FromIntPtr(userData).Target is not SdlEventWatch watch)
        {
            return 1;
        }

        var type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        switch (type)
        {
            case FingerDown or FingerUp or FingerMotion:
                watch.TouchSeen = true;
                break;
            case MouseMotion:
                // type, timestamp, windowID, which, state, x, y
                if ((uint)Marshal.ReadInt32(sdlEvent, 12) != TouchMouseId)
                {
                    watch.OnMotion(Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
                }

                break;
            case MouseButtonDown or MouseButtonUp:
                var which = (uint)Marshal.ReadInt32(sdlEvent, 12);
                var button = Marshal.ReadByte(sdlEvent, 16);
                if (which == TouchMouseId)
                {
                    watch.TouchSeen = true;
                }

                if (button == LeftButton)
                {
                    watch.Enqueue(type == MouseButtonDown);
                }

                break;
        }

        return 1;
    }

    public void Dispose()
    {
        if (_installed)
        {
            try
            {
                SDL_DelEventWatch(_callback, GCHandle.ToIntPtr(_self));
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Nothing was installed that could call us.
            }
        }

        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    // The same library MonoGame has already loaded; dlopen finds it by soname.
    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);
}
