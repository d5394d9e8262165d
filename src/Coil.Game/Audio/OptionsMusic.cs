using System.Globalization;
using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Audio;

/// <summary>One slider row of the sound settings: its label, the value as a percentage, the slider.</summary>
public sealed class OptionsMusic : SceneComponent
{
    public string nameOption = "";
    public UiText percent = null!;
    public UiSlider slider = null!;

    /// <summary>Shows <paramref name="volume"/> on the slider and, for a labelled row, as "Label: 35%".</summary>
    public void SetSetting(float volume)
    {
        slider.SetValueWithoutNotify(volume);
        if (!string.IsNullOrEmpty(nameOption))
            percent.text = nameOption + ": " + Math.Round(volume * 100f).ToString("N0", CultureInfo.CurrentCulture) + "%";
    }
}
