using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>Small helpers for the widgets the game builds in code (pause card, video break, banners) in the dialogs' style.</summary>
public static class UiBuild
{
    /// <summary>Brown outline of the dialogs' light texts.</summary>
    public static readonly Color Outline = Hex("#3d2a12");

    /// <summary>Dark text of the cream panels.</summary>
    public static readonly Color DarkText = Hex("#5a3a1a");

    /// <summary>A colour written "#rrggbb[aa]".</summary>
    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.white;

    /// <summary>A child node of <paramref name="size"/> at <paramref name="pos"/> from the parent's centre.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 size, Vector2 pos)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A child node covering the whole parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>An image of the named sprite (nine-sliced when it has a border), or a plain rectangle without one.</summary>
    public static Image Picture(RectTransform rt, string? sprite, Color color, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = string.IsNullOrEmpty(sprite) ? null : Prefabs.SpriteResolver?.Invoke(sprite);
        if (img.sprite != null && img.sprite.border != Vector4.Zero)
        {
            img.type = Image.Type.Sliced;
        }

        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A centred label filling <paramref name="rt"/>.</summary>
    public static Text Label(RectTransform rt, string text, int size, Color color, float outline = 0)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        t.raycastTarget = false;
        if (outline > 0)
        {
            t.outlineWidth = outline;
            t.outlineColor = Outline;
        }

        return t;
    }

    /// <summary>A button of the named sprite with a white outlined label, bound by <paramref name="handler"/>'s name.</summary>
    public static Button Button(Transform parent, string name, string sprite, string label, Vector2 size, Vector2 pos, Action handler, string handlerName)
    {
        var rt = Node(parent, name, size, pos);
        var img = Picture(rt, sprite, Color.white, true);
        if (img.sprite == null)
        {
            img.color = new Color(0.28f, 0.7f, 0.33f, 1f);
        }

        var btn = rt.gameObject.AddComponent<Button>();
        btn.onClick.AddListener(handler);
        btn.handlerName = handlerName;
        Label(Fill(rt, "Text"), label, 48, Color.white, 3);
        return btn;
    }
}
