using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The settings' list of hotkeys: a press on one waits for its new key (Escape keeps the old one).</summary>
public partial class UI_Setting
{
    /// <summary>The heading of the keys.</summary>
    public const string KeysTitle = "快捷键（点击后按新按键，Esc取消）";

    /// <summary>What a key's row says while it waits.</summary>
    public const string WaitingText = "请按键";

    /// <summary>The tip for a key that is never given away.</summary>
    public const string ReservedTip = "该按键不能设为快捷键";

    /// <summary>The value texts of the key rows, by action.</summary>
    public readonly Dictionary<PlayKey, Text> keyTexts = new();

    /// <summary>A key row: waits for the next key for its action.</summary>
    public void ClickKey(PlayKey action)
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!HotKeyModule.HasInstance)
        {
            return;
        }

        HotKeyModule.Instance.CancelCapture();
        if (keyTexts.TryGetValue(action, out var t))
        {
            t.text = WaitingText;
        }

        HotKeyModule.Instance.BeginCapture(action, (result, pressed) =>
        {
            if (result == RebindResult.Reserved)
            {
                TipsModule.Instance.AddTips(ReservedTip);
            }
            else if (result == RebindResult.Taken)
            {
                var owner = KeyBindings.ActionOf(pressed);
                TipsModule.Instance.AddTips("该按键已被「" + (owner != null ? KeyBindings.Label(owner.Value) : string.Empty) + "」使用");
            }

            UpdateKeyRows();
        });
    }

    /// <summary>Every key back to its default.</summary>
    public void ClickResetKeys()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (HotKeyModule.HasInstance)
        {
            HotKeyModule.Instance.CancelCapture();
        }
        KeyBindings.ResetAll();
        UpdateKeyRows();
    }

    private void UpdateKeyRows()
    {
        foreach (var (action, text) in keyTexts)
        {
            text.text = KeyBindings.KeyName(KeyBindings.KeyOf(action));
        }
    }

    // two columns of name and key under a heading, then the button that puts the defaults back
    private void BuildKeyRows(RectTransform panel, float top)
    {
        var head = UiBuild.Node(panel, "TextKeys", new Vector2(680, 56), new Vector2(0, top));
        head.anchorMin = head.anchorMax = new Vector2(0.5f, 1);
        UiBuild.Label(head, KeysTitle, 32, UiBuild.DarkText);

        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i].Action;
            float x = i % 2 == 0 ? -172 : 172;
            float y = top - 80 - ((i / 2) * 84);
            var row = UiBuild.Node(panel, "ButtonKey" + action, new Vector2(336, 74), new Vector2(x, y));
            row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
            UiBuild.Picture(row, "panel_dark", UiBuild.Hex("#ffffffd0"), true);
            var btn = row.gameObject.AddComponent<Button>();
            btn.onClick.AddListener(() => ClickKey(action));
            btn.handlerName = "ClickKey" + action;

            var label = UiBuild.Label(UiBuild.Node(row, "Text", new Vector2(190, 60), new Vector2(-60, 0)), actions[i].Label, 30, Color.white, 2);
            label.alignment = TextAnchor.MiddleLeft;
            var key = UiBuild.Node(row, "Key", new Vector2(110, 56), new Vector2(104, 0));
            UiBuild.Picture(key, "btn_blue", Color.white);
            keyTexts[action] = UiBuild.Label(UiBuild.Fill(key, "Text"), string.Empty, 28, Color.white, 2);
        }

        float resetY = top - 80 - (((actions.Length + 1) / 2) * 84) - 10;
        var reset = UiBuild.Button(panel, "ButtonResetKeys", "btn_grey", "恢复默认按键", new Vector2(340, 84), new Vector2(0, resetY), ClickResetKeys, nameof(ClickResetKeys));
        var rrt = (RectTransform)reset.transform;
        rrt.anchorMin = rrt.anchorMax = new Vector2(0.5f, 1);
        reset.transform.Find("Text")!.GetComponent<Text>()!.fontSize = 32;
        UpdateKeyRows();
    }
}
