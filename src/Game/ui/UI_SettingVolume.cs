/*
 * Builds the music and sound volume rows and keeps them in step with VolumeSettings, which holds
 * the two percentages. BuildVolumeRows makes the rows and wires each slider so that a drag is
 * stored first and both labels are then rewritten from the stored values. UpdateVolumeRows runs
 * the other way, from storage to sliders and labels. The widget fields are null until the rows are
 * built, and the refresh methods skip what is null.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The settings' two volume sliders, below the switches.</summary>
public partial class UI_Setting
{
    /// <summary>The music volume slider, once built.</summary>
    public Slider? sliderMusic;

    /// <summary>The sound volume slider, once built.</summary>
    public Slider? sliderSound;

    private Text? textMusicVolume;
    private Text? textSoundVolume;

    private void UpdateVolumeRows()
    {
        // Set without notifying, so that showing a stored value does not run the listener that
        // writes it back.
        sliderMusic?.SetValueWithoutNotify(VolumeSettings.Music);
        sliderSound?.SetValueWithoutNotify(VolumeSettings.Sound);
        ShowVolumes();
    }

    private void ShowVolumes()
    {
        if (textMusicVolume != null)
        {
            textMusicVolume.text = VolumeSettings.Music.ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (textSoundVolume != null)
        {
            textSoundVolume.text = VolumeSettings.Sound.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private void BuildVolumeRows(RectTransform panel, float y)
    {
        (sliderMusic, textMusicVolume) = SliderRow(panel, "SliderMusic", "音乐音量", y, v =>
        {
            // The slider moves in whole steps from 0 to 100, so the cast drops no fraction.
            VolumeSettings.SetMusic((int)v);
            ShowVolumes();
        });
        (sliderSound, textSoundVolume) = SliderRow(panel, "SliderSound", "音效音量", y - 100, v =>
        {
            VolumeSettings.SetSound((int)v);
            ShowVolumes();
        });
        // Last, because it needs all four fields: the value labels are made empty and get their
        // first text here.
        UpdateVolumeRows();
    }

    // a label, a bar with its fill and a round handle, and the value in per cent
    private static (Slider, Text) SliderRow(RectTransform panel, string name, string text, float y, Action<float> changed)
    {
        var row = UiBuild.Node(panel, name, new Vector2(680, 90), new Vector2(0, y));
        // Anchored to the panel's top edge, so y counts from there and a lower row has a smaller
        // y.
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
        // Offsets run from the row's centre: the label spans -340 to -170, the bar -150 to 190 and
        // the value 225 to 335.
        var label = UiBuild.Label(UiBuild.Node(row, "Text", new Vector2(170, 70), new Vector2(-255, 0)), text, 34, UiBuild.DarkText);
        label.alignment = TextAnchor.MiddleLeft;

        var bar = UiBuild.Node(row, "Bar", new Vector2(340, 34), new Vector2(20, 0));
        UiBuild.Picture(bar, "bar_bg", Color.white, true);
        var fill = UiBuild.Fill(bar, "Fill");
        UiBuild.Picture(fill, "bar_fill", Color.white);
        var handle = UiBuild.Node(bar, "Handle", new Vector2(52, 52), Vector2.Zero);
        UiBuild.Picture(handle, "circle", UiBuild.Hex("#4a90d9"), true);

        var slider = bar.gameObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.onValueChanged.AddListener(v => changed(v));

        var value = UiBuild.Label(UiBuild.Node(row, "Value", new Vector2(110, 70), new Vector2(280, 0)), string.Empty, 32, UiBuild.DarkText);
        value.alignment = TextAnchor.MiddleRight;
        return (slider, value);
    }
}
