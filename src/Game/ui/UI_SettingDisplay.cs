using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The settings' display choice: window, borderless or exclusive full screen, one press each.</summary>
public partial class UI_Setting
{
    private static readonly DisplayMode[] DisplayChoices = { DisplayMode.Window, DisplayMode.Borderless, DisplayMode.FullScreen };

    // the middle word is the longest: its segment is wider
    private static readonly float[] SegmentWidths = { 88, 124, 88 };

    private static readonly Color SegmentText = UiBuild.Hex("#d6d9e4");

    private readonly Image?[] segmentBacks = new Image?[3];
    private readonly Text?[] segmentTexts = new Text?[3];
    private DisplayMode shownMode = (DisplayMode)(-1);

    /// <summary>The mode the row shows as chosen.</summary>
    public DisplayMode ShownDisplayMode => shownMode;

    /// <summary>A normal window.</summary>
    public void ClickDisplayWindow() => ChooseDisplay(DisplayMode.Window);

    /// <summary>Borderless at the monitor's size.</summary>
    public void ClickDisplayBorderless() => ChooseDisplay(DisplayMode.Borderless);

    /// <summary>Exclusive full screen.</summary>
    public void ClickDisplayFullScreen() => ChooseDisplay(DisplayMode.FullScreen);

    private void ChooseDisplay(DisplayMode mode)
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!Display.SetMode(mode))
        {
            TipsModule.Instance.AddTips("无法切换到" + Display.Name(mode) + "，已回到窗口");
        }

        UpdateDisplayRow();
    }

    // F11 and a switch the system undid a moment later change the mode while the dialog is open
    protected override void Update()
    {
        if (Display.mode != shownMode)
        {
            UpdateDisplayRow();
        }
    }

    private void UpdateDisplayRow()
    {
        shownMode = Display.mode;
        for (int i = 0; i < DisplayChoices.Length; i++)
        {
            bool on = DisplayChoices[i] == shownMode;
            if (segmentBacks[i] is { } back)
            {
                back.enabled = on;
            }

            if (segmentTexts[i] is { } text)
            {
                text.color = on ? Color.white : SegmentText;
                text.outlineWidth = on ? 2 : 0;
            }
        }
    }

    // a segmented bar on a dark cell like the switches' rows; the chosen segment is lit like the key pills
    private void BuildDisplayRow(RectTransform panel, float y, float width, float x)
    {
        var row = UiBuild.Node(panel, "DisplayMode", new Vector2(width, 140), new Vector2(x, y));
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
        UiBuild.Picture(row, "panel_dark", UiBuild.Hex("#ffffffd0"), true);

        const float gap = 4;
        float total = -gap;
        foreach (var w in SegmentWidths)
        {
            total += w + gap;
        }

        // a sunken track holds the three, so they read as one choice
        var track = UiBuild.Node(row, "Track", new Vector2(total + 12, 72), Vector2.Zero);
        UiBuild.Picture(track, "panel_dark", UiBuild.Hex("#6a7080"));

        float left = -total / 2;
        Action[] handlers = { ClickDisplayWindow, ClickDisplayBorderless, ClickDisplayFullScreen };
        string[] names = { nameof(ClickDisplayWindow), nameof(ClickDisplayBorderless), nameof(ClickDisplayFullScreen) };
        for (int i = 0; i < DisplayChoices.Length; i++)
        {
            var seg = UiBuild.Node(row, "Button" + DisplayChoices[i], new Vector2(SegmentWidths[i], 60), new Vector2(left + (SegmentWidths[i] / 2), 0));
            left += SegmentWidths[i] + gap;

            // the hit area spans the whole segment whether it is lit or not
            UiBuild.Picture(seg, null, new Color(0, 0, 0, 0), true);
            var btn = seg.gameObject.AddComponent<Button>();
            btn.onClick.AddListener(handlers[i]);
            btn.handlerName = names[i];

            segmentBacks[i] = UiBuild.Picture(UiBuild.Fill(seg, "Image"), "btn_blue", Color.white);
            segmentTexts[i] = UiBuild.Label(UiBuild.Fill(seg, "Text"), Display.Name(DisplayChoices[i]), 30, SegmentText);
        }

        UpdateDisplayRow();
    }
}
