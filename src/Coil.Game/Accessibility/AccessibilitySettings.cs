using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Engine.Scene;
using Coil.Game.Services;

namespace Coil.Game.Accessibility;

/// <summary>
/// The accessibility choices, kept in the preferences store: the colour-blind palette for the other
/// snakes and the teams, high contrast (outlined snakes, backed name tags), the interface size, and
/// reduced motion (no shaking, pulsing or swinging decorations; the body wave stays). Read once at
/// creation and held in fields, so the renderers read them every frame for nothing. A stored value
/// that is not one of ours (a hand-edited file) is logged and read as the default; the store keeps it
/// until the player changes that setting.
/// </summary>
public sealed class AccessibilitySettings : SceneComponent
{
    public const string ColorBlindKey = "ACCESS_COLOR_BLIND";
    public const string HighContrastKey = "ACCESS_HIGH_CONTRAST";
    public const string InterfaceScaleKey = "ACCESS_INTERFACE_SCALE";
    public const string ReducedMotionKey = "ACCESS_REDUCED_MOTION";

    /// <summary>The interface sizes offered, in percent of the normal size.</summary>
    public static readonly int[] ScaleSteps = [75, 100, 125, 150, 175, 200];
    public const int DefaultScalePercent = 100;

    private PreferencesStore _store = null!;
    private bool _colorBlind;
    private bool _highContrast;
    private bool _reducedMotion;
    private int _scalePercent = DefaultScalePercent;

    /// <summary>After any of the four changes (not at the first reading).</summary>
    public event Action? Changed;

    public override void Awake() => Load(Preferences.Store);

    /// <summary>The other snakes and the teams wear colours that stay apart under colour-vision deficiencies.</summary>
    public bool ColorBlindPalette
    {
        get => _colorBlind;
        set => SetFlag(ref _colorBlind, ColorBlindKey, value);
    }

    /// <summary>Dark outlines on bodies, light ones on heads, name tags on a solid backing.</summary>
    public bool HighContrast
    {
        get => _highContrast;
        set => SetFlag(ref _highContrast, HighContrastKey, value);
    }

    /// <summary>No camera shake, no pulsing or swinging decorations, no flashes that move.</summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set => SetFlag(ref _reducedMotion, ReducedMotionKey, value);
    }

    /// <summary>The interface size in percent, one of <see cref="ScaleSteps"/>.</summary>
    public int InterfaceScalePercent
    {
        get => _scalePercent;
        set
        {
            var step = NearestStep(value);
            if (step == _scalePercent)
                return;
            _scalePercent = step;
            _store.SetInt(InterfaceScaleKey, step);
            Changed?.Invoke();
        }
    }

    /// <summary>The interface size as a factor (1 is the normal size).</summary>
    public float InterfaceScale => _scalePercent / 100f;

    public bool CanGrow => _scalePercent < ScaleSteps[^1];

    public bool CanShrink => _scalePercent > ScaleSteps[0];

    /// <summary>One step larger, if there is one.</summary>
    public void Grow()
    {
        int i = Array.IndexOf(ScaleSteps, _scalePercent);
        if (i >= 0 && i + 1 < ScaleSteps.Length)
            InterfaceScalePercent = ScaleSteps[i + 1];
    }

    /// <summary>One step smaller, if there is one.</summary>
    public void Shrink()
    {
        int i = Array.IndexOf(ScaleSteps, _scalePercent);
        if (i > 0)
            InterfaceScalePercent = ScaleSteps[i - 1];
    }

    /// <summary>Reads the four values from <paramref name="store"/>, each odd one as its default.</summary>
    public void Load(PreferencesStore store)
    {
        _store = store;
        _colorBlind = ReadFlag(store, ColorBlindKey);
        _highContrast = ReadFlag(store, HighContrastKey);
        _reducedMotion = ReadFlag(store, ReducedMotionKey);
        _scalePercent = ReadScale(store);
    }

    public static int NearestStep(int percent)
    {
        int best = ScaleSteps[0];
        foreach (int step in ScaleSteps)
        {
            if (Math.Abs(step - percent) < Math.Abs(best - percent))
                best = step;
        }
        return best;
    }

    private void SetFlag(ref bool field, string key, bool value)
    {
        if (field == value)
            return;
        field = value;
        _store.SetInt(key, value ? 1 : 0);
        Changed?.Invoke();
    }

    private static bool ReadFlag(PreferencesStore store, string key)
    {
        if (!store.HasKey(key))
            return false;
        int value = store.GetInt(key, int.MinValue);
        if (value is 0 or 1)
            return value == 1;
        Log.Warn($"Setting {key} holds {Describe(store, key)}, not 0 or 1: it is read as off");
        return false;
    }

    private static int ReadScale(PreferencesStore store)
    {
        if (!store.HasKey(InterfaceScaleKey))
            return DefaultScalePercent;
        int value = store.GetInt(InterfaceScaleKey, int.MinValue);
        if (Array.IndexOf(ScaleSteps, value) >= 0)
            return value;
        Log.Warn($"Setting {InterfaceScaleKey} holds {Describe(store, InterfaceScaleKey)}, not one of "
            + string.Join(", ", ScaleSteps) + ": the interface is shown at " + DefaultScalePercent.ToString(CultureInfo.InvariantCulture) + " %");
        return DefaultScalePercent;
    }

    /// <summary>What an odd entry holds, for the log: its number, or that it is not a whole number.</summary>
    private static string Describe(PreferencesStore store, string key)
    {
        int asInt = store.GetInt(key, int.MinValue);
        return asInt != int.MinValue ? asInt.ToString(CultureInfo.InvariantCulture) : "a value that is not a whole number";
    }
}
