using Coil.Engine.Ui;
using Myra.Graphics2D.UI;

namespace Coil.Desktop.Views;

/// <summary>
/// A text box bound to a model's input field, with the focus stop that reaches it by keys. The
/// player's edits stay in the box until they leave it; then the text is submitted and the box shows
/// the model's cleaned form.
/// </summary>
internal sealed class BoundTextField
{
    private readonly UiInputField _field;
    private readonly MenuFocus _focus;
    private bool _stale = true;

    /// <param name="stopName">The focus stop's name (the trace's `typing`).</param>
    /// <param name="box">The styled box; the panel lays it out.</param>
    /// <param name="addStop">The panel's way to register the box's focus stop, with Enter's action.</param>
    /// <param name="enter">What Enter in the box does once the text is submitted.</param>
    public BoundTextField(string stopName, UiInputField field, TextBox box, MenuFocus focus, Func<string, Widget, Action, FocusStop> addStop, Action enter)
    {
        _field = field;
        _focus = focus;
        Box = box;
        box.KeyboardFocusChanged += (_, _) =>
        {
            if (box.IsKeyboardFocused)
            {
                focus.Set(Stop);
            }
            else
            {
                Submit();
            }
        };
        field.Changed += _ => _stale = true;
        Name = stopName;
        Stop = addStop(stopName, box, () =>
        {
            Submit();
            enter();
        });
    }

    public string Name { get; }

    public TextBox Box { get; }

    public FocusStop Stop { get; }

    public bool Focused => Box.IsKeyboardFocused;

    public bool StopFocused => _focus.Current == Stop;

    /// <summary>Gives the box the keys, as a click on it would; arriving by keys selects the text, so typing replaces it.</summary>
    public void Type(Myra.Graphics2D.UI.Desktop desktop)
    {
        _focus.Set(Stop);
        desktop.FocusedKeyboardWidget = Box;
        Box.SelectAll();
    }

    /// <summary>Takes the keys away from the box; the text is handed over as it loses them.</summary>
    public void Release()
    {
        if (Box.IsKeyboardFocused && Box.Desktop is { } desktop)
        {
            desktop.FocusedKeyboardWidget = null;
        }

        Submit();
    }

    /// <summary>Shows the model's text unless the player is editing.</summary>
    public void Refresh()
    {
        if (_stale && !Box.IsKeyboardFocused)
        {
            _stale = false;
            if (Box.Text != _field.text)
            {
                Box.Text = _field.text;
            }
        }
    }

    public void Submit()
    {
        var text = Box.Text ?? string.Empty;
        if (text != _field.text)
        {
            _field.Submit(text);
            _stale = true;
        }
    }
}
