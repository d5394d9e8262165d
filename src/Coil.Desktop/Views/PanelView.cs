using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// One menu panel drawn with Myra: a full-window layer shown while the
/// panel's scene object is active and no panel that takes input stands over
/// it (one card at a time). Widgets are built once; the models' Changed
/// events mark them stale and <see cref="Sync"/> re-reads only what changed,
/// so a frame with nothing new allocates nothing.
/// A new panel: subclass this, build its widgets in the constructor through
/// Bind (each bound button is a focus stop for keys and pads, in build order)
/// or AddStop, name its Enter and Esc actions (<see cref="MainAction"/>,
/// <see cref="BackAction"/>), and add it to <see cref="MenuLayer"/>'s list.
/// Clicks of any length, the keyboard's focus and the pad then work as on
/// every other panel.
/// </summary>
internal abstract class PanelView
{
    private readonly List<ButtonBinding> _buttons = new();
    private readonly List<TextBinding> _texts = new();
    private bool _covered;

    protected PanelView(UiTheme theme, SceneObject panel, string name)
    {
        Theme = theme;
        Panel = panel;
        Name = name;
        Root = theme.Screen(ShadeColor);
        _shade = Root.Background;
    }

    private readonly Myra.Graphics2D.IBrush? _shade;

    /// <summary>Only the top panel darkens the arena, so stacked panels do not black it out.</summary>
    public void SetShaded(bool shaded)
    {
        var brush = shaded ? _shade : null;
        if (!ReferenceEquals(Root.Background, brush))
        {
            Root.Background = brush;
        }
    }

    public string Name { get; }

    public SceneObject Panel { get; }

    /// <summary>The window-sized layer holding the view.</summary>
    public Myra.Graphics2D.UI.Panel Root { get; }

    protected UiTheme Theme { get; }

    /// <summary>While shown, the mouse and keys belong to the menu, not to the steering controls.</summary>
    public virtual bool TakesInput => true;

    /// <summary>What Enter does; null for nothing.</summary>
    public virtual UiButton? MainAction => null;

    /// <summary>What Esc does; null when Esc passes to the panel below.</summary>
    public virtual UiButton? BackAction => null;

    /// <summary>Whether the panel's scene object is active (it may still be covered by a panel over it).</summary>
    public bool Shown { get; private set; }

    /// <summary>Whether it is drawn: shown and not under a panel that takes input.</summary>
    public bool Drawn => Root.Visible;

    /// <summary>Where Enter, arrows, Tab and the pad's buttons act in this panel.</summary>
    public MenuFocus Focus { get; } = new();

    /// <summary>Hidden under the panel that holds the input, so its texts do not bleed through.</summary>
    public void SetCovered(bool covered)
    {
        _covered = covered;
        var drawn = Shown && !covered;
        if (Root.Visible != drawn)
        {
            Root.Visible = drawn;
        }
    }

    /// <summary>Runs before any of the panel's actions, by mouse, key or pad (the main menu hands the name over here).</summary>
    public virtual void BeforeAction()
    {
    }

    /// <summary>Enter or A: the focused stop, else the main action. False when nothing ran.</summary>
    public bool PressFocused()
    {
        BeforeAction();
        if (Focus.Current is { Available: true } stop)
        {
            stop.Press();
            return true;
        }

        return MainAction?.Click() == true;
    }

    /// <summary>The stop of the main action, where the focus rests when the panel appears.</summary>
    public FocusStop? DefaultStop()
    {
        if (MainAction is not { } main)
        {
            return null;
        }

        foreach (var b in _buttons)
        {
            if (b.Model == main)
            {
                return Focus.Find(b.Widget);
            }
        }

        return null;
    }

    public IReadOnlyList<ButtonBinding> Buttons => _buttons;

    protected virtual Color ShadeColor => new(0, 0, 0, 110);

    /// <summary>Shows or hides the view with its panel and brings changed models onto the widgets.</summary>
    public void Sync()
    {
        var shown = Panel.activeInHierarchy;
        if (shown != Shown)
        {
            Shown = shown;
            SetCovered(_covered);
            if (shown)
            {
                Focus.Set(null);
                OnShown();
            }
        }

        if (!shown)
        {
            return;
        }

        foreach (var b in _buttons)
        {
            b.Apply();
        }

        foreach (var t in _texts)
        {
            t.Apply();
        }

        Refresh();
    }

