using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The settings built in code below the music and sound switches.</summary>
public partial class UI_Setting
{
    /// <summary>The label of the focus-pause switch.</summary>
    public const string PauseOnBlurText = "窗口失去焦点时暂停";

    /// <summary>The label of the fewer-effects switch.</summary>
    public const string FewerEffectsText = "减少特效";

    /// <summary>The mark shown while "fewer effects" is on.</summary>
    public GameObject? goFewerEffects;

    /// <summary>The mark shown while "pause when the window loses focus" is on.</summary>
    public GameObject? goPauseOnBlur;

    // rows below the prefab's two, 170 apart like them
    private const float FirstRowY = -580;

    // the switches, the keys' grid and the clear button
    private const float PanelHeight = 1790;

    /// <summary>Turns "pause when the window loses focus" on or off.</summary>
    public void ClickPauseOnBlur()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        SpeedModule.PauseOnBlur = !SpeedModule.PauseOnBlur;
        goPauseOnBlur?.SetActive(SpeedModule.PauseOnBlur);
    }

    /// <summary>Turns "fewer effects" on or off.</summary>
    public void ClickFewerEffects()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        EffectSettings.FewerEffects = !EffectSettings.FewerEffects;
        goFewerEffects?.SetActive(EffectSettings.FewerEffects);
    }

    private void UpdateMoreRows()
    {
        goPauseOnBlur?.SetActive(SpeedModule.PauseOnBlur);
        goFewerEffects?.SetActive(EffectSettings.FewerEffects);
        UpdateDisplayRow();
        UpdateVolumeRows();
        UpdateKeyRows();
    }

    private void BuildMoreRows()
    {
        var panel = transform.Find("NodePanel") as RectTransform;
        if (panel == null || panel.Find("ButtonPauseOnBlur") != null)
        {
            return;
        }

        // the clear button hangs from the bottom edge: a taller panel makes room above it
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, PanelHeight);
        goPauseOnBlur = SwitchRow(panel, "ButtonPauseOnBlur", PauseOnBlurText, FirstRowY, ClickPauseOnBlur, nameof(ClickPauseOnBlur));
        goFewerEffects = SwitchRow(panel, "ButtonFewerEffects", FewerEffectsText, FirstRowY - 150, ClickFewerEffects, nameof(ClickFewerEffects), 334, -173);
        BuildDisplayRow(panel, FirstRowY - 150, 334, 173);
        BuildVolumeRows(panel, FirstRowY - 280);
        BuildKeyRows(panel, FirstRowY - 460);

        // the tallest panel of the game: centred, so its ribbon stays on a 9:16 screen
        panel.anchoredPosition = new Vector2(panel.anchoredPosition.X, 0);
    }

    // a row in the look of the music and sound rows: a label on the left, the switch on the right; returns its "on" mark
    private static GameObject SwitchRow(RectTransform panel, string name, string text, float y, Action handler, string handlerName, float width = 680, float x = 0)
    {
        var row = UiBuild.Node(panel, name, new Vector2(width, 140), new Vector2(x, y));
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
        UiBuild.Picture(row, "panel_dark", UiBuild.Hex("#ffffffd0"), true);
        var btn = row.gameObject.AddComponent<Button>();
        btn.onClick.AddListener(handler);
        btn.handlerName = handlerName;

        bool half = width < 680;
        var label = UiBuild.Node(row, "Text", new Vector2(half ? width - 190 : width - 250, 80), new Vector2(half ? 20 : 50, 0));
        label.anchorMin = label.anchorMax = new Vector2(0, 0.5f);
        label.pivot = new Vector2(0, 0.5f);
        var t = UiBuild.Label(label, text, half ? 34 : 40, Color.white, 3);
        t.alignment = TextAnchor.MiddleLeft;

        var sw = UiBuild.Node(row, "Image", new Vector2(160, 84), new Vector2(half ? -96 : -120, 0));
        sw.anchorMin = sw.anchorMax = new Vector2(1, 0.5f);
        UiBuild.Picture(sw, "dlg_switch_off", Color.white);
        var on = UiBuild.Fill(sw, "Image");
        UiBuild.Picture(on, "dlg_switch_on", Color.white);
        return on.gameObject;
    }
}
