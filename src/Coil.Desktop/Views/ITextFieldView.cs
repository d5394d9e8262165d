namespace Coil.Desktop.Views;

/// <summary>
/// A panel with one text field the keyboard can type into (the main menu's
/// name, the custom match's seed). The menu layer gives such a field the keys
/// while its panel is on top and takes them away, the text going along, when
/// a menu key leaves it or the panel is covered.
/// </summary>
internal interface ITextFieldView
{
    /// <summary>The field's name in the trace (`typing`).</summary>
    string FieldName { get; }

    /// <summary>Whether the field holds the keyboard.</summary>
    bool FieldFocused { get; }

    /// <summary>Whether the panel's focus rests on the field's stop.</summary>
    bool FieldStopFocused { get; }

    /// <summary>Gives the field the keys, as a click on it would.</summary>
    void TypeInField(Myra.Graphics2D.UI.Desktop desktop);

    /// <summary>Takes the keys away; the typed text is handed over.</summary>
    void ReleaseField();
}