    /// <summary>Called when the panel appears (not every frame).</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>Per-frame reading of models that have no bindings; must stay cheap.</summary>
    protected virtual void Refresh()
    {
    }

    /// <param name="hideWhenUnusable">Hidden while the model is not usable: a mode that does not exist yet is not shown greyed.</param>
    protected Button Bind(UiButton model, bool primary, float width = 300, float size = 30, string? text = null, bool hideWhenUnusable = false)
    {
        var widget = Theme.Button(text ?? model.label, primary, width, size);
        _buttons.Add(new ButtonBinding(model, widget, text is null, this) { HideWhenUnusable = hideWhenUnusable });
        Focus.Add(new FocusStop(model.name, widget, () =>
        {
            Coil.Engine.Diagnostics.Log.Info($"Pressed {model.name}");
            model.Click();
        }));
        return widget;
    }

    /// <summary>Binds a button the view has styled itself; clicks, the model's state and the focus as with <see cref="Bind(UiButton, bool, float, float, string?, bool)"/>.</summary>
    protected T BindWidget<T>(UiButton model, T widget)
        where T : Button
    {
        _buttons.Add(new ButtonBinding(model, widget, ownLabel: false, this));
        Focus.Add(new FocusStop(model.name, widget, () =>
        {
            Coil.Engine.Diagnostics.Log.Info($"Pressed {model.name}");
            model.Click();
        }));
        return widget;
    }

    /// <summary>Drops the bindings and focus stops of widgets the view has taken down (tiles laid out again).</summary>
    protected void Unbind(Func<Button, bool> taken)
    {
        _buttons.RemoveAll(b => taken(b.Widget));
        Focus.RemoveAll(w => w is Button b && taken(b));
    }

    /// <summary>A focus stop for a widget that is not a bound button (a star, a text field, a desktop-only button).</summary>
    protected FocusStop AddStop(string name, Widget widget, Action press)
    {
        var stop = new FocusStop(name, widget, press);
        Focus.Add(stop);
        return stop;
    }

    protected Label Bind(UiText model, float size, Color? color = null, bool bold = true)
    {
        var label = Theme.Label(model.text, size, color ?? UiTheme.Text, bold);
        _texts.Add(new TextBinding(model, label, color is null));
        return label;
    }
}

/// <summary>A model button on a Myra button: clicks go to the model, the model's label and state come back.</summary>
internal sealed class ButtonBinding
{
    private readonly bool _ownLabel;
    private bool _stale = true;

    public ButtonBinding(UiButton model, Button widget, bool ownLabel, PanelView owner)
    {
        Model = model;
        Widget = widget;
        _ownLabel = ownLabel;
        model.Changed += _ => _stale = true;
        widget.Click += (_, _) =>
        {
            Coil.Engine.Diagnostics.Log.Info($"Clicked {model.name}");
            owner.BeforeAction();
            model.Click();
        };
    }

    public UiButton Model { get; }

    public Button Widget { get; }

    public bool HideWhenUnusable { get; init; }

    public void Apply()
    {
        if (!_stale)
        {
            return;
        }

        _stale = false;
        Widget.Visible = Model.visible && (Model.interactable || !HideWhenUnusable);
        Widget.Enabled = Model.interactable;
        if (_ownLabel && Widget.Content is Label label && label.Text != Model.label)
        {
            label.Text = Model.label;
        }
    }
}

/// <summary>A model text on a Myra label.</summary>
internal sealed class TextBinding
{
    private readonly UiText _model;
    private readonly Label _label;
    private readonly bool _ownColor;
    private bool _stale = true;

    public TextBinding(UiText model, Label label, bool ownColor)
    {
        _model = model;
        _label = label;
        _ownColor = ownColor;
        model.Changed += _ => _stale = true;
    }

    public void Apply()
    {
        if (!_stale)
        {
            return;
        }

        _stale = false;
        _label.Text = _model.text;
        _label.Visible = _model.visible;
        if (_ownColor)
        {
            var c = _model.color;
            _label.TextColor = c == Coil.Engine.Rendering.Color4.White ? UiTheme.Text : new Color(c.r, c.g, c.b, c.a);
        }
    }
}
