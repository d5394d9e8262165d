using Coil.Desktop.Input;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// One place the keyboard or a pad can rest on in a panel: a button (Enter
/// or A presses it) or a text field (arriving gives it the keys).
/// </summary>
internal sealed class FocusStop
{
    private IBrush? _normal;
    private bool _lit;

    public FocusStop(string name, Widget widget, Action press)
    {
        Name = name;
        Widget = widget;
        Press = press;
    }

    public string Name { get; }

    public Widget Widget { get; }

    public Action Press { get; }

    /// <summary>Whether the player can reach it now: shown all the way up and usable.</summary>
    public bool Available
    {
        get
        {
            if (!Widget.Enabled || !Widget.IsPlaced)
            {
                return false;
            }

            for (var w = Widget; w is not null; w = w.Parent)
            {
                if (!w.Visible)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Centre in window pixels, for moving by arrows.</summary>
    public System.Numerics.Vector2 Centre
    {
        get
        {
            var at = Widget.ToGlobal(Microsoft.Xna.Framework.Point.Zero);
            var size = Widget.ActualBounds;
            return new System.Numerics.Vector2(at.X + size.Width / 2f, at.Y + size.Height / 2f);
        }
    }

    /// <summary>A focused button looks as it does under the mouse, so both ways of pointing read alike.</summary>
    public void Light(bool lit)
    {
        if (lit == _lit || Widget is not Button button)
        {
            _lit = lit;
            return;
        }

        _lit = lit;
        if (lit)
        {
            _normal = button.Background;
            button.Background = button.OverBackground;
        }
        else
        {
            button.Background = _normal;
        }
    }

    /// <summary>The look to come back to when the focus leaves (a view may change it meanwhile, e.g. the chosen tab).</summary>
    public void SetNormalLook(IBrush brush)
    {
        if (_lit)
        {
            _normal = brush;
        }
        else if (Widget is Button button)
        {
            button.Background = brush;
        }
    }
}

/// <summary>
/// The focus of one panel: which stop the keyboard or pad rests on, moved by
/// arrows, Tab and the D-pad. A new panel joins by building its widgets
/// through <see cref="PanelView"/>'s Bind (buttons become stops in the order
/// they are built) or AddStop (anything else), and naming its Enter and Esc
/// actions; the menu layer does the rest.
/// </summary>
internal sealed class MenuFocus
{
    private readonly List<FocusStop> _stops = new();

    public FocusStop? Current { get; private set; }

    public IReadOnlyList<FocusStop> Stops => _stops;

    public void Add(FocusStop stop) => _stops.Add(stop);

    /// <summary>Drops the stops of widgets taken down; the focus moves on if it rested on one.</summary>
    public void RemoveAll(Func<Widget, bool> taken)
    {
        if (Current is not null && taken(Current.Widget))
        {
            Set(null);
        }

        _stops.RemoveAll(s => taken(s.Widget));
    }

    public FocusStop? Find(Widget widget)
    {
        foreach (var s in _stops)
        {
            if (s.Widget == widget)
            {
                return s;
            }
        }

        return null;
    }

    public void Set(FocusStop? stop)
    {
        if (stop == Current)
        {
            return;
        }

        Current?.Light(false);
        Current = stop;
        Current?.Light(true);
    }

    /// <summary>Keeps the focus on something the player can reach; a stop that went away hands it on.</summary>
    public void Validate(FocusStop? fallback)
    {
        if (Current is { Available: true })
        {
            return;
        }

        Set(fallback is { Available: true } ? fallback : First());
    }

    public void Move(MenuMove move)
    {
        if (move == MenuMove.None)
        {
            return;
        }

        if (Current is null || !Current.Available)
        {
            Set(First());
            return;
        }

        var next = move switch
        {
            MenuMove.Next => Step(+1),
            MenuMove.Previous => Step(-1),
            _ => Nearest(move),
        };
        if (next is not null)
        {
            Set(next);
        }
    }

    private FocusStop? First()
    {
        foreach (var s in _stops)
        {
            if (s.Available)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The next available stop in build order, wrapping.</summary>
    private FocusStop? Step(int direction)
    {
        var at = _stops.IndexOf(Current!);
        for (var i = 1; i <= _stops.Count; i++)
        {
            var s = _stops[((at + direction * i) % _stops.Count + _stops.Count) % _stops.Count];
            if (s.Available)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The closest stop that way on screen; sideways distance counts double, so a row or a column is kept.</summary>
    private FocusStop? Nearest(MenuMove move)
    {
        var from = Current!.Centre;
        FocusStop? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _stops)
        {
            if (s == Current || !s.Available)
            {
                continue;
            }

            var d = s.Centre - from;
            var (ahead, aside) = move switch
            {
                MenuMove.Up => (-d.Y, d.X),
                MenuMove.Down => (d.Y, d.X),
                MenuMove.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            if (ahead <= 1f)
            {
                continue;
            }

            var score = ahead + 2f * MathF.Abs(aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        // At the edge, up and down wrap around like Tab, so a long column is never a dead end.
        return best ?? (move == MenuMove.Down ? Step(+1) : move == MenuMove.Up ? Step(-1) : null);
    }
}
